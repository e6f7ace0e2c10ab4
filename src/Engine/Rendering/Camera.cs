using System.Numerics;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Rendering;

/// <summary>A perspective camera looking along its forward (+Z) axis. The one tagged "MainCamera" is the main one.</summary>
public sealed class Camera : Behaviour
{
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.45f, 0.7f, 0.95f);

    public static Camera? FindMain(World world)
    {
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindTagged(roots[i]);
            if (found != null) return found;
        }
        return null;
    }

    static Camera? FindTagged(GameObject go)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Tag == MainTag && go.GetComponent<Camera>() is { Enabled: true } cam) return cam;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindTagged(children[i].GameObject);
            if (found != null) return found;
        }
        return null;
    }

    float Aspect(Vector2 screen) => screen.Y <= 0 ? 1f : screen.X / screen.Y;

    /// <summary>A world ray through a screen point (pixels, origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        float ndcX = screenSize.X <= 0 ? 0 : screenPoint.X / screenSize.X * 2f - 1f;
        float ndcY = screenSize.Y <= 0 ? 0 : 1f - screenPoint.Y / screenSize.Y * 2f;
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3(ndcX * tan * Aspect(screenSize), ndcY * tan, 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(local));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>Screen pixels (origin top left) of a world point, and its depth in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float depth = local.Z;
        if (MathF.Abs(depth) < 1e-6f) depth = 1e-6f;
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float ndcX = local.X / (depth * tan * Aspect(screenSize));
        float ndcY = local.Y / (depth * tan);
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y, local.Z);
    }
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
