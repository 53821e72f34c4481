using BenchmarkDotNet.Attributes;

namespace Hush.Benchmarks.Scenes;

/// <summary>
/// The demo house headless, the whole game frame: both hunters patrolling (sight, doors, navigation, animation),
/// the player walking by scripted input, physics, visibility and the interface. Each iteration starts from a fresh
/// load warmed for a minute of play (the wait pools full), so no figure depends on where the last iteration left
/// off; each invocation is <see cref="Frames"/> frames, and fails when a hunter stood still through them. The
/// steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class HouseFrameBenchmark
{
    private const int Frames = 3000;
    private const int Warmup = 3600;
    private HouseRun _run = null!;

    [IterationSetup]
    public void Setup()
    {
        _run = new HouseRun();
        for (int i = 0; i < Warmup; i++) _run.Frame();
    }

    /// <summary><see cref="Frames"/> frames; the figure is per frame.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        float walked = _run.RunMeasuringHunters(Frames);
        // 3,000 frames are 50 s of patrol: a hunter that did not cover a metre has stopped patrolling.
        if (walked < 1f) throw new InvalidOperationException($"A hunter walked only {walked:0.00} m in {Frames} frames.");
    }
}
