/*
 * Setup lays a static floor and a grid of dynamic boxes, settles them for 100 steps, and Step then
 * wakes each body before advancing the space once.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hush.Engine.Physics;

namespace Hush.Benchmarks.Physics;

/// <summary>One physics step of 200 dynamic boxes resting on the floor (kept awake, so the solver works).</summary>
[MemoryDiagnoser]
public class StepBenchmarks
{
    private PhysicsSpace _space = null!;
    private readonly List<PhysicsBody> _bodies = [];

    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _space = new PhysicsSpace { MultiThreaded = MultiThreaded };
        _space.CreateBody(BodyKind.Static, new Vector3(0, -0.5f, 0), Quaternion.Identity).AddBox(new Vector3(100, 1, 100));
        for (var i = 0; i < 200; i++)
        {
            // The floor's top is at y = 0, so a centre at 0.25 puts a half-metre box exactly on
            // it. Box 45 lands in column 5, row 2, at x = -7.5, z = -4.5; the 1.5 spacing leaves 1
            // m between neighbours, so boxes start out touching only the floor.
            var body = _space.CreateBody(BodyKind.Dynamic, new Vector3(i % 20 * 1.5f - 15, 0.25f, i / 20 * 1.5f - 7.5f), Quaternion.Identity);
            body.AddBox(new Vector3(0.5f, 0.5f, 0.5f));
            _bodies.Add(body);
        }
        for (var i = 0; i < 100; i++) _space.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _space.Dispose();

    [Benchmark]
    public void Step()
    {
        foreach (var body in _bodies) body.WakeUp();
        _space.Step();
    }
}
