namespace Hush.Tests.Support;

/// <summary>Measures managed allocations of steady work on the calling thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// Bytes allocated by the quietest of a few runs of <paramref name="work"/>. A one-off cost (a lazy cache filled,
    /// a method tiering up while the suite runs in parallel) lands in one run only; an allocation per frame lands in all.
    /// </summary>
    public static long Steady(Action work, int runs = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < runs && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
