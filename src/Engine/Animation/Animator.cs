using System.Numerics;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Animation;

/// <summary>
/// Plays clips on the object's hierarchy: layer 0 is the base, layer 1 an overlay blended over it by
/// its weight. Playback moves on in the frame step by game time × <see cref="Speed"/>; the pose of
/// that time is written when a driven transform is next read or changed, so it is the same as if it
/// were written in the step, and a pose nothing reads (a headless world has no renderer) costs
/// nothing. A disabled animator keeps its last pose.
/// </summary>
public sealed class Animator : Behaviour
{
    public const int BaseLayer = 0;
    public const int OverlayLayer = 1;
    public const int LayerCount = 2;

    enum Channel : byte { Position, Rotation, Scale }

    /// <summary>A clip with its tracks resolved to channels, done once when it first plays.</summary>
    sealed class Binding(AnimationClip clip)
    {
        public readonly AnimationClip Clip = clip;
        /// <summary>The channel of each track once bound, else null.</summary>
        public int[]? TrackChannels;
        // Made with the clip, so binding it in the middle of a battle allocates nothing.
        public int[] Storage = new int[clip.Tracks.Count];
    }

    sealed class Layer
    {
        public Binding? Current;
        public double Time;
        /// <summary>Where the last event window ended, so each event fires once as time passes it.</summary>
        public double EventsFrom;
        public float Weight = 1f;
    }

    readonly Dictionary<string, Binding> clips = new(StringComparer.Ordinal);
    readonly Layer[] layers = { new(), new() };
    readonly Dictionary<(Transform, Channel), int> channelIndex = new();
    readonly Dictionary<string, Action> eventHandlers = new(StringComparer.Ordinal);

    // One slot per animated property of a node, shared by every clip that drives it.
    Transform[] nodes = Array.Empty<Transform>();
    Channel[] kinds = Array.Empty<Channel>();
    Vector3[] restVector = Array.Empty<Vector3>();
    Quaternion[] restRotation = Array.Empty<Quaternion>();
    Vector3[] poseVector = Array.Empty<Vector3>();
    Quaternion[] poseRotation = Array.Empty<Quaternion>();
    bool[] touched = Array.Empty<bool>();
    bool[] touchedBefore = Array.Empty<bool>();
    int channelCount;
    int reservedChannels;

    // What the last written pose was made of. A held pose (a finished clip, a fallen unit) is not
    // sampled and written again while its inputs stay and nothing else has moved its nodes.
    readonly PoseKey[] lastKeys = new PoseKey[LayerCount];
    long[] writtenStamp = Array.Empty<long>();
    bool poseWritten;

    readonly record struct PoseKey(int[]? Map, float Time, float Weight);

    // The step moved playback on and the pose of its time is not written yet.
    bool posePending;
    // In the world's queue of poses to write.
    bool queued;
    // A node another animator drives too: reading it could not tell which pose to write first.
    bool eager;

    /// <summary>Playback speed; 1 is authored speed, 2 twice as fast, 0 holds.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Raised with the event's name whenever playback passes a clip event.</summary>
    public event Action<string>? EventRaised;

    // ---- clips ----

    /// <summary>Adds a clip as a state of its name; a clip of the same name is replaced.</summary>
    public Animator AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips[clip.Name] = new Binding(clip);
        // Room for every channel the clips can drive, made now rather than when a clip first plays.
        reservedChannels += clip.Tracks.Count;
        ReserveChannels(reservedChannels);
        return this;
    }

    public bool HasState(string name) => clips.ContainsKey(name);

    public AnimationClip? GetClip(string name) => clips.TryGetValue(name, out var b) ? b.Clip : null;

    public IEnumerable<AnimationClip> Clips => clips.Values.Select(b => b.Clip);

    /// <summary>Calls a handler whenever playback passes an event of this name.</summary>
    public void OnEvent(string name, Action handler)
    {
        eventHandlers.TryGetValue(name, out var existing);
        eventHandlers[name] = existing + handler;
    }

    /// <summary>Forgets resolved node paths, for a hierarchy that changed after clips first played.</summary>
    public void Rebind()
    {
        WritePendingPose();
        // The maps are filled again in place, so a held pose cannot be told apart by them.
        poseWritten = false;
        foreach (var b in clips.Values) b.TrackChannels = null;
        for (int i = 0; i < LayerCount; i++) if (layers[i].Current is { } c) c.TrackChannels = null;
    }

    // ---- playing ----

    /// <summary>Plays a state on the base layer; one that is still playing continues.</summary>
    public void Play(string stateName) => Play(stateName, BaseLayer);

    /// <summary>Plays a state on a layer; one that is still playing there continues.</summary>
    public void Play(string stateName, int layer)
    {
        var l = LayerAt(layer);
        if (l.Current != null && l.Current.Clip.Name == stateName && IsRunning(l)) return;
        Start(stateName, l, 0f);
    }

    /// <summary>Restarts a state on the base layer from a normalized time (0 start, 1 end).</summary>
    public void Play(string stateName, float normalizedTime) => Play(stateName, BaseLayer, normalizedTime);

    public void Play(string stateName, int layer, float normalizedTime) => Start(stateName, LayerAt(layer), normalizedTime);

    /// <summary>Empties a layer; the nodes only it drove go back to their rest pose.</summary>
    public void StopLayer(int layer)
    {
        var l = LayerAt(layer);
        WritePendingPose();
        l.Current = null;
        l.Time = 0;
    }

    void Start(string stateName, Layer layer, float normalizedTime)
    {
        if (!clips.TryGetValue(stateName, out var binding))
        {
            if (Attached) World.Log.FaultWarning($"animator of '{GameObject.Name}' has no state '{stateName}'");
            return;
        }
        WritePendingPose();
        layer.Current = binding;
        layer.Time = normalizedTime * binding.Clip.Length;
        layer.EventsFrom = layer.Time;
    }

    // ---- state ----

    public void SetLayerWeight(int layer, float weight)
    {
        var l = LayerAt(layer);
        WritePendingPose();
        l.Weight = Math.Clamp(weight, 0f, 1f);
    }
    public float GetLayerWeight(int layer) => LayerAt(layer).Weight;

    /// <summary>Name of the base layer's clip, or null before anything played.</summary>
    public string? CurrentStateName => layers[BaseLayer].Current?.Clip.Name;
    public string? GetCurrentStateName(int layer) => LayerAt(layer).Current?.Clip.Name;

    /// <summary>Base layer progress: 0 at the start, 1 at the end; keeps counting past 1 (loops, or a held end).</summary>
    public float NormalizedTime => GetNormalizedTime(BaseLayer);
    public float GetNormalizedTime(int layer)
    {
        var l = LayerAt(layer);
        return l.Current == null ? 0f : (float)(l.Time / l.Current.Clip.Length);
    }

    /// <summary>Seconds of the base layer's clip, or 0 when none plays.</summary>
    public float CurrentClipLength => layers[BaseLayer].Current?.Clip.Length ?? 0f;
    public AnimationClip? GetCurrentClip(int layer) => LayerAt(layer).Current?.Clip;

    /// <summary>On any layer, looping or not yet at its end.</summary>
    public bool IsPlaying(string stateName)
    {
        for (int i = 0; i < LayerCount; i++)
        {
            var l = layers[i];
            if (l.Current != null && l.Current.Clip.Name == stateName && IsRunning(l)) return true;
        }
        return false;
    }

    static bool IsRunning(Layer l) => l.Current!.Clip.Loop || l.Time < l.Current.Clip.Length;

    Layer LayerAt(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), "the animator has layers 0 and 1");
        return layers[layer];
    }

    // ---- the frame ----

    protected override void Update() => Advance(World.Clock.DeltaTime * Speed);

    // Disabled, it keeps the pose of its last step.
    protected override void OnDisable() => WritePendingPose();

    /// <summary>Moves playback on by game seconds and writes the pose.</summary>
    void Advance(float delta)
    {
        for (int i = 0; i < LayerCount; i++)
        {
            var l = layers[i];
            if (l.Current == null) continue;
            l.Time += delta;
            if (!l.Current.Clip.Loop && l.Time < 0) l.Time = 0;
            else if (l.Current.Clip.Loop && l.Time < 0) l.Time = Wrap(l.Time, l.Current.Clip.Length);
        }
        if (eager) Sample();
        else
        {
            // Bound now, as the written pose would be: the rest pose is what the nodes hold at this step.
            for (int i = 0; i < LayerCount; i++)
                if (layers[i].Current is { TrackChannels: null } binding) Bind(binding);
            if (!posePending)
            {
                posePending = true;
                World.PendingPoses++;
                if (!queued)
                {
                    queued = true;
                    World.QueuePose(this);
                }
            }
        }
        for (int i = 0; i < LayerCount; i++) RaiseEvents(layers[i], forward: delta > 0);
    }

    /// <summary>Writes the pose the last step left, if it is not written yet.</summary>
    internal void WritePendingPose()
    {
        if (posePending) Sample();
    }

    /// <summary>The world empties its queue: the pose is written if it is still pending.</summary>
    internal void WriteQueuedPose()
    {
        queued = false;
        WritePendingPose();
    }

    /// <summary>True, and out of the queue, when there is no pose left to write.</summary>
    internal bool LeaveQueueIfWritten()
    {
        if (posePending) return false;
        queued = false;
        return true;
    }

    /// <summary>Writes the pose of the current times without moving them on.</summary>
    public void Sample()
    {
        if (posePending)
        {
            // First, so the writes below do not ask for this pose again.
            posePending = false;
            World.PendingPoses--;
        }
        bool held = poseWritten;
        for (int i = 0; i < LayerCount; i++)
        {
            var key = KeyOf(layers[i]);
            if (key != lastKeys[i]) held = false;
            lastKeys[i] = key;
        }
        if (held && NodesAsWritten()) return;

        for (int c = 0; c < channelCount; c++) touched[c] = false;
        for (int i = 0; i < LayerCount; i++)
        {
            var (map, t, w) = lastKeys[i];
            if (map == null || w <= 0f) continue;
            var tracks = layers[i].Current!.Clip.Tracks;
            for (int k = 0; k < map.Length; k++)
            {
                int c = map[k];
                if (c < 0) continue;
                if (!touched[c])
                {
                    touched[c] = true;
                    poseVector[c] = restVector[c];
                    poseRotation[c] = restRotation[c];
                }
                var track = tracks[k];
                if (kinds[c] == Channel.Rotation)
                {
                    var q = track.SampleRotation(t);
                    poseRotation[c] = w >= 1f ? q : Quaternion.Slerp(poseRotation[c], q, w);
                }
                else
                {
                    var v = track.SampleVector(t);
                    poseVector[c] = w >= 1f ? v : Vector3.Lerp(poseVector[c], v, w);
                }
            }
        }
        for (int c = 0; c < channelCount; c++)
        {
            bool now = touched[c];
            // A node no clip drives any more goes back to rest once, then is left alone.
            if (now || touchedBefore[c])
            {
                var node = nodes[c];
                if (!node.GameObject.IsDestroyed)
                {
                    switch (kinds[c])
                    {
                        case Channel.Position: node.LocalPosition = now ? poseVector[c] : restVector[c]; break;
                        case Channel.Rotation: node.LocalRotation = now ? poseRotation[c] : restRotation[c]; break;
                        default: node.LocalScale = now ? poseVector[c] : restVector[c]; break;
                    }
                }
                writtenStamp[c] = node.Stamp;
            }
            touchedBefore[c] = now;
        }
        poseWritten = true;
    }

    /// <summary>What a layer contributes to the pose now: its clip's channels, the clip time and the weight.</summary>
    PoseKey KeyOf(Layer l)
    {
        if (l.Current == null) return default;
        var binding = l.Current;
        var map = binding.TrackChannels ?? Bind(binding);
        float w = l.Weight;
        if (w <= 0f) return new PoseKey(map, 0f, w);
        var clip = binding.Clip;
        float t = (float)(clip.Loop ? Wrap(l.Time, clip.Length) : Math.Min(l.Time, clip.Length));
        return new PoseKey(map, t, w);
    }

    bool NodesAsWritten()
    {
        for (int c = 0; c < channelCount; c++)
            if (touchedBefore[c] && nodes[c].Stamp != writtenStamp[c]) return false;
        return true;
    }

    static double Wrap(double time, float length)
    {
        double t = time % length;
        return t < 0 ? t + length : t;
    }

    int[] Bind(Binding binding)
    {
        var tracks = binding.Clip.Tracks;
        // A clip that gained tracks after it was added needs a larger map.
        if (binding.Storage.Length != tracks.Count) binding.Storage = new int[tracks.Count];
        var map = binding.Storage;
        for (int k = 0; k < tracks.Count; k++)
        {
            var track = tracks[k];
            var node = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
            if (node == null) { map[k] = -1; continue; }
            var kind = track.Property switch
            {
                AnimatedProperty.LocalPosition => Channel.Position,
                AnimatedProperty.LocalScale => Channel.Scale,
                _ => Channel.Rotation,
            };
            map[k] = ChannelFor(node, kind);
        }
        binding.TrackChannels = map;
        return map;
    }

    int ChannelFor(Transform node, Channel kind)
    {
        if (channelIndex.TryGetValue((node, kind), out int c)) return c;
        if (channelCount == nodes.Length) ReserveChannels(Math.Max(8, nodes.Length * 2));
        poseWritten = false;
        c = channelCount++;
        nodes[c] = node;
        if (node.PoseSource == null) node.PoseSource = this;
        else if (node.PoseSource != this)
        {
            eager = true;
            node.PoseSource.eager = true;
        }
        kinds[c] = kind;
        // The pose the node had before any clip drove it is where it returns to.
        restVector[c] = kind == Channel.Position ? node.LocalPosition : kind == Channel.Scale ? node.LocalScale : default;
        restRotation[c] = kind == Channel.Rotation ? node.LocalRotation : Quaternion.Identity;
        channelIndex[(node, kind)] = c;
        return c;
    }

    void ReserveChannels(int size)
    {
        if (size <= nodes.Length) return;
        Array.Resize(ref nodes, size);
        Array.Resize(ref kinds, size);
        Array.Resize(ref restVector, size);
        Array.Resize(ref restRotation, size);
        Array.Resize(ref poseVector, size);
        Array.Resize(ref poseRotation, size);
        Array.Resize(ref touched, size);
        Array.Resize(ref touchedBefore, size);
        Array.Resize(ref writtenStamp, size);
        channelIndex.EnsureCapacity(size);
    }

    void RaiseEvents(Layer l, bool forward)
    {
        var binding = l.Current;
        if (binding == null) return;
        double start = l.EventsFrom, end = l.Time;
        l.EventsFrom = end;
        // Playing backwards (or held) fires nothing.
        if (!forward || end <= start) return;
        var events = binding.Clip.Events;
        if (events.Count == 0) return;
        var clip = binding.Clip;
        float length = clip.Length;
        if (!clip.Loop)
        {
            double lo = Math.Clamp(start, 0, length), hi = Math.Clamp(end, 0, length);
            if (lo >= length) return;
            for (int i = 0; i < events.Count; i++)
            {
                float e = events[i].Time;
                // Half-open windows so back-to-back frames never fire an event twice; the end counts once reached.
                if (e >= lo && (e < hi || (hi >= length && e <= length)))
                {
                    Raise(events[i].Name);
                    if (l.Current != binding) return;
                }
            }
            return;
        }
        long firstCycle = (long)Math.Floor(start / length), lastCycle = (long)Math.Floor(end / length);
        if (lastCycle - firstCycle > 4) firstCycle = lastCycle - 4; // a huge step needs not replay every lap
        for (long cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            double offset = cycle * (double)length;
            double lo = Math.Max(start - offset, 0), hi = end - offset;
            bool throughEnd = hi >= length;
            for (int i = 0; i < events.Count; i++)
            {
                float e = events[i].Time;
                if (e >= lo && (e < hi || (throughEnd && e <= length)))
                {
                    Raise(events[i].Name);
                    if (l.Current != binding) return;
                }
            }
        }
    }

    void Raise(string name)
    {
        if (eventHandlers.TryGetValue(name, out var handler)) handler();
        EventRaised?.Invoke(name);
    }
}
