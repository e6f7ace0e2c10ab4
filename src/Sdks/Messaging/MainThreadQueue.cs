using System.Collections.Concurrent;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Sdks.Messaging;

/// <summary>Work posted from any thread, run on the game's thread when the queue is drained.</summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> queue = new();

    public int Count => queue.Count;

    public void Post(Action action) => queue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    /// <summary>Runs what is queued now; work posted while draining waits for the next drain, so one frame cannot spin.</summary>
    public int Drain()
    {
        // Asked every frame: IsEmpty never locks, Count can.
        if (queue.IsEmpty) return 0;
        int n = queue.Count;
        int ran = 0;
        while (ran < n && queue.TryDequeue(out var action))
        {
            ran++;
            action();
        }
        return ran;
    }
}

/// <summary>Runs the service's frame (due work started, finished work brought back); lives on a persistent object of the world.</summary>
public sealed class MainThreadPump : Behaviour
{
    public PushMessaging? Service { get; set; }

    protected override void Update() => Service?.RunFrame();
}
