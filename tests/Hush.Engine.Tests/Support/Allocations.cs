namespace Hush.Tests.Support;

/// <summary>Measures managed allocations of steady work on the calling thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// Bytes allocated by the quietest of a few runs of <paramref name="work"/>. A one-off cost (a lazy cache filled,
    /// a method tiering up while the suite runs in parallel) lands in one run only; an allocation per frame lands in all.
    /// </summary>
    /// <remarks>
    /// Keeping the quietest run also hides an allocation that comes once in many frames: for those, use
    /// <see cref="OverRun"/>.
    /// </remarks>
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

    /// <summary>
    /// Bytes allocated in total over <paramref name="frames"/> calls of <paramref name="frame"/>, after
    /// <paramref name="warmup"/> calls that are not counted: a frame that allocates once in thousands shows here.
    /// </summary>
    public static long OverRun(Action frame, int frames, int warmup)
    {
        for (int i = 0; i < warmup; i++) frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
