using System.Numerics;
using Hush.Engine.Navigation;
using Hush.Tests.Navigation;

namespace Hush.Benchmarks.Navigation;

/// <summary>The generated house, baked once, with a repeatable set of points spread over both floors.</summary>
internal static class NavBenchmarkHouse
{
    public static NavGeometry Geometry { get; } = GeneratedHouse.Build();

    public static NavMesh Bake() => NavMesh.Bake(Geometry);

    /// <summary>Points on the mesh, picked by a fixed sequence.</summary>
    public static Vector3[] RandomPoints(NavMesh mesh, int count, int seed)
    {
        var random = new Random(seed);
        var points = new Vector3[count];
        for (int i = 0; i < count;)
        {
            var probe = new Vector3(random.NextSingle() * GeneratedHouse.Width, random.Next(2) * GeneratedHouse.StoreyHeight,
                random.NextSingle() * GeneratedHouse.Depth);
            if (mesh.FindNearestPoint(probe, 0.5f, out var point))
                points[i++] = point.Position;
        }

        return points;
    }
}
