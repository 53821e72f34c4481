/*
 * Checks which ground survives a navigation bake: distance from edges, gap width, headroom, slope,
 * triangle input, a whole house, repeatability and refused input. Each test builds geometry with
 * the NavTestGeometry helpers, bakes it and asks the mesh for nearest points or paths. The search
 * radius in each query is kept small, so that walkable ground beside the tested spot cannot answer
 * for it. The tests share only the default settings and each bakes its own mesh, so they can run
 * in any order.
 */
using System.Numerics;
using Hush.Engine.Navigation;
using Hush.Game.Content.Generated;

namespace Hush.Tests.Navigation;

public class NavBakeTests
{
    /// <summary>
    /// Bake() called without settings passes null on, so the bounds checked below hold only while
    /// null means these defaults.
    /// </summary>
    private static readonly NavBuildSettings Settings = new();

    [Fact]
    public void OpenFloorIsWalkableUpToTheAgentRadiusFromItsEdge()
    {
        var mesh = NavTestGeometry.Floor(0, 0, 10, 10).Bake();

        Assert.True(mesh.FindNearestPoint(new Vector3(5, 0, 5), 0.01f, out var centre));
        Assert.Equal(0f, centre.Position.Y, 3);
        // The search reaches x = 0.25 at most, still inside the margin cut from the edge, while
        // the next query needs ground by x = 0.46.
        Assert.False(mesh.FindNearestPoint(new Vector3(0.2f, 0, 5), 0.05f, out _));
        Assert.True(mesh.FindNearestPoint(new Vector3(0.45f, 0, 5), 0.01f, out _));
        foreach (var polygon in mesh.Polygons)
        {
            // The slack of 1e-4 absorbs float rounding at the exact margin.
            Assert.True(polygon.MinX >= Settings.AgentRadius - 1e-4f && polygon.MaxX <= 10 - Settings.AgentRadius + 1e-4f);
            Assert.True(polygon.MinZ >= Settings.AgentRadius - 1e-4f && polygon.MaxZ <= 10 - Settings.AgentRadius + 1e-4f);
        }
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.9f, true)]
    public void PassageNarrowerThanTheAgentIsClosed(float gap, bool open)
    {
        // Two rooms split by a wall with one gap of the given width.
        var mesh = NavTestGeometry.Floor(0, 0, 10, 6)
            .Block(4.9f, 0, 5.1f, 3 - gap / 2)
            .Block(4.9f, 3 + gap / 2, 5.1f, 6)
            .Bake();

        // The start is on the mesh either way, so a closed gap gives Partial and not None. With a
        // gap of 0.5 the blocks end at z = 2.75 and resume at z = 3.25.
        var status = mesh.FindPath(new Vector3(2, 0, 3), new Vector3(8, 0, 3), new Vector3[16], out _);

        Assert.Equal(open ? NavPathStatus.Complete : NavPathStatus.Partial, status);
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(2.0f, true)]
    public void GroundUnderACeilingLowerThanTheAgentIsNotWalkable(float ceiling, bool walkable)
    {
        // The block hangs with its underside at the given height and is not walkable itself, so
        // only the clearance over the floor decides.
        var mesh = NavTestGeometry.Floor(0, 0, 10, 10)
            .Block(3, 3, 7, 7, height: 0.1f, y: ceiling)
            .Bake();

        Assert.Equal(walkable, mesh.FindNearestPoint(new Vector3(5, 0, 5), 0.05f, out _));
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(55f, false)]
    public void RampIsWalkableOnlyWithinTheMaxSlope(float degrees, bool walkable)
    {
        // A ramp rising toward +x from the lower floor; its middle is 1 unit up.
        float angle = degrees * MathF.PI / 180f;
        // The box takes half extents, so its tilted top lies 0.1 / cos(angle) above the centre,
        // measured vertically. Lowering the centre by that much puts the top at y = 1 over x = 5;
        // at 30 degrees the centre is at about 0.885.
        var ramp = new NavBox(new Vector3(5, 1f - 0.1f / MathF.Cos(angle), 2), new Vector3(3, 0.1f, 1.5f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle), Walkable: true);
        // The floor at y = -5 is far outside the 0.15 search, so a hit can only come from the
        // ramp.
        var mesh = NavTestGeometry.Floor(0, 0, 10, 4, y: -5f).Add(ramp).Bake();

        bool found = mesh.FindNearestPoint(new Vector3(5, 1, 2), 0.15f, out var point);

        Assert.Equal(walkable, found);
        if (found)
            Assert.Equal(1f, point.Position.Y, 1);
    }

    [Fact]
    public void TriangleMeshFloorIsWalkable()
    {
        // By the right-hand rule this winding gives normals that point down, yet the quad must
        // still count as floor.
        var vertices = new[] { new Vector3(0, 1, 0), new Vector3(6, 1, 0), new Vector3(6, 1, 6), new Vector3(0, 1, 6) };
        var mesh = new NavGeometry().Add(new NavTriangleMesh(vertices, [0, 1, 2, 0, 2, 3], walkable: true)).Bake();

        Assert.True(mesh.FindNearestPoint(new Vector3(3, 1.2f, 3), 0.3f, out var point));
        Assert.Equal(1f, point.Position.Y, 3);
    }

    [Fact]
    public void GeneratedHouseBakesBothFloorsJoinedByTheStair()
    {
        var geometry = NavTestGeometry.House();
        var mesh = NavMesh.Bake(geometry);

        Assert.InRange(geometry.Boxes.Count, 580, 650);
        Assert.InRange(mesh.LivePolygonCount, 50, 3000);
        Assert.True(mesh.FindNearestPoint(House.GroundFarCorner, 0.2f, out _));
        Assert.True(mesh.FindNearestPoint(House.UpperFarCorner, 0.2f, out _));
        Assert.True(mesh.FindNearestPoint(new Vector3(12.5f, 0, 2.5f), 0.05f, out _), "something overhead blocked the floor of the stair hall");
        var path = mesh.Path(House.GroundFarCorner, House.UpperFarCorner, out var status);
        Assert.Equal(NavPathStatus.Complete, status);
        // Ending at the upper height shows that the stair was climbed.
        Assert.Equal(House.UpperFarCorner.Y, path[^1].Y, 2);
    }

    [Fact]
    public void BakeIsDeterministic()
    {
        var a = NavMesh.Bake(NavTestGeometry.House());
        var b = NavMesh.Bake(NavTestGeometry.House());

        // Compares polygon by polygon, so a mere change of order fails too.
        Assert.Equal(a.Polygons.ToArray(), b.Polygons.ToArray());
    }

    [Fact]
    public void InvalidInputIsRejectedWithTheNameOfTheSetting()
    {
        var geometry = NavTestGeometry.Floor(0, 0, 4, 4);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => NavMesh.Bake(geometry, new NavBuildSettings { CellSize = 0 }));
        Assert.Equal("CellSize", error.ParamName);
        // The box has zero half height. Adding it must succeed, because the refusal is expected
        // from the bake; it comes last since it spoils the shared geometry.
        geometry.Add(new NavBox(Vector3.Zero, new Vector3(1, 0, 1), Quaternion.Identity, Walkable: true));
        Assert.Throws<ArgumentException>(() => NavMesh.Bake(geometry));
    }
}
