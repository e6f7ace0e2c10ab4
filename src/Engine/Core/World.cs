using System.Numerics;
using BeastsAndBows.Engine.Audio;
using BeastsAndBows.Engine.Core;
using BeastsAndBows.Engine.Device;
using BeastsAndBows.Engine.Input;
using BeastsAndBows.Engine.Physics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Routines;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Storage;
using BeastsAndBows.Engine.Tweens;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Engine;

/// <summary>What a world is started with; everything outside the game comes in through here.</summary>
public sealed class WorldOptions
{
    public int Seed { get; init; } = Environment.TickCount;
    public IDeviceFacts? Device { get; init; }
    public KeyValueStore? Store { get; init; }
    public IAudioOutput? Audio { get; init; }
    public bool IsDebugBuild { get; init; }
    /// <summary>False: an exception in a game callback is logged and the frame goes on (the desktop); true: it is thrown (tests).</summary>
    public bool ThrowOnException { get; init; } = true;
}

/// <summary>
/// Owns the loaded scene and runs the frame: pointer, clocks, start and frame steps, routines, tweens,
/// fixed-step physics, then destroys and scene loads.
/// </summary>
public sealed class World
{
    readonly List<GameObject> roots = new();
    readonly List<Behaviour> behaviours = new();
    // The listed behaviours not started yet, in the same order: a frame looks only at these for its starts.
    readonly List<Behaviour> toStart = new();
    readonly List<Component> pendingAwake = new();
    List<GameObject> destroyQueue = new(), destroyBatch = new();
    readonly Dictionary<int, Action<World>> sceneBuilders = new();
    readonly bool throwOnException;
    int constructionDepth;
    int destroyedBehaviours;
    // What a renderer draws (mesh renderers, particle systems, lights) in the order they woke; destroyed ones leave lazily.
    readonly List<Component> drawn = new(2048);
    int destroyedDrawn;
    int? sceneToLoad;
    float physicsAccumulator;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        throwOnException = options.ThrowOnException;
        IsDebugBuild = options.IsDebugBuild;
        Random = new Core.WorldRandom(options.Seed);
        Device = options.Device ?? new FixedDeviceFacts();
        Store = options.Store;
        Routines = new RoutineScheduler(Clock, ReportException);
        Tweens = new TweenRunner(ReportException);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(options.Audio ?? new SilentAudioOutput());
    }

    public Core.GameClock Clock { get; } = new();
    /// <summary>The game's services, put in by its start.</summary>
    public Core.WorldServices Services { get; } = new();
    public Core.WorldRandom Random { get; }
    public Core.EngineLog Log { get; } = new();
    public PointerState Pointer { get; } = new();
    public KeyboardState Keyboard { get; } = new();
    public IDeviceFacts Device { get; }
    public KeyValueStore? Store { get; }
    public RoutineScheduler Routines { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    /// <summary>Time per frame phase, when switched on.</summary>
    public FrameProfile Profile { get; } = new();
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public bool IsDebugBuild { get; }
    /// <summary>A frame-rate target the game asks for; the host honours it.</summary>
    public int TargetFrameRate { get; set; } = 60;
    // Stamps of transform changes (see Transform.Version); one world runs on one thread.
    internal long TransformStamp;
    /// <summary>Moves when a component comes or goes or an object changes parent, for look-ups kept across frames.</summary>
    internal int HierarchyVersion;
    /// <summary>Animators whose pose of the last step is not written yet.</summary>
    internal int PendingPoses;
    // The animators that had a pose pending since the queue was last emptied, each once; some may have written it since.
    readonly List<Animation.Animator> poseQueue = new(256);
    int poseQueueLimit = 256;
    public int ActiveSceneIndex { get; private set; } = -1;
    /// <summary>Raised after a scene has been built anew.</summary>
    public event Action<int>? SceneLoaded;

    internal void QueuePose(Animation.Animator animator)
    {
        // Nothing empties the queue in a world no renderer reads: drop what is written already before it grows.
        if (poseQueue.Count >= poseQueueLimit)
        {
            DropWrittenPoses();
            poseQueueLimit = Math.Max(256, poseQueue.Count * 2);
        }
        poseQueue.Add(animator);
    }

    void DropWrittenPoses() => poseQueue.RemoveAll(static a => a.LeaveQueueIfWritten());

    /// <summary>
    /// Writes every pose the last step left unwritten, as reading a driven transform would write its own.
    /// A renderer calls it before it reads the scene, so that its reads need not look up their chains for
    /// poses to write.
    /// </summary>
    public void WritePendingPoses()
    {
        for (int i = 0; i < poseQueue.Count; i++) poseQueue[i].WriteQueuedPose();
        poseQueue.Clear();
    }

    public IReadOnlyList<GameObject> Roots => roots;
    public Camera? MainCamera => Camera.FindMain(this);

    // ---- hierarchy ----

    internal void AddRoot(GameObject go) => roots.Add(go);
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    public GameObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    /// <summary>Builds a template as one unit: its components wake up only once the whole hierarchy exists.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        BeginConstruction();
        GameObject go;
        try { go = template.Build(this, parent); }
        finally { EndConstruction(); }
        return go;
    }

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        BeginConstruction();
        GameObject go;
        try
        {
            go = template.Build(this, parent);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
        }
        finally { EndConstruction(); }
        return go;
    }

    /// <summary>Runs a block of object creation whose wake-ups wait until it ends.</summary>
    public void Construct(Action build)
    {
        BeginConstruction();
        try { build(); }
        finally { EndConstruction(); }
    }

    void BeginConstruction() => constructionDepth++;

    void EndConstruction()
    {
        if (--constructionDepth > 0) return;
        // Wake-ups may create more objects; those join the list and wake in turn.
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            var c = pendingAwake[i];
            if (c.IsDestroyed || c.Awoken || !c.GameObject.ActiveInHierarchy) continue;
            WakeUp(c);
        }
        pendingAwake.Clear();
    }

    /// <summary>Finds a root object by name, or a path of names joined by "/".</summary>
    public GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].Name != first || roots[i].IsDestroyed) continue;
            if (slash < 0) return roots[i];
            var t = roots[i].Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    /// <summary>Every live component of a type, in hierarchy order; inactive ones only when asked.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Keeps an object (its root) across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent != null) root = root.Parent;
        root.GameObject.Persistent = true;
    }

    // ---- life-cycle ----

    internal void OnComponentAdded(Component c)
    {
        if (constructionDepth > 0) { pendingAwake.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) WakeUp(c);
    }

    void WakeUp(Component c)
    {
        c.Awoken = true;
        if (c is Behaviour b && BehaviourCallbacks.NeedsFrame(b))
        {
            b.updateIndex = behaviours.Count;
            behaviours.Add(b);
            toStart.Add(b);
        }
        if (IsDrawn(c)) drawn.Add(c);
        Guard(static c => c.InvokeAwake(), c);
        if (c is Behaviour be && be.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) CallEnable(be);
    }

    internal void OnComponentActivated(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            if (constructionDepth > 0) return; // the construction's end wakes it
            WakeUp(c);
            return;
        }
        if (c is Behaviour b && b.Enabled) CallEnable(b);
    }

    internal void OnComponentDeactivated(Component c)
    {
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            if (b.enabledCalled) CallDisable(b);
        }
    }

    internal void CallEnable(Behaviour b)
    {
        if (b.enabledCalled) return;
        b.enabledCalled = true;
        Guard(static b => b.InvokeEnable(), b);
    }

    internal void CallDisable(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        Guard(static b => b.InvokeDisable(), b);
    }

    static bool IsDrawn(Component c) => c is MeshRenderer or DirectionalLight or Particles.ParticleSystem;

    /// <summary>
    /// Every awoken mesh renderer, particle system and light that is not destroyed, in the order they woke, so
    /// a renderer need not walk the whole scene to find them; each may be disabled or on an inactive object.
    /// </summary>
    public IReadOnlyList<Component> DrawnComponents
    {
        get
        {
            CompactDrawn();
            return drawn;
        }
    }

    /// <summary>Destroys an object at the end of this frame.</summary>
    public void Destroy(GameObject? go)
    {
        if (go == null || go.IsDestroyed || go.DestroyQueued) return;
        go.DestroyQueued = true;
        destroyQueue.Add(go);
    }

    /// <summary>Destroys a single component at once.</summary>
    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        TearDown(c);
        c.GameObject.RemoveComponent(c);
    }

    /// <summary>Destroys an object and its descendants now.</summary>
    public void DestroyImmediate(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        var t = go.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) DestroyImmediate(t.GetChild(i).GameObject);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) TearDown(comps[i]);
        go.IsDestroyed = true;
        go.activeInHierarchy = false;
        if (t.Parent != null) t.SetParentInternal(null, keepWorld: false);
        RemoveRoot(go);
    }

    void TearDown(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            if (b.enabledCalled) CallDisable(b);
            if (b.updateIndex >= 0) destroyedBehaviours++;
        }
        if (c.Awoken) Guard(static c => c.InvokeDestroy(), c);
        if (c.Awoken && IsDrawn(c)) destroyedDrawn++;
        c.IsDestroyed = true;
        // Look-ups skip destroyed components, so those kept across frames must look again.
        HierarchyVersion++;
        Tweens.Kill(c);
    }

    // ---- scenes ----

    public void RegisterScene(int buildIndex, Action<World> builder) => sceneBuilders[buildIndex] = builder;

    /// <summary>Loads a scene by build index at the end of this frame: everything but the persistent objects goes.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!sceneBuilders.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), "no scene with build index " + buildIndex);
        sceneToLoad = buildIndex;
    }

    /// <summary>Loads a scene now, outside the frame (the host's first scene).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        sceneToLoad = buildIndex;
        ApplySceneLoad();
    }

    void ApplySceneLoad()
    {
        if (sceneToLoad is not int index) return;
        sceneToLoad = null;
        for (int i = roots.Count - 1; i >= 0; i--)
            if (i < roots.Count && !roots[i].Persistent) DestroyImmediate(roots[i]);
        Tweens.DropDestroyed();
        CompactBehaviours();
        DropSettled();
        CompactDrawn();
        // The destroyed animators wrote their poses as they went; the queue must not keep them.
        DropWrittenPoses();
        BuildScene(index);
    }

    // Kept apart so the frame's check above allocates no closure when nothing loads.
    void BuildScene(int index)
    {
        ActiveSceneIndex = index;
        var builder = sceneBuilders[index];
        Construct(() => builder(this));
        SceneLoaded?.Invoke(index);
    }

    /// <summary>
    /// Ends the world: the routines and tweens still running go back to their pools, calling nothing, so the
    /// next world on this thread (a new session) finds them there rather than making new ones in its frames.
    /// </summary>
    public void Close()
    {
        Routines.Clear();
        Tweens.Clear();
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds. The host feeds the pointer before.</summary>
    public void Step(float realDelta)
    {
        Profile.BeginFrame();
        Pointer.BeginFrame();
        Keyboard.BeginFrame();
        Clock.Advance(realDelta);
        Ui.DispatchPointer(Pointer);
        Profile.End(FramePhase.Pointer);

        StartNew();
        Profile.End(FramePhase.Start);
        int count = behaviours.Count;
        bool byBehaviour = Profile.Enabled && Profile.ByBehaviour;
        for (int i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (!b.started || !b.IsActiveAndEnabled) continue;
            var since = byBehaviour ? FrameProfile.Now() : default;
            try { b.InvokeUpdate(); } catch (Exception e) { ReportException(e); }
            if (byBehaviour) Profile.Charge(b.GetType(), since);
        }
        Profile.End(FramePhase.Update);

        Routines.Step();
        Profile.End(FramePhase.Routines);
        Tweens.Step(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        Profile.End(FramePhase.Tweens);
        Ui.Step();
        Profile.End(FramePhase.Interface);

        physicsAccumulator += Clock.DeltaTime;
        while (physicsAccumulator >= Core.GameClock.FixedDeltaTime - 1e-6f)
        {
            physicsAccumulator -= Core.GameClock.FixedDeltaTime;
            Physics.Step(Core.GameClock.FixedDeltaTime);
        }
        Profile.End(FramePhase.Physics);

        Audio.Step(Clock.UnscaledDeltaTime);
        Profile.End(FramePhase.Audio);
        ApplyDestroys();
        Profile.End(FramePhase.Destroys);
        ApplySceneLoad();
        Profile.End(FramePhase.SceneLoad);
    }

    // Behaviours created by a start wait for the next frame's, as they would at the end of the whole list.
    void StartNew()
    {
        int count = toStart.Count;
        bool settled = false;
        for (int i = 0; i < count; i++)
        {
            var b = toStart[i];
            if (b.started || !b.IsActiveAndEnabled)
            {
                settled |= b.started || b.IsDestroyed;
                continue;
            }
            b.started = true;
            settled = true;
            try { b.InvokeStart(); } catch (Exception e) { ReportException(e); }
        }
        if (settled) DropSettled();
    }

    void DropSettled() => toStart.RemoveAll(static b => b.started || b.IsDestroyed);

    void ApplyDestroys()
    {
        if (destroyQueue.Count > 0)
        {
            // Destroys queued by OnDestroy callbacks wait for the next frame: they go to the other list.
            var batch = destroyQueue;
            destroyQueue = destroyBatch;
            destroyBatch = batch;
            for (int i = 0; i < batch.Count; i++) DestroyImmediate(batch[i]);
            batch.Clear();
        }
        if (destroyedBehaviours > 64) CompactBehaviours();
        // Without a renderer nothing reads the list, and what it held must not outlive its scene.
        if (destroyedDrawn > 256) CompactDrawn();
    }

    void CompactDrawn()
    {
        if (destroyedDrawn == 0) return;
        drawn.RemoveAll(static c => c.IsDestroyed);
        destroyedDrawn = 0;
    }

    void CompactBehaviours()
    {
        if (destroyedBehaviours == 0) return;
        behaviours.RemoveAll(static b => b.IsDestroyed);
        for (int i = 0; i < behaviours.Count; i++) behaviours[i].updateIndex = i;
        destroyedBehaviours = 0;
    }

    // The component is passed in: a method group bound to it would make a delegate at every enable and disable.
    void Guard<T>(Action<T> call, T component)
    {
        try { call(component); }
        catch (Exception e) { ReportException(e); }
    }

    internal void ReportException(Exception e)
    {
        if (e is GameCallbackException) throw e;
        // A refused write says all in its message; the host tells the player once.
        Log.FaultError(e is Storage.StoreWriteException ? e.Message : e.ToString());
        if (throwOnException) throw new GameCallbackException(e);
    }
}

/// <summary>An exception thrown inside a game callback, carried out of the frame in tests.</summary>
public sealed class GameCallbackException(Exception inner) : Exception(inner.Message, inner);

/// <summary>
/// Which of a behaviour's callbacks its type overrides, looked up once per type: only behaviours with a
/// frame step join the per-frame list, and contacts go only to behaviours that listen for them.
/// </summary>
static class BehaviourCallbacks
{
    [Flags]
    enum Kinds { None = 0, Frame = 1, Contacts = 2 }

    // Worlds may run on several threads at once (tests do).
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Kinds> cache = new();

    public static bool NeedsFrame(Behaviour b) => (Of(b) & Kinds.Frame) != 0;

    public static bool HearsContacts(Behaviour b) => (Of(b) & Kinds.Contacts) != 0;

    // Asked for every behaviour of both sides of each contact at every physics step: the type's answer is
    // kept on the behaviour, so the shared table is read once per behaviour.
    static Kinds Of(Behaviour b)
    {
        if (b.callbackKinds < 0) b.callbackKinds = (sbyte)OfType(b);
        return (Kinds)b.callbackKinds;
    }

    static Kinds OfType(Behaviour b) => cache.GetOrAdd(b.GetType(), static type =>
    {
        var kinds = Kinds.None;
        if (Overrides(type, "Update") || Overrides(type, "Start")) kinds |= Kinds.Frame;
        var contact = new[] { typeof(Physics.Contact) };
        if (Overrides(type, "OnContactBegin", contact) || Overrides(type, "OnContactStay", contact) || Overrides(type, "OnContactEnd", contact))
            kinds |= Kinds.Contacts;
        return kinds;
    });

    static bool Overrides(Type type, string name, Type[]? parameters = null)
    {
        var flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        return type.GetMethod(name, flags, parameters ?? Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
    }
}
