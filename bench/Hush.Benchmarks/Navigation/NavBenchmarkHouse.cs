using System.Numerics;
using Hush.Engine.Navigation;
using Hush.Game.Content.Generated;

namespace Hush.Benchmarks.Navigation;

/// <summary>The generated house, baked once, with a repeatable set of points spread over both floors.</summary>
internal static class NavBenchmarkHouse
{
    public static NavGeometry Geometry { get; } = HouseGenerator.Build(floors: 2).ToNavGeometry();

    public static NavMesh Bake() => NavMesh.Bake(Geometry);

    /// <summary>Points on the mesh, picked by a fixed sequence.</summary>
    public static Vector3[] RandomPoints(NavMesh mesh, int count, int seed)
    {
        var random = new Random(seed);
        var points = new Vector3[count];
        for (int i = 0; i < count;)
        {
            var probe = new Vector3(random.NextSingle() * House.Width, random.Next(2) * House.StoreyHeight,
                random.NextSingle() * House.Depth);
            if (mesh.FindNearestPoint(probe, 0.5f, out var point))
                points[i++] = point.Position;
        }

        return points;
    }
}
