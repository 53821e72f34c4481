using System.Diagnostics;

namespace Hush.Benchmarks.Scenes;

/// <summary>
/// <c>house-rate [FRAMES]</c>: a quick figure without BenchmarkDotNet's rounds. Warms the house up, then times
/// FRAMES frames in five runs and prints frames per second (best and median), bytes allocated on the main thread
/// over all of them, and how far the hunters walked.
/// </summary>
internal static class HouseRate
{
    public static void Run(int frames)
    {
        var run = new HouseRun();
        for (int i = 0; i < 2400; i++) run.Frame();
        var rates = new double[5];
        long allocated = 0;
        float walked = float.MaxValue;
        for (int r = 0; r < rates.Length; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            walked = MathF.Min(walked, run.RunMeasuringHunters(frames));
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            rates[r] = frames / seconds;
        }
        Array.Sort(rates);
        Console.WriteLine($"house: best {rates[^1]:0} frames/s ({1e6 / rates[^1]:0.0} µs), median {rates[2]:0} frames/s; " +
                          $"{allocated} bytes over {frames * rates.Length} frames; the slower hunter walked {walked:0.0} m in a run");
    }
}
