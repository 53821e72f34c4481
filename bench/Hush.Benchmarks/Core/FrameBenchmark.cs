using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hush.Engine.Core;

namespace Hush.Benchmarks.Core;

/// <summary>
/// One frame of the core loop: 1,000 objects with one per-frame component each, and 100 pending routines (half
/// waiting a frame, half waiting game time). The steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private const float FrameSeconds = 1f / 60f;
    private Application _app = null!;

    private sealed class Drifter : Component
    {
        public Vector3 step = new(0.001f, 0f, 0.0005f);

        protected internal override void OnUpdate() => Object.LocalPosition += step * Time.DeltaTime;
    }

    private sealed class Ticker : Component
    {
        public int ticks;

        protected internal override void OnStart()
        {
            StartRoutine(EveryFrame());
            StartRoutine(EveryTenthSecond());
        }

        private IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                ticks++;
                yield return Wait.NextFrame;
            }
        }

        private IEnumerator<Wait> EveryTenthSecond()
        {
            while (true)
            {
                ticks++;
                yield return Wait.Seconds(0.1f);
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _app = new Application(seed: 1);
        var scene = new Scene(_app, "Bench");
        var root = scene.CreateObject("World");
        for (int i = 0; i < 1000; i++)
        {
            var obj = scene.CreateObject("Thing" + i, i % 10 == 0 ? null : root);
            obj.AddComponent<Drifter>();
        }
        for (int i = 0; i < 50; i++) scene.CreateObject("Ticker" + i).AddComponent<Ticker>();
        _app.SetActiveScene(scene);
        for (int i = 0; i < 120; i++) _app.RunFrame(FrameSeconds); // past start steps and first growth of every list
        if (scene.PendingRoutineCount != 100) throw new InvalidOperationException($"{scene.PendingRoutineCount} routines pending, expected 100.");
    }

    /// <summary>One whole frame: clock, input, start steps, per-frame steps, routines, destroy flush.</summary>
    [Benchmark]
    public void Frame() => _app.RunFrame(FrameSeconds);
}
