/*
 * Checks GlSpace, the math that turns engine coordinates into those the renderer draws with,
 * against the engine's own Camera. The projection tests build a fresh World, place a camera
 * through MakeCamera, and compare GlSpace.Project with WorldToScreenPoint or with plain left,
 * right, near and far expectations. The matrix tests need no world: they convert a known scale,
 * rotation and translation and check determinant, translation and moved points.
 */
using System.Numerics;
using BeastsAndBows.Desktop;
using BeastsAndBows.Desktop.Demo;
using BeastsAndBows.Desktop.Rendering;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Rendering;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>The renderer's matrices must put things where the engine's camera says they are.</summary>
public class GlSpaceTests
{
    /// <summary>
    /// Sets the field of view to 60 but leaves the clip planes at the component's defaults, so a
    /// test that compares depth must pass cam.NearClip and cam.FarClip on to Project.
    /// </summary>
    static Camera MakeCamera(World world, Vector3 position, Vector3 euler)
    {
        var go = world.CreateObject("Main Camera");
        go.Tag = Camera.MainTag;
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        return cam;
    }

    public static TheoryData<float, float, float> Points => new()
    {
        { 0f, 0f, 0f },
        { 3f, 0f, -4f },
        { -4f, 1f, 6f },
        { 2.5f, 2f, 10f },
        { -1f, 0.5f, -8f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Projection_matches_the_engine_camera(float x, float y, float z)
    {
        var world = new World();
        var cam = MakeCamera(world, DemoScene.CameraPosition, DemoScene.CameraEuler);
        var size = new Vector2(540, 960);
        var p = new Vector3(x, y, z);
        var expected = cam.WorldToScreenPoint(p, size);
        var actual = GlSpace.Project(p, cam.Transform.Position, cam.Transform.Rotation, cam.FieldOfView, cam.NearClip, cam.FarClip, size);
        // X and Y are pixels and allow a hundredth of one; Z is depth on another scale, so it has
        // its own tighter tolerance.
        Assert.InRange(actual.X, expected.X - 0.01f, expected.X + 0.01f);
        Assert.InRange(actual.Y, expected.Y - 0.01f, expected.Y + 0.01f);
        Assert.InRange(actual.Z, expected.Z - 0.001f, expected.Z + 0.001f);
    }

    [Fact]
    public void Plus_x_is_right_and_plus_z_is_away_from_the_player()
    {
        var world = new World();
        var cam = MakeCamera(world, DemoScene.CameraPosition, DemoScene.CameraEuler);
        var size = new Vector2(540, 960);
        Vector3 Screen(Vector3 p) => GlSpace.Project(p, cam.Transform.Position, cam.Transform.Rotation, 60f, 0.3f, 1000f, size);
        var centre = Screen(Vector3.Zero);
        Assert.True(Screen(new Vector3(2, 0, 0)).X > centre.X + 10);
        Assert.True(Screen(new Vector3(-2, 0, 0)).X < centre.X - 10);
        // Farther away on the ground is higher on the screen, and deeper.
        var far = Screen(new Vector3(0, 0, 5));
        // Screen Y grows downwards, so a point higher up has the smaller Y. The margin of 10
        // pixels keeps rounding from passing for a real direction.
        Assert.True(far.Y < centre.Y - 10);
        Assert.True(far.Z > centre.Z);
    }

    [Fact]
    public void A_turned_camera_still_agrees()
    {
        var world = new World();
        var cam = MakeCamera(world, new Vector3(4, 3, -2), new Vector3(20, -35, 10));
        var size = new Vector2(1080, 1920);
        var p = new Vector3(1, 0.5f, 6);
        var expected = cam.WorldToScreenPoint(p, size);
        var actual = GlSpace.Project(p, cam.Transform.Position, cam.Transform.Rotation, 60f, 0.3f, 1000f, size);
        // Only X and Y are compared: the literal clip planes 0.3 and 1000 shape depth alone and
        // cannot move a point sideways in a perspective view.
        Assert.InRange(Vector2.Distance(new Vector2(actual.X, actual.Y), new Vector2(expected.X, expected.Y)), 0f, 0.05f);
    }

    [Fact]
    public void Model_matrices_keep_their_handedness()
    {
        var m = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(1, 2, 3);
        var gl = GlSpace.Model(Matrix4x4.Identity, m);
        // The scale gives 2 * 3 * 4 = 24, and rotation and translation leave that unchanged.
        // Mirroring Z on one side only would give -24 and turn triangles inside out.
        Assert.Equal(m.GetDeterminant(), gl.GetDeterminant(), 3);
        // The translation lands in Raylib's column, with Z mirrored.
        Assert.Equal(new Vector3(1, 2, -3), new Vector3(gl.M14, gl.M24, gl.M34));
    }

    [Fact]
    public void A_world_matrix_in_gl_space_moves_mirrored_points_as_the_world_moves_points()
    {
        var m = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(1, 2, 3);
        var gl = GlSpace.ToGl(m);
        // Converting after the move must equal moving after the conversion. The zero point tests
        // the translation alone; the others bring in rotation and uneven scale. Vector3.Transform
        // takes row vectors, so ToGl must keep that form, unlike Model above.
        foreach (var p in new[] { Vector3.Zero, new Vector3(1, -2, 0.5f), new Vector3(-3, 0.25f, 7) })
        {
            var expected = GlSpace.Point(Vector3.Transform(p, m));
            var actual = Vector3.Transform(GlSpace.Point(p), gl);
            Assert.InRange(Vector3.Distance(expected, actual), 0f, 1e-4f);
        }
        Assert.Equal(m.GetDeterminant(), gl.GetDeterminant(), 3);
    }
}
