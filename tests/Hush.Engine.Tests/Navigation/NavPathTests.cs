/*
 * Checks path and nearest-point queries on baked meshes: the shape and length of paths, what
 * happens when the start or goal is off the mesh, allocation, and short corner buffers. Simple
 * floors with walls give answers that can be worked out by hand, while the generated house
 * supplies stairs and many polygons. Two tests compare the query with a slower or more direct
 * computation: a scan over the polygons for FindNearestPoint, and PlanCorridor followed by
 * StringPull for FindPath. The Path helper used by many tests wraps FindPath with a buffer of 64
 * corners.
 */
using System.Numerics;
using Hush.Engine.Navigation;
using Hush.Game.Content.Generated;
using Hush.Tests.Support;

namespace Hush.Tests.Navigation;

public class NavPathTests
{
    /// <summary>
    /// Has to equal the default agent radius, since the bakes here use default settings and the
    /// expected borders are computed from it.
    /// </summary>
    private const float Radius = 0.3f;

    [Fact]
    public void PathAroundAnLShapedWallIsTheTwoSegmentShortestPath()
    {
        // An L of walls with its corner at (5, 5), arms to the north and to the east: the way from the
        // north-west to the south-east must round the corner's outer side.
        var mesh = NavTestGeometry.Floor(0, 0, 10, 10)
            .Block(4.9f, 4.9f, 5.1f, 10f)
            .Block(4.9f, 4.9f, 10f, 5.1f)
            .Bake();
        // The straight line to the goal would cross the north arm at about z = 5.7, so the path
        // has to bend.
        var start = new Vector3(3, 0, 8);
        var goal = new Vector3(8, 0, 2);

        var path = mesh.Path(start, goal, out var status);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(3, path.Length);
        var corner = path[1];
        // The ideal corner is at 4.9 - 0.3 = 4.6. The border may lie up to 0.15 further from the
        // wall, but no more than 0.01 nearer to it.
        Assert.InRange(corner.X, 4.9f - Radius - 0.15f, 4.9f - Radius + 0.01f);
        Assert.InRange(corner.Z, 4.9f - Radius - 0.15f, 4.9f - Radius + 0.01f);
        // Measured through the path's own corner, so the exact place of that corner does not
        // matter; the sum agrees only if the path also begins at the start. Length() is the
        // distance walked, while Length is the number of corners.
        float shortest = Vector3.Distance(start, corner) + Vector3.Distance(corner, goal);
        Assert.Equal(shortest, path.Length(), 3);
        Assert.Equal(goal, path[^1]);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(7f)]
    public void PathThroughAWallGoesThroughItsDoorGap(float gapCenter)
    {
        var mesh = NavTestGeometry.Floor(0, 0, 10, 10)
            .Block(0, 4.9f, gapCenter - 0.5f, 5.1f)
            .Block(gapCenter + 0.5f, 4.9f, 10, 5.1f)
            .Bake();

        var path = mesh.Path(new Vector3(5, 0, 1), new Vector3(5, 0, 9), out var status);

        Assert.Equal(NavPathStatus.Complete, status);
        // First corner past the wall's middle line. The path starts at z = 1, so there is a corner
        // before it to interpolate from.
        int crossing = Array.FindIndex(path, p => p.Z > 5f);
        var a = path[crossing - 1];
        var b = path[crossing];
        // Where the segment crosses z = 5. From (2, 4) to (3, 6) in plan that is 2 + 1 * 1 / 2 =
        // 2.5. The divisor is positive because b lies beyond 5 and a does not.
        float x = a.X + (b.X - a.X) * (5f - a.Z) / (b.Z - a.Z);
        // The agent's centre must keep its radius from both jambs: a gap centred on 2 runs from
        // 1.5 to 2.5 and allows x from 1.79 to 2.21.
        Assert.InRange(x, gapCenter - 0.5f + Radius - 0.01f, gapCenter + 0.5f - Radius + 0.01f);

        // Straight lines to and from the gap, no zigzag along cells.
        Assert.InRange(path.Length, 3, 4);
    }

    [Fact]
    public void DestinationInsideAWallEndsAtTheNearestReachablePoint()
    {
        var mesh = NavTestGeometry.Floor(0, 0, 10, 10).Block(4, 0, 6, 10).Bake();

        // The goal is in the western half of the wall, so the near border at about x = 3.7 is
        // closer than the far one at 6.3.
        var path = mesh.Path(new Vector3(1, 0, 5), new Vector3(4.3f, 1f, 5), out var status);

        // The goal was moved to the mesh nearby, and reaching that point counts as Complete.
        Assert.Equal(NavPathStatus.Complete, status);
        Assert.InRange(path[^1].X, 4f - Radius - 0.15f, 4f - Radius + 0.01f);
        Assert.Equal(5f, path[^1].Z, 3);
        Assert.Equal(0f, path[^1].Y, 3);
    }

    [Fact]
    public void UnreachableGoalGivesAPartialPathToTheClosestReachablePoint()
    {
        // A closed wall splits the floor; the goal lies behind it.
        var mesh = NavTestGeometry.Floor(0, 0, 10, 10).Block(4.9f, 0, 5.1f, 10).Bake();

        var path = mesh.Path(new Vector3(1, 0, 2), new Vector3(8, 0, 7), out var status);

        Assert.Equal(NavPathStatus.Partial, status);
        Assert.InRange(path[^1].X, 4.9f - Radius - 0.15f, 4.9f - Radius + 0.01f);
        // The closest reachable point to (8, 0, 7) is straight across the wall, so the path has to
        // slide along it to the goal's z.
        Assert.Equal(7f, path[^1].Z, 1);
    }

    [Fact]
    public void GoalFarFromTheMeshStillLeadsTowardIt()
    {
        var mesh = NavTestGeometry.Floor(0, 0, 10, 10).Bake();

        var path = mesh.Path(new Vector3(2, 0, 2), new Vector3(30, 0, 5), out var status);

        // This goal lies some 20 units off the floor. Unlike one just inside a wall, it is not
        // treated as reached, yet the path still runs to the border facing it.
        Assert.Equal(NavPathStatus.Partial, status);
        Assert.Equal(10f - Radius, path[^1].X, 1);
    }

    [Fact]
    public void StartOffTheMeshGivesNoPath()
    {
        var mesh = NavTestGeometry.Floor(0, 0, 10, 10).Bake();

        var status = mesh.FindPath(new Vector3(50, 0, 50), new Vector3(5, 0, 5), new Vector3[8], out int count);

        // A start far off the mesh is not handled like a far goal: there is no partial path and no
        // corner is written.
        Assert.Equal(NavPathStatus.None, status);
        Assert.Equal(0, count);
    }

    /// <summary>
    /// The border is at x = 0.3, so a probe at x = -0.5 is 0.8 away: a radius of 1 finds it and 0.5
    /// does not. The expected point in the rows with false is not read.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.5f, 5f, 1f, true, 5f, 0f, 5f)]
    [InlineData(5f, 3f, 5f, 1f, false, 0f, 0f, 0f)]
    [InlineData(-0.5f, 0f, 5f, 1f, true, 0.3f, 0f, 5f)]
    [InlineData(-0.5f, 0f, 5f, 0.5f, false, 0f, 0f, 0f)]
    public void NearestPointIsFoundOnlyWithinTheRadius(float x, float y, float z, float radius, bool found, float ex, float ey, float ez)
    {
        var mesh = NavTestGeometry.Floor(0, 0, 10, 10).Bake();

        Assert.Equal(found, mesh.FindNearestPoint(new Vector3(x, y, z), radius, out var point));
        // The 0.11 leaves room for a border that the grid places slightly further in than the
        // exact 0.3.
        if (found)
            Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), point.Position) < 0.11f, $"got {point.Position}");
    }

    [Fact]
    public void NearestPointPicksTheFloorNearestInHeight()
    {
        // The upper slab is 0.2 thick, which leaves 2.8 of headroom and keeps the lower floor
        // walkable.
        var mesh = NavTestGeometry.Floor(0, 0, 10, 10).Floor(0, 0, 10, 10, y: 3f).Bake();

        Assert.True(mesh.FindNearestPoint(new Vector3(5, 3.4f, 5), 1f, out var upper));
        Assert.True(mesh.FindNearestPoint(new Vector3(5, 0.4f, 5), 1f, out var lower));

        Assert.Equal(3f, upper.Position.Y, 3);
        Assert.Equal(0f, lower.Position.Y, 3);
    }

    [Fact]
    public void NearestPointIsTheNearestOfAllPolygonsOnAndOffTheMeshOfBothFloors()
    {
        var mesh = NavTestGeometry.House().Bake();
        var probes = new List<Vector3>();
        foreach (var p in mesh.Polygons)
        {
            // Corners and border midpoints lie on other polygons' borders too; raised, aside and far off they are off the mesh.
            foreach (var (x, z) in new[] { (p.MinX, p.MinZ), (p.MaxX, p.MaxZ), (p.MinX, (p.MinZ + p.MaxZ) * 0.5f), ((p.MinX + p.MaxX) * 0.5f, p.MaxZ) })
            {
                var on = new Vector3(x, p.HeightAt(x, z), z);
                // Four probes for each of the four points make 16 per polygon.
                probes.AddRange([on, on + new Vector3(0f, 0.6f, 0f), on + new Vector3(1.3f, 0.2f, -0.7f), on + new Vector3(-2.9f, -0.4f, 2.2f)]);
            }
        }

        foreach (var probe in probes)
        {
            // The reference answer: a plain scan over the polygons, without any search structure.
            float nearest = float.MaxValue;
            foreach (var p in mesh.Polygons)
                nearest = MathF.Min(nearest, Vector3.Distance(p.ClosestPoint(probe), probe));
            foreach (float radius in new[] { 0.5f, NavMesh.StartSearchRadius })
            {
                bool found = mesh.FindNearestPoint(probe, radius, out var point);
                // The comparison binds tighter than the equality, so this reads found == (nearest
                // <= radius).
                Assert.True(found == nearest <= radius, $"{probe} within {radius}: found {found}, nearest {nearest}");
                if (!found)
                    continue;
                // Distances are compared rather than points or polygon numbers, because on a
                // shared border several polygons are equally near and any of them is a right
                // answer.
                Assert.Equal(nearest, Vector3.Distance(point.Position, probe), 5);
                // The returned position must belong to the returned polygon, exactly, not just be
                // near it.
                Assert.Equal(mesh.Polygons[point.Polygon].ClosestPoint(probe), point.Position);
            }
        }
    }

    [Fact]
    public void StairsBetweenTwoFloorsAreWalkedInThePath()
    {
        var mesh = NavMesh.Bake(NavTestGeometry.House());

        var path = mesh.Path(House.GroundFarCorner, House.UpperFarCorner, out var status);

        Assert.Equal(NavPathStatus.Complete, status);

        // The path climbs along the stair: every corner between the floors lies over the stair's plan.
        foreach (var corner in path)
        {
            // The margin of 0.05 leaves out corners that stand on either floor.
            if (corner.Y > 0.05f && corner.Y < House.StoreyHeight - 0.05f)
            {
                // The top of the stair has the smaller x, so the stair climbs toward -x.
                Assert.InRange(corner.X, House.StairTopX - 0.01f, House.StairBottomX + 0.01f);
                Assert.InRange(corner.Z, House.StairMinZ, House.StairMaxZ);
            }
        }

        Assert.Equal(House.UpperFarCorner, path[^1]);
    }

    [Fact]
    public void QueriesAllocateNothingOnceWarm()
    {
        var mesh = NavMesh.Bake(NavTestGeometry.House());
        var corners = new Vector3[64];
        // Warm-up call, made before measuring so that one-time costs are not counted. The corner
        // buffer is created outside the measured lambda for the same reason.
        mesh.FindPath(House.GroundFarCorner, House.UpperFarCorner, corners, out _);

        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                mesh.FindPath(House.GroundFarCorner, House.UpperFarCorner, corners, out _);
                mesh.FindNearestPoint(House.GroundFarCorner, 1f, out _);
            }
        }));
    }

    // The search buffers are sized with the bake: a level's first path (a hunter's first patrol leg) allocates nothing.
    [Fact]
    public void TheFirstQueryOfAFreshlyBakedMeshAllocatesNothing()
    {
        var corners = new Vector3[64];
        // A first house is baked and queried just to run the code once. The mesh measured below is
        // a new one, so its own buffers have not been used by any query.
        NavMesh.Bake(NavTestGeometry.House()).FindPath(House.GroundFarCorner, House.UpperFarCorner, corners, out _);
        var mesh = NavMesh.Bake(NavTestGeometry.House());

        // Marked after the bake and read straight after the query, so neither the bake nor the
        // later assertions count.
        long before = Allocations.Mark();
        var status = mesh.FindPath(House.GroundFarCorner, House.UpperFarCorner, corners, out int count);
        Assert.Equal(0, Allocations.Since(before));
        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(House.UpperFarCorner, corners[count - 1]);
    }

    [Fact]
    public void ShortCornerBufferReceivesTheFirstCorners()
    {
        var mesh = NavMesh.Bake(NavTestGeometry.House());
        var full = mesh.Path(House.GroundFarCorner, House.UpperFarCorner, out _);
        var corners = new Vector3[3];

        mesh.FindPath(House.GroundFarCorner, House.UpperFarCorner, corners, out int count);

        // The count is the number of corners written, not the number the full path has.
        Assert.Equal(3, count);
        Assert.Equal(full[..3], corners);
    }

    [Fact]
    public void PathCornersAreTheFunnelOfThePlannedCorridorForAnyBufferSize()
    {
        // Most paths reuse the funnel pulled while straightening; it must be the one a fresh pull gives.
        var mesh = NavMesh.Bake(NavTestGeometry.House());
        var random = new Random(5);
        // Passed by reference, so PlanCorridor can put another array in its place; the code below
        // reads the corridor through this variable after the call.
        var corridor = new int[256];
        var expected = new Vector3[128];
        var corners = new Vector3[128];
        int checkedPaths = 0;
        for (int i = 0; i < 300; i++)
        {
            // Points are drawn over the whole plan on either floor, so some fall inside walls or
            // furniture.
            var a = new Vector3(random.NextSingle() * House.Width, random.Next(2) * House.StoreyHeight, random.NextSingle() * House.Depth);
            var b = new Vector3(random.NextSingle() * House.Width, random.Next(2) * House.StoreyHeight, random.NextSingle() * House.Depth);
            // Such a start gives FindPath no path, so there is no corridor to compare.
            if (!mesh.FindNearestPoint(a, NavMesh.StartSearchRadius, out var from))
                continue;
            mesh.PlanCorridor(from, b, ref corridor, out int count, out var end);
            int full = mesh.StringPull(from.Position, end, corridor.AsSpan(0, count), expected);
            // One corner too few, an exact fit, one to spare and plenty: the sizes around the
            // point where the path stops fitting. A path of one corner makes the first size 0,
            // which is skipped.
            foreach (int size in (int[])[full - 1, full, full + 1, 128])
            {
                if (size < 1)
                    continue;
                // A fresh pull for this size, overwriting expected. FindPath then starts from the
                // raw points a and b, so its own snapping and planning must lead to the same
                // corridor.
                int want = mesh.StringPull(from.Position, end, corridor.AsSpan(0, count), expected.AsSpan(0, size));
                mesh.FindPath(a, b, corners.AsSpan(0, size), out int got);
                Assert.Equal(expected[..want], corners[..got]);
            }

            checkedPaths++;
        }

        // Guards against too many starts being skipped: at least 201 of the 300 must have been
        // compared.
        Assert.True(checkedPaths > 200);
    }
}
