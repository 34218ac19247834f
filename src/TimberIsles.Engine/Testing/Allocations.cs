namespace TimberIsles.Engine.Testing;

/// <summary>Measures what steady work allocates on this thread.</summary>
public static class Allocations
{
    /// <summary>
    /// Runs <paramref name="work"/> up to <paramref name="windows"/> times and returns the fewest
    /// bytes one run allocated. Work that allocates every time shows in every run; a one-off of the
    /// runtime (a type initialised, a method compiled again) does not, so it cannot fail a check.
    /// </summary>
    public static long Least(Action work, int windows = 3)
    {
        var least = long.MaxValue;
        for (var i = 0; i < windows && least > 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
