namespace Hush.Tests.Support;

/// <summary>Measures managed allocations of steady work on the calling thread.</summary>
/// <remarks>
/// The runtime hands each thread an allocation buffer of a few kilobytes. When another thread's collection takes it
/// back, its unused rest is counted as allocated by this thread: under the parallel suite, work that allocates
/// nothing could read up to ~8 KB. Every reading starts from <see cref="Mark"/>, which collects on this thread first,
/// so no buffer is open while the work runs and a window that allocates nothing reads 0.
/// </remarks>
internal static class Allocations
{
    /// <summary>Hands this thread's allocation buffer back and returns the bytes it has allocated so far.</summary>
    public static long Mark()
    {
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        return GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Bytes this thread has allocated since <paramref name="mark"/>, a value of <see cref="Mark"/>.</summary>
    public static long Since(long mark) => GC.GetAllocatedBytesForCurrentThread() - mark;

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
            long mark = Mark();
            work();
            least = Math.Min(least, Since(mark));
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
        long mark = Mark();
        for (int i = 0; i < frames; i++) frame();
        return Since(mark);
    }
}
