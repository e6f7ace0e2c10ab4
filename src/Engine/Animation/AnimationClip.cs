using System.Numerics;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Animation;

/// <summary>The transform property a track drives.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    /// <summary>Euler degrees, interpolated per angle so turns past 180° keep their direction.</summary>
    LocalEulerAngles,
    /// <summary>Quaternions, interpolated by slerp.</summary>
    LocalRotation,
    LocalScale,
}

/// <summary>Keyframes of one property of one node, found by its path below the animator's object.</summary>
public sealed class AnimationTrack
{
    readonly float[] times;
    readonly Vector3[] vectors;
    readonly Quaternion[] rotations;

    internal AnimationTrack(string path, AnimatedProperty property, float[] times, Vector3[] vectors, Quaternion[] rotations)
    {
        Path = path;
        Property = property;
        this.times = times;
        this.vectors = vectors;
        this.rotations = rotations;
    }

    /// <summary>"" is the animator's own object; "body/leg_fl" a nested child.</summary>
    public string Path { get; }
    public AnimatedProperty Property { get; }
    public int KeyCount => times.Length;
    public ReadOnlySpan<float> Times => times;
    public bool IsQuaternion => Property == AnimatedProperty.LocalRotation;

    /// <summary>Position, scale or Euler value at a time; held before the first and after the last key.</summary>
    public Vector3 SampleVector(float time)
    {
        int i = Segment(time, out float t);
        return t <= 0 ? vectors[i] : Vector3.Lerp(vectors[i], vectors[i + 1], t);
    }

    public Quaternion SampleRotation(float time)
    {
        if (Property == AnimatedProperty.LocalEulerAngles) return Euler.FromEuler(SampleVector(time));
        int i = Segment(time, out float t);
        return t <= 0 ? rotations[i] : Quaternion.Slerp(rotations[i], rotations[i + 1], t);
    }

    /// <summary>Index of the key at or before a time, and the fraction towards the next one.</summary>
    int Segment(float time, out float t)
    {
        t = 0;
        int last = times.Length - 1;
        if (time <= times[0]) return 0;
        if (time >= times[last]) return last;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        t = span > 0 ? (time - times[lo]) / span : 0;
        return lo;
    }
}

/// <summary>A named callback at a time of a clip.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>
/// A clip authored in code: tracks of keyframes on nodes of a model, and events. Builder calls
/// return the clip so a model's clips read as one expression each.
/// </summary>
public sealed class AnimationClip
{
    readonly List<AnimationTrack> tracks = new();
    readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a clip needs a name", nameof(name));
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), "a clip needs a positive length");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationTrack> Tracks => tracks;
    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public AnimationClip Move(string path, params (float time, Vector3 position)[] keys) =>
        AddVectorTrack(path, AnimatedProperty.LocalPosition, keys);

    /// <summary>Euler degrees per key.</summary>
    public AnimationClip Rotate(string path, params (float time, Vector3 degrees)[] keys) =>
        AddVectorTrack(path, AnimatedProperty.LocalEulerAngles, keys);

    public AnimationClip RotateQuaternion(string path, params (float time, Quaternion rotation)[] keys)
    {
        CheckKeys(path, keys.Length);
        var sorted = keys.OrderBy(k => k.time).ToArray();
        var times = new float[sorted.Length];
        var values = new Quaternion[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            times[i] = sorted[i].time;
            var q = Quaternion.Normalize(sorted[i].rotation);
            // Keep neighbours in one hemisphere so slerp takes the short way.
            if (i > 0 && Quaternion.Dot(values[i - 1], q) < 0) q = -q;
            values[i] = q;
        }
        tracks.Add(new AnimationTrack(path, AnimatedProperty.LocalRotation, times, Array.Empty<Vector3>(), values));
        return this;
    }

    public AnimationClip Scale(string path, params (float time, Vector3 scale)[] keys) =>
        AddVectorTrack(path, AnimatedProperty.LocalScale, keys);

    /// <summary>Raises the animator's event of this name when playback passes the time.</summary>
    public AnimationClip Event(float time, string name)
    {
        if (time < 0 || time > Length) throw new ArgumentOutOfRangeException(nameof(time), $"event '{name}' of clip '{Name}' is outside the clip");
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > time) i--;
        events.Insert(i, new AnimationEvent(time, name));
        return this;
    }

    AnimationClip AddVectorTrack(string path, AnimatedProperty property, (float time, Vector3 value)[] keys)
    {
        CheckKeys(path, keys.Length);
        var sorted = keys.OrderBy(k => k.time).ToArray();
        var times = new float[sorted.Length];
        var values = new Vector3[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) { times[i] = sorted[i].time; values[i] = sorted[i].value; }
        tracks.Add(new AnimationTrack(path, property, times, values, Array.Empty<Quaternion>()));
        return this;
    }

    void CheckKeys(string path, int count)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (count == 0) throw new ArgumentException($"track '{path}' of clip '{Name}' has no keys");
    }

    public override string ToString() => Name;
}
