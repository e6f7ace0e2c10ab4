using System.Numerics;
using BeastsAndBows.Engine.Animation;

namespace BeastsAndBows.Game.Content;

/// <summary>A key of a clip: a fraction of the clip's length and an offset (or a factor, for scales).</summary>
readonly record struct Key(float At, float X, float Y, float Z)
{
    public Vector3 Value => new(X, Y, Z);
    public static implicit operator Key((float at, float x, float y, float z) k) => new(k.at, k.x, k.y, k.z);
}

/// <summary>
/// Writes tracks relative to a rig's rest pose, with times as fractions of the clip, so the same
/// motion fits clips of any length. Nodes a model lacks are skipped, so species share motions.
/// </summary>
static class ClipKeys
{
    public static AnimationClip Turn(this AnimationClip clip, Rig rig, string key, params Key[] keys)
    {
        if (!rig.Has(key)) return clip;
        var rest = rig.RestEuler(key);
        return clip.Rotate(rig.PathOf(key), keys.Select(k => (k.At * clip.Length, rest + k.Value)).ToArray());
    }

    public static AnimationClip Shift(this AnimationClip clip, Rig rig, string key, params Key[] keys)
    {
        if (!rig.Has(key)) return clip;
        var rest = rig.RestPosition(key);
        return clip.Move(rig.PathOf(key), keys.Select(k => (k.At * clip.Length, rest + k.Value)).ToArray());
    }

    /// <summary>Scale keys are factors of the rest scale.</summary>
    public static AnimationClip Squash(this AnimationClip clip, Rig rig, string key, params Key[] keys)
    {
        if (!rig.Has(key)) return clip;
        var rest = rig.RestScale(key);
        return clip.Scale(rig.PathOf(key), keys.Select(k => (k.At * clip.Length, rest * k.Value)).ToArray());
    }

    /// <summary>An event at a fraction of the clip.</summary>
    public static AnimationClip At(this AnimationClip clip, float fraction, string name) => clip.Event(fraction * clip.Length, name);
}
