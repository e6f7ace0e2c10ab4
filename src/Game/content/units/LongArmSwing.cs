using System.Numerics;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game.Content;

/// <summary>
/// Lets a long arm hang at the side while it rests and swing up level as the battle stretches it. It only
/// turns and shortens the shoulder the segment and fist hang from; the stretch itself stays the battle's.
/// </summary>
public sealed class LongArmSwing : Behaviour
{
    public Transform shoulder = null!;
    public Transform segment = null!;
    public Transform fist = null!;
    /// <summary>The arm's length at rest as a share of its level length, so a hanging fist stays above the ground.</summary>
    public float hang_length = 0.5f;
    /// <summary>Pitch of the hanging arm; 0 is level, pointing ahead.</summary>
    public float hang_pitch = -78f;
    /// <summary>The fist's own size, kept round whatever the shoulder's length.</summary>
    public Vector3 fist_size = Vector3.One;
    float placedFor = float.NaN;

    protected override void Update() => Follow();

    /// <summary>Places the shoulder for the segment's current stretch.</summary>
    public void Follow()
    {
        float stretch = segment.LocalScale.Z;
        if (stretch == placedFor) return;
        placedFor = stretch;
        // Level before it is half as long again as at rest: the swing reads as part of the punch.
        float up = Math.Clamp((stretch - 1f) / 0.5f, 0f, 1f);
        up = up * up * (3f - 2f * up);
        float length = hang_length + (1f - hang_length) * up;
        shoulder.LocalRotation = Euler.FromEuler(new Vector3(hang_pitch * (1f - up), 0, 0));
        shoulder.LocalScale = new Vector3(1f, 1f, length);
        fist.LocalScale = new Vector3(fist_size.X, fist_size.Y, fist_size.Z / length);
    }
}
