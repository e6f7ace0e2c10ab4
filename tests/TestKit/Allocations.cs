namespace BeastsAndBows.Testing;

/// <summary>Bytes a piece of work allocates on this thread once warm.</summary>
public static class Allocations
{
    /// <summary>The least of three rounds: a steady cost shows in every round, a one-off in the runtime does not.</summary>
    public static long Steady(Action round)
    {
        round();
        long least = long.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
