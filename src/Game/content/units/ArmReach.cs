using System.Numerics;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game.Content;

/// <summary>
/// Keeps a long arm's fist at the end of its stretched segment, so whatever scales the segment along
/// its length (local Y) moves the fist out without stretching it.
/// </summary>
public sealed class ArmReach : Behaviour
{
    public Transform segment = null!;
    public Transform fist = null!;
    /// <summary>Shoulder-to-fist length at a scale of 1, in the arm's own units.</summary>
    public float rest_length;
    float placedFor = 1f;

    /// <summary>Sets the stretch as a factor of the rest length; 1 is the resting arm.</summary>
    public void Stretch(float factor)
    {
        var s = segment.LocalScale;
        segment.LocalScale = new Vector3(s.X, factor, s.Z);
        Follow();
    }

    /// <summary>Stretches so the fist reaches a world point's distance from the shoulder.</summary>
    public void ReachDistance(float worldDistance)
    {
        float unit = Transform.LossyScale.Y;
        if (rest_length <= 0 || unit <= 0) return;
        Stretch(MathF.Max(0.05f, worldDistance / (rest_length * unit)));
    }

    protected override void Update() => Follow();

    void Follow()
    {
        float k = segment.LocalScale.Y;
        if (k == placedFor) return;
        placedFor = k;
        fist.LocalPosition = new Vector3(0, -rest_length * k, 0);
    }
}
