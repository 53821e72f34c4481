using System.Numerics;
using Hush.Engine.Navigation;
using Hush.Game.Content.Generated;

namespace Hush.Tests.Navigation;

/// <summary>Builders for small navigation test levels.</summary>
internal static class NavTestGeometry
{
    public static NavGeometry Floor(float minX, float minZ, float maxX, float maxZ, float y = 0f) =>
        new NavGeometry().Floor(minX, minZ, maxX, maxZ, y);

    public static NavGeometry Floor(this NavGeometry geometry, float minX, float minZ, float maxX, float maxZ, float y = 0f) =>
        geometry.Add(NavBox.FromMinMax(new Vector3(minX, y - 0.2f, minZ), new Vector3(maxX, y, maxZ), walkable: true));

    /// <summary>A solid, non-walkable block from the floor up to <paramref name="height"/>.</summary>
    public static NavGeometry Block(this NavGeometry geometry, float minX, float minZ, float maxX, float maxZ, float height = 2.5f, float y = 0f) =>
        geometry.Add(NavBox.FromMinMax(new Vector3(minX, y, minZ), new Vector3(maxX, y + height, maxZ), walkable: false));

    /// <summary>The generated two-floor house, furniture and stair included, as the navigation sees it.</summary>
    public static NavGeometry House() => HouseGenerator.Build(floors: 2).ToNavGeometry();

    public static NavMesh Bake(this NavGeometry geometry, NavBuildSettings? settings = null) => NavMesh.Bake(geometry, settings);

    public static Vector3[] Path(this NavMesh mesh, Vector3 start, Vector3 goal, out NavPathStatus status)
    {
        var corners = new Vector3[64];
        status = mesh.FindPath(start, goal, corners, out int count);
        return corners[..count];
    }

    public static float Length(this Vector3[] path)
    {
        float length = 0f;
        for (int i = 1; i < path.Length; i++)
            length += Vector3.Distance(path[i - 1], path[i]);
        return length;
    }

    public static float PlanDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Runs a crowd until a condition holds or the time runs out; returns the seconds it took.</summary>
    public static float RunUntil(this NavCrowd crowd, Func<bool> done, float maxSeconds, float step = 1f / 60f)
    {
        float time = 0f;
        while (time < maxSeconds && !done())
        {
            crowd.Step(step);
            time += step;
        }

        return time;
    }
}
