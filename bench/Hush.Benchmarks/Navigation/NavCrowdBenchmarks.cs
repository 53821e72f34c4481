using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hush.Engine.Navigation;

namespace Hush.Benchmarks.Navigation;

/// <summary>One frame of 100 agents, each given a new destination every frame.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavCrowdBenchmarks
{
    private const int AgentCount = 100;
    private NavCrowd _crowd = null!;
    private Vector3[] _targets = null!;
    private Vector3[] _near = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        var mesh = NavBenchmarkHouse.Bake();
        var starts = NavBenchmarkHouse.RandomPoints(mesh, AgentCount, seed: 3);
        _targets = NavBenchmarkHouse.RandomPoints(mesh, 1024, seed: 5);
        _crowd = new NavCrowd(mesh);
        foreach (var start in starts)
            _crowd.Add(new NavAgent(start));
        _near = new Vector3[AgentCount];
        for (int i = 0; i < 120; i++)
            RetargetFarAndStep();
    }

    /// <summary>Every agent gets a destination anywhere in the house, every frame: the worst case.</summary>
    [Benchmark]
    public void RetargetFarAndStep()
    {
        var agents = _crowd.Agents;
        int frame = _frame++;
        for (int i = 0; i < agents.Count; i++)
            agents[i].SetDestination(_targets[(frame * 37 + i * 11) & 1023]);
        _crowd.Step(1f / 60f);
    }

    /// <summary>Every agent chases a goal that moves a little every frame, as the hunter chases the player.</summary>
    [Benchmark]
    public void ChaseMovingGoalsAndStep()
    {
        var agents = _crowd.Agents;
        float t = _frame++ * (1f / 60f);
        for (int i = 0; i < agents.Count; i++)
        {
            if (_near[i] == Vector3.Zero)
                _near[i] = _targets[i * 7];
            var offset = new Vector3(MathF.Sin(t + i) * 0.8f, 0f, MathF.Cos(t * 0.7f + i) * 0.8f);
            agents[i].SetDestination(_near[i] + offset);
        }

        _crowd.Step(1f / 60f);
    }
}
