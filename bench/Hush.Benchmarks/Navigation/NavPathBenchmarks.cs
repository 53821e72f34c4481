using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hush.Engine.Navigation;

namespace Hush.Benchmarks.Navigation;

/// <summary>Path queries between random points of the generated house, and re-carving a door.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavPathBenchmarks
{
    private const int Pairs = 256;
    private NavMesh _mesh = null!;
    private Vector3[] _points = null!;
    private readonly Vector3[] _corners = new Vector3[128];
    private int _next;
    private NavBox _door;

    [GlobalSetup]
    public void Setup()
    {
        _mesh = NavBenchmarkHouse.Bake();
        _points = NavBenchmarkHouse.RandomPoints(_mesh, Pairs * 2, seed: 7);
        _door = NavBox.FromMinMax(new Vector3(4.9f, 0f, 2f), new Vector3(5.1f, 2.1f, 3.5f), walkable: false);
    }

    /// <summary>One query between the next pair of points; the median over many is the figure.</summary>
    [Benchmark]
    public int PathBetweenRandomPoints()
    {
        int i = _next;
        _next = (i + 2) % (Pairs * 2);
        _mesh.FindPath(_points[i], _points[i + 1], _corners, out int count);
        return count;
    }

    [Benchmark]
    public bool NearestPoint()
    {
        int i = _next;
        _next = (i + 1) % (Pairs * 2);
        return _mesh.FindNearestPoint(_points[i] + new Vector3(0.3f, 0.5f, 0.3f), 1f, out _);
    }

    /// <summary>Locking and unlocking a door: carve, then remove the carve.</summary>
    [Benchmark]
    public bool CarveAndRestoreDoor() => _mesh.RemoveObstacle(_mesh.AddObstacle(_door));
}
