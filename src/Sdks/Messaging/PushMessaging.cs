using System.Text.RegularExpressions;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Sdks.Messaging;

/// <summary>Settings of the push messaging stand-in; a host passes its data folder, tests script the rest.</summary>
public sealed record PushMessagingOptions
{
    /// <summary>Where the token and the joined topics are kept; none keeps them in memory only.</summary>
    public string? DataFolder { get; init; }
    /// <summary>What the dependency check answers; anything but available makes the service unusable.</summary>
    public DependencyStatus Dependencies { get; init; } = DependencyStatus.Available;
    public TimeSpan DependencyDelay { get; init; } = TimeSpan.FromMilliseconds(150);
    /// <summary>How long a token, a permission request, a subscription or an unsubscription takes.</summary>
    public TimeSpan TaskDelay { get; init; } = TimeSpan.FromMilliseconds(40);
}

/// <summary>
/// The push messaging service: dependency check, token, permission request and topic membership.
/// Its tasks finish on other threads; <see cref="ContinueWithOnMainThread"/> brings their outcome
/// back to the game's thread through <see cref="MainThread"/>, which a pump drains once per frame.
/// Token and message events are raised on the game's thread too. Once attached to a world, the
/// delays run on the world's real-time clock, so a headless run answers after the same frames.
/// </summary>
public sealed class PushMessaging
{
    // The service's own rule for topic names.
    static readonly Regex validTopic = new(@"\A[a-zA-Z0-9_.~%-]{1,900}\z", RegexOptions.CultureInvariant);

    readonly object sync = new();
    readonly Dictionary<(PushOperation, string?), PushOutcome> script = new();
    readonly List<PushRequest> requests = new();
    readonly List<string> topics = new();
    readonly TopicsFile? file;
    readonly List<EventHandler<TokenReceivedEventArgs>> tokenHandlers = new();
    readonly List<(double due, Func<Task> work, Action<Exception> onError)> timers = new();
    int timerCount;
    TaskCompletionSource released = Completed();
    string? token;
    int running;
    int awaiting;
    World? attachedWorld;
    MainThreadPump? pump;

    public PushMessaging(PushMessagingOptions? options = null)
    {
        Options = options ?? new PushMessagingOptions();
        if (Options.DataFolder is { Length: > 0 } folder)
        {
            file = new TopicsFile(Path.Combine(folder, TopicsFile.FileName));
            var saved = file.Read();
            token = saved.Token;
            topics.AddRange(saved.Topics);
        }
    }

    public PushMessagingOptions Options { get; }
    public MainThreadQueue MainThread { get; } = new();
    public string? TopicsFilePath => file?.Path;

    /// <summary>The topics this device is a member of now, in name order (tasks finish in any order).</summary>
    public IReadOnlyList<string> Topics { get { lock (sync) return Sorted(); } }

    /// <summary>Every permission request, subscription and unsubscription asked for, in call order.</summary>
    public IReadOnlyList<PushRequest> Requests { get { lock (sync) return requests.ToArray(); } }

    /// <summary>The device's token once the service has made one.</summary>
    public string? Token { get { lock (sync) return token; } }

    bool Usable => Options.Dependencies == DependencyStatus.Available;

    /// <summary>Puts the pump that drains <see cref="MainThread"/> on a persistent object of the world, once.</summary>
    public void AttachTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (attachedWorld == world && Component.IsAlive(pump)) return;
        attachedWorld = world;
        var go = world.CreateObject("[PushMessaging]");
        world.DontDestroyOnLoad(go);
        pump = go.AddComponent<MainThreadPump>();
        pump.Service = this;
    }

    /// <summary>The pump's frame: starts the work whose delay is over, then runs what came back.</summary>
    public void RunFrame()
    {
        StartDueWork();
        MainThread.Drain();
    }

    // ---- the service's calls ----

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var done = new TaskCompletionSource<DependencyStatus>();
        Later(Options.DependencyDelay, () =>
        {
            done.SetResult(Options.Dependencies);
            return Task.CompletedTask;
        }, e => done.TrySetException(e));
        return done.Task;
    }

    /// <summary>Raised on the game's thread with the device's token; a handler added later is told the same token.</summary>
    public event EventHandler<TokenReceivedEventArgs> TokenReceived
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (sync) tokenHandlers.Add(value);
            if (Usable) DeliverToken(value);
        }
        remove { lock (sync) tokenHandlers.Remove(value); }
    }

    /// <summary>Raised on the game's thread for every incoming message.</summary>
    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    public Task RequestPermissionAsync() => RunTask(PushOperation.RequestPermission, null);

    public Task SubscribeAsync(string topic) => RunTask(PushOperation.Subscribe, topic);

    public Task UnsubscribeAsync(string topic) => RunTask(PushOperation.Unsubscribe, topic);

    /// <summary>Runs <paramref name="continuation"/> on the game's thread once <paramref name="task"/> has finished.</summary>
    public void ContinueWithOnMainThread(Task task, Action<Task> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);
        Interlocked.Increment(ref awaiting);
        // Runs on the thread that finishes the task, before that thread counts itself done.
        task.ContinueWith(t => MainThread.Post(() =>
        {
            Interlocked.Decrement(ref awaiting);
            continuation(t);
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public void ContinueWithOnMainThread<T>(Task<T> task, Action<Task<T>> continuation) =>
        ContinueWithOnMainThread((Task)task, t => continuation((Task<T>)t));

    // ---- scripting, for tests and tools ----

    /// <summary>How the next tasks of <paramref name="operation"/> on <paramref name="topic"/> end; a null topic covers every topic.</summary>
    public void SetOutcome(PushOperation operation, string? topic, PushOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        lock (sync) script[(operation, topic)] = outcome;
    }

    /// <summary>Keeps every started task from finishing until <see cref="Release"/>.</summary>
    public void Hold()
    {
        lock (sync) if (released.Task.IsCompleted) released = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public void Release()
    {
        lock (sync) released.TrySetResult();
    }

    /// <summary>An incoming message, raised on the game's thread at the next drain.</summary>
    public void DeliverMessage(PushMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        MainThread.Post(() => MessageReceived?.Invoke(this, new MessageReceivedEventArgs(message)));
    }

    /// <summary>Nothing waiting for its delay, running, on its way to the game's thread or queued there.</summary>
    public bool IsIdle
    {
        get
        {
            int waiting;
            lock (sync) waiting = timers.Count;
            return waiting == 0 && Volatile.Read(ref running) == 0 && Volatile.Read(ref awaiting) == 0 && MainThread.Count == 0;
        }
    }

    /// <summary>
    /// Waits until the work running on the service's threads has finished and posted its outcome.
    /// Work still waiting for its delay on the world's clock needs frames, not waiting.
    /// </summary>
    public bool WaitUntilPosted(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        var spin = new SpinWait();
        while (Volatile.Read(ref running) > 0)
        {
            if (DateTime.UtcNow > deadline) return false;
            spin.SpinOnce();
        }
        return true;
    }

    /// <summary>
    /// At the end of a run: lets the work already on the service's threads finish and runs what it brings
    /// back, until nothing is in flight or the bound passes. Work still waiting for its delay on the
    /// world's clock is not started.
    /// </summary>
    public bool Flush(TimeSpan bound)
    {
        var deadline = DateTime.UtcNow + bound;
        while (true)
        {
            MainThread.Drain();
            if (Volatile.Read(ref running) == 0 && MainThread.Count == 0) return true;
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(1);
        }
    }

    // ---- inside ----

    Task RunTask(PushOperation operation, string? topic)
    {
        var done = new TaskCompletionSource();
        lock (sync) requests.Add(new PushRequest(operation, topic));
        Later(Options.TaskDelay, async () =>
        {
            Task gate;
            lock (sync) gate = released.Task;
            await gate.ConfigureAwait(false);
            var outcome = Resolve(operation, topic);
            switch (outcome.Kind)
            {
                case PushOutcomeKind.Canceled:
                    done.SetCanceled();
                    break;
                case PushOutcomeKind.Failed:
                    done.SetException(outcome.Error!);
                    break;
                default:
                    Apply(operation, topic);
                    done.SetResult();
                    break;
            }
        }, e => done.TrySetException(e));
        return done.Task;
    }

    PushOutcome Resolve(PushOperation operation, string? topic)
    {
        if (!Usable) return PushOutcome.Failed(MessagingError.ServiceUnavailable, "the messaging service is not available");
        if (operation != PushOperation.RequestPermission && (topic == null || !validTopic.IsMatch(topic)))
            return PushOutcome.Failed(MessagingError.InvalidTopicName, "not a valid topic name: " + (topic ?? "(none)"));
        lock (sync)
        {
            if (script.TryGetValue((operation, topic), out var exact)) return exact;
            if (script.TryGetValue((operation, null), out var any)) return any;
        }
        return PushOutcome.Completed;
    }

    void Apply(PushOperation operation, string? topic)
    {
        if (topic == null || operation == PushOperation.RequestPermission) return;
        lock (sync)
        {
            bool changed;
            if (operation == PushOperation.Subscribe)
            {
                changed = !topics.Contains(topic);
                if (changed) topics.Add(topic);
            }
            else changed = topics.Remove(topic);
            if (changed) Save();
        }
    }

    void Save() => file?.Write(new TopicsFile.Snapshot(token, Sorted()));

    string[] Sorted()
    {
        var list = topics.ToArray();
        Array.Sort(list, StringComparer.Ordinal);
        return list;
    }

    void DeliverToken(EventHandler<TokenReceivedEventArgs> handler)
    {
        Interlocked.Increment(ref awaiting);
        Later(Options.TaskDelay, () =>
        {
            string value;
            lock (sync)
            {
                if (token == null)
                {
                    token = "bnb-" + Guid.NewGuid().ToString("N");
                    Save();
                }
                value = token;
            }
            MainThread.Post(() =>
            {
                Interlocked.Decrement(ref awaiting);
                bool still;
                lock (sync) still = tokenHandlers.Contains(handler);
                if (still) handler(this, new TokenReceivedEventArgs(value));
            });
            return Task.CompletedTask;
        }, _ => MainThread.Post(() => Interlocked.Decrement(ref awaiting)));
    }

    /// <summary>Runs <paramref name="work"/> on another thread after <paramref name="delay"/>: on the world's clock once attached, else on the wall clock.</summary>
    void Later(TimeSpan delay, Func<Task> work, Action<Exception> onError)
    {
        if (attachedWorld != null && Component.IsAlive(pump))
        {
            double due = attachedWorld.Clock.RealtimeSinceStartup + Math.Max(0, delay.TotalSeconds);
            lock (sync)
            {
                timers.Add((due, work, onError));
                Volatile.Write(ref timerCount, timers.Count);
            }
            return;
        }
        StartWorker(async () =>
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
            await work().ConfigureAwait(false);
        }, onError);
    }

    void StartDueWork()
    {
        // Every frame asks; nearly every frame has nothing waiting, and needs no lock to see it.
        if (attachedWorld == null || Volatile.Read(ref timerCount) == 0) return;
        double now = attachedWorld.Clock.RealtimeSinceStartup;
        List<(double, Func<Task> work, Action<Exception> onError)>? due = null;
        lock (sync)
        {
            for (int i = 0; i < timers.Count; i++)
            {
                if (timers[i].due > now + 1e-9) continue;
                (due ??= new()).Add(timers[i]);
                timers.RemoveAt(i--);
            }
            Volatile.Write(ref timerCount, timers.Count);
        }
        if (due == null) return;
        foreach (var (_, work, onError) in due) StartWorker(work, onError);
    }

    void StartWorker(Func<Task> work, Action<Exception> onError)
    {
        Interlocked.Increment(ref running);
        Task.Run(async () =>
        {
            try { await work().ConfigureAwait(false); }
            catch (Exception e) { onError(e); }
            finally { Interlocked.Decrement(ref running); }
        });
    }

    static TaskCompletionSource Completed()
    {
        var tcs = new TaskCompletionSource();
        tcs.SetResult();
        return tcs;
    }
}
