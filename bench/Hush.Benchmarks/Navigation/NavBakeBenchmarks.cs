using BenchmarkDotNet.Attributes;
using Hush.Engine.Navigation;

namespace Hush.Benchmarks.Navigation;

/// <summary>Bake time of the generated two-floor house.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavBakeBenchmarks
{
    [Benchmark]
    public NavMesh BakeHouse() => NavBenchmarkHouse.Bake();
}
