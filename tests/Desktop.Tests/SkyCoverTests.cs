using System.Numerics;
using BeastsAndBows.Desktop.Rendering;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>The sky is left out only when a box's top fills the view: not one pixel of sky may be lost.</summary>
public class SkyCoverTests
{
    const float Near = 0.3f, Far = 60f;

    /// <summary>The camera's basis in GL space, as the renderer derives it from its matrices.</summary>
    static (Vector3 Eye, Vector3 Forward, Vector3 Right, Vector3 Up) Camera(Vector3 position, float pitch, float yaw, float aspect)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f);
        var view = GlSpace.View(position, rotation);
        var projection = GlSpace.Perspective(50f, aspect, Near, Far);
        return (GlSpace.Point(position),
            -new Vector3(view.M31, view.M32, view.M33),
            new Vector3(view.M11, view.M12, view.M13) / projection.M11,
            new Vector3(view.M21, view.M22, view.M23) / projection.M22);
    }

    /// <summary>Whether every pixel's ray of a fine grid over the view meets the box's top within the depth range.</summary>
    static bool EveryPixelHits((Vector3 Eye, Vector3 Forward, Vector3 Right, Vector3 Up) c, Vector3 centre, Vector3 half)
    {
        float top = centre.Y + half.Y;
        const int n = 48;
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
            {
                var ray = c.Forward + (2f * i / n - 1f) * c.Right + (2f * j / n - 1f) * c.Up;
                if (ray.Y >= 0f || c.Eye.Y <= top) return false;
                float depth = (top - c.Eye.Y) / ray.Y;
                var hit = c.Eye + ray * depth;
                if (depth <= Near || depth >= Far || MathF.Abs(hit.X - centre.X) > half.X || MathF.Abs(hit.Z - centre.Z) > half.Z) return false;
            }
        return true;
    }

    public static TheoryData<string, float, float, float, float, bool> Cases => new()
    {
        // name, camera height, pitch down (degrees), ground half size, ground centre z (world), covered
        { "battle view over a wide ground", 14f, 55f, 40f, 8f, true },
        { "ground too narrow for the view", 14f, 55f, 6f, 8f, false },
        { "looking at the horizon", 3f, 5f, 200f, 0f, false },
        { "ground beyond the far plane's reach", 70f, 70f, 400f, 0f, false },
        { "camera under the ground's top", -2f, 55f, 40f, 8f, false },
        { "ground off to one side", 14f, 55f, 40f, 70f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Covers_only_when_every_pixel_sees_the_ground(string name, float height, float pitch, float halfSize, float centreZ, bool covered)
    {
        var c = Camera(new Vector3(0f, height, -6f), pitch, 0f, 0.5625f);
        var centre = GlSpace.Point(new Vector3(0f, -0.5f, centreZ));
        var half = new Vector3(halfSize, 0.5f, halfSize);
        Assert.True(EveryPixelHits(c, centre, half) == covered, name + ": the case itself is not what it says");
        Assert.Equal(covered, SkyGradient.Covers(c.Eye, c.Forward, c.Right, c.Up, Near, Far, centre, half));
    }

    [Fact]
    public void Never_hides_a_pixel_of_sky_in_random_views()
    {
        var rng = new Random(7);
        float F(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        int coveredSeen = 0, openSeen = 0;
        for (int k = 0; k < 400; k++)
        {
            var c = Camera(new Vector3(F(-5f, 5f), F(2f, 70f), F(-20f, 5f)), F(10f, 89f), F(-40f, 40f), F(0.4f, 2f));
            var centre = GlSpace.Point(new Vector3(F(-10f, 10f), F(-2f, 0.5f), F(-5f, 25f)));
            var half = new Vector3(F(2f, 120f), F(0f, 1f), F(2f, 120f));
            bool covers = SkyGradient.Covers(c.Eye, c.Forward, c.Right, c.Up, Near, Far, centre, half);
            bool every = EveryPixelHits(c, centre, half);
            Assert.True(covers == every, $"view {k}: covers {covers}, every pixel hits {every}");
            if (covers) coveredSeen++; else openSeen++;
        }
        // Both answers come up, or the check above proves little.
        Assert.True(coveredSeen > 20 && openSeen > 20, $"{coveredSeen} covered, {openSeen} open");
    }
}
