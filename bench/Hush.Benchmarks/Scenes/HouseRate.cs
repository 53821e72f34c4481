using System.Diagnostics;

namespace Hush.Benchmarks.Scenes;

/// <summary>
/// <c>house-rate [FRAMES]</c>: a quick figure without BenchmarkDotNet's rounds. Five runs, each on a fresh load
/// warmed for a minute of play, each timing FRAMES frames; prints frames per second (best and median), the
/// bytes allocated on the main thread over all timed frames, and how far the slower hunter walked in a run.
/// </summary>
internal static class HouseRate
{
    private const int Warmup = 3600;

    public static void Run(int frames)
    {
        var rates = new double[5];
        long allocated = 0;
        float walked = float.MaxValue;
        for (int r = 0; r < rates.Length; r++)
        {
            var run = new HouseRun();
            for (int i = 0; i < Warmup; i++) run.Frame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            float w = run.RunMeasuringHunters(frames);
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            walked = MathF.Min(walked, w);
            rates[r] = frames / seconds;
        }
        Array.Sort(rates);
        Console.WriteLine($"house: best {rates[^1]:0} frames/s ({1e6 / rates[^1]:0.0} µs), median {rates[2]:0} frames/s; " +
                          $"{allocated} bytes over {frames * rates.Length} frames; the slower hunter walked {walked:0.0} m in a run");
    }
}
