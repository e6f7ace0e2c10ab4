namespace BeastsAndBows.Engine.Rendering;

public enum PrimitiveShape { Cube, Sphere, Cylinder, Capsule, Cone, Plane }

/// <summary>
/// Draws one lit primitive of unit size centred on its object (a 1×1×1 cube, a sphere of diameter 1, a
/// cylinder and cone of height 1 and diameter 1, a capsule of height 1 and diameter 0.5, a 1×1 plane
/// facing up), shaped by its object's transform.
/// </summary>
public sealed class MeshRenderer : Scene.Behaviour
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Cube;
    public Color Color { get; set; } = Color.White;
    /// <summary>Glow added on top of the lit colour, for hit flashes and effects.</summary>
    public Color Emission { get; set; } = Color.Black;
    public bool CastShadow { get; set; } = true;
}

/// <summary>The scene's sun: a directional light along its forward axis, plus an ambient term.</summary>
public sealed class DirectionalLight : Scene.Behaviour
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.42f, 0.45f, 0.52f);
}
