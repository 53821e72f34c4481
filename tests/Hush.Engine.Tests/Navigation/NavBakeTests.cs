/*
 * Bakes small hand-built levels and the generated house into navigation meshes and checks which
 * ground comes out walkable. The bake tests chain NavTestGeometry's builders, call Bake, then
 * probe the mesh with nearest-point or path queries whose search radius is small enough to tell
 * one surface from another. One test works a layer lower: it fills a Heightfield with random
 * boxes, builds a CellField from it and compares the cell links with a slow scan, for which
 * Ceiling supplies the clearance. The tests share just Settings, which has to stay at the defaults
 * because bakes without an argument are measured against it.
 */
using System.Numerics;
using Hush.Engine.Navigation;
using Hush.Engine.Navigation.Build;
using Hush.Game.Content.Generated;

namespace Hush.Tests.Navigation;

public class NavBakeTests
{
    private static readonly NavBuildSettings Settings = new();

    [Fact]
    public void OpenFloorIsWalkableUpToTheAgentRadiusFromItsEdge()
    {
        var mesh = NavTestGeometry.Floor(0, 0, 10, 10).Bake();

        Assert.True(mesh.FindNearestPoint(new Vector3(5, 0, 5), 0.01f, out var centre));
        Assert.Equal(0f, centre.Position.Y, 3);
        // The probe reaches x = 0.25 at the most, still inside the strip the bake takes off for
        // the agent's radius, so a hit here means the edge was not eroded.
        Assert.False(mesh.FindNearestPoint(new Vector3(0.2f, 0, 5), 0.05f, out _));
        Assert.True(mesh.FindNearestPoint(new Vector3(0.45f, 0, 5), 0.01f, out _));
        foreach (var polygon in mesh.Polygons)
        {
            // The tolerance of 1e-4 absorbs float rounding; a polygon border that strays further
            // into the margin fails.
            Assert.True(polygon.MinX >= Settings.AgentRadius - 1e-4f && polygon.MaxX <= 10 - Settings.AgentRadius + 1e-4f);
            Assert.True(polygon.MinZ >= Settings.AgentRadius - 1e-4f && polygon.MaxZ <= 10 - Settings.AgentRadius + 1e-4f);
        }
    }

    [Fact]
    public void AnAgentOfNoRadiusWalksTheFloorToItsEdge()
    {
        var mesh = NavTestGeometry.Floor(0, 0, 10, 10).Bake(new NavBuildSettings { AgentRadius = 0f });

        Assert.True(mesh.FindNearestPoint(new Vector3(5, 0, 5), 0.01f, out _));
        Assert.True(mesh.FindNearestPoint(new Vector3(0.05f, 0, 5), 0.01f, out _));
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

        // The two rooms meet only at the gap, so a closed gap leaves the goal unreachable and the
        // status Partial. A gap of 0.5 leaves the wall open from z = 2.75 to 3.25, narrower than
        // an agent of radius 0.3, while 0.9 leaves about 0.3 for its centre.
        var status = mesh.FindPath(new Vector3(2, 0, 3), new Vector3(8, 0, 3), new Vector3[16], out _);

        Assert.Equal(open ? NavPathStatus.Complete : NavPathStatus.Partial, status);
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(2.0f, true)]
    public void GroundUnderACeilingLowerThanTheAgentIsNotWalkable(float ceiling, bool walkable)
    {
        // The slab hangs with its underside at the given height. Its edges are 2 units from the
        // probe at (5, 0, 5), and its top is far outside the 0.05 search, so the answer depends on
        // the headroom alone.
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
        // Half extents are given, so the tilted top lies 0.1 / cos(angle) straight above the
        // centre. Lowering the centre by that much puts the surface at y = 1 over x = 5 for either
        // angle: at 30 degrees the centre sits at about 0.885.
        var ramp = new NavBox(new Vector3(5, 1f - 0.1f / MathF.Cos(angle), 2), new Vector3(3, 0.1f, 1.5f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle), Walkable: true);
        // The floor at y = -5 is 6 units below the probe, so it cannot answer for a ramp that was
        // refused.
        var mesh = NavTestGeometry.Floor(0, 0, 10, 4, y: -5f).Add(ramp).Bake();

        bool found = mesh.FindNearestPoint(new Vector3(5, 1, 2), 0.15f, out var point);

        Assert.Equal(walkable, found);
        if (found)
            Assert.Equal(1f, point.Position.Y, 1);
    }

    [Fact]
    public void TriangleMeshFloorIsWalkable()
    {
        // Both triangles wind the same way, and by the right-hand rule their normals point down;
        // the floor is still expected to be walkable.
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

        // A change to the house generator that moves the box count out of this range fails here,
        // before the mesh is looked at.
        Assert.InRange(geometry.Boxes.Count, 580, 650);
        Assert.InRange(mesh.LivePolygonCount, 50, 3000);
        Assert.True(mesh.FindNearestPoint(House.GroundFarCorner, 0.2f, out _));
        Assert.True(mesh.FindNearestPoint(House.UpperFarCorner, 0.2f, out _));
        Assert.True(mesh.FindNearestPoint(new Vector3(12.5f, 0, 2.5f), 0.05f, out _), "something overhead blocked the floor of the stair hall");
        var path = mesh.Path(House.GroundFarCorner, House.UpperFarCorner, out var status);
        Assert.Equal(NavPathStatus.Complete, status);
        // The last corner is the goal only while the whole path fits the 64 corners that the Path
        // helper allows.
        Assert.Equal(House.UpperFarCorner.Y, path[^1].Y, 2);
    }

    [Fact]
    public void BakeIsDeterministic()
    {
        var a = NavMesh.Bake(NavTestGeometry.House());
        // A bake of a wider level in between leaves its scratch behind for the next bake to reuse.
        NavMesh.Bake(NavTestGeometry.Floor(-20, -20, 40, 40).Block(0, 0, 5, 5, height: 0.3f));
        var b = NavMesh.Bake(NavTestGeometry.House());

        // Elements are compared in order, so the polygon numbering must repeat too. Equal arrays
        // also have equal lengths, which lets the loop below index both meshes by a's count.
        Assert.Equal(a.Polygons.ToArray(), b.Polygons.ToArray());
        for (int i = 0; i < a.Polygons.Length; i++)
            Assert.Equal(a.EdgesOf(i).ToArray(), b.EdgesOf(i).ToArray());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryCellLinksToTheNeighbourWithTheSmallestStepThatLeavesHeadroom(int seed)
    {
        // Stacked platforms of mixed heights: columns of several cells, steps on both sides of the limit, low ceilings.
        var random = new Random(seed);
        // 40 columns of 0.1 cover the 0 to 4 range the box corners are drawn from; boxes may still
        // hang over the far edges. The slope limit is passed as a cosine.
        using var field = new Heightfield(0, 0, 0.1f, 40, 40, MathF.Cos(45 * MathF.PI / 180));
        float[] tops = [0f, 0.2f, 0.35f, 0.45f, 0.8f, 1.9f, 2.1f, 2.3f, 2.6f, 4f];
        for (int i = 0; i < 60; i++)
        {
            float x = random.NextSingle() * 4, z = random.NextSingle() * 4, top = tops[random.Next(tops.Length)];
            // Half the thickness, so slabs are 0.1 to 0.5 thick and leave open space beneath the
            // higher ones.
            float half = 0.05f + random.NextSingle() * 0.2f;
            field.AddBox(NavBox.FromMinMax(new Vector3(x, top - 2 * half, z),
                new Vector3(x + 0.2f + random.NextSingle() * 1.5f, top, z + 0.2f + random.NextSingle() * 1.5f), walkable: true));
        }

        var cells = new CellField(field, Settings);

        int multiStorey = 0;
        for (int cell = 0; cell < cells.Count; cell++)
        {
            int x = cells.X(cell), z = cells.Z(cell);
            int column = cells.Column[cell];
            // The cells of a column lie from ColumnStart[column] up to, but not including,
            // ColumnStart[column + 1]. This counts cells in shared columns, not the columns
            // themselves.
            multiStorey += cells.ColumnStart[column + 1] - cells.ColumnStart[column] > 1 ? 1 : 0;
            for (int d = 0; d < 4; d++)
            {
                // Scanned from this cell's side only, first of equals kept.
                int expected = CellField.NoCell;
                int nx = x + CellField.OffsetX[d], nz = z + CellField.OffsetZ[d];
                // Outside the grid there is nothing to link to, so expected stays NoCell.
                if (nx >= 0 && nz >= 0 && nx < 40 && nz < 40)
                {
                    float bestRise = float.MaxValue;
                    for (int other = cells.ColumnStart[nx + nz * 40]; other < cells.ColumnStart[nx + nz * 40 + 1]; other++)
                    {
                        float rise = MathF.Abs(cells.Y[other] - cells.Y[cell]);
                        // Passing between two cells needs the space from the higher floor to the
                        // lower ceiling. With floors at 0 and 0.2 and ceilings at 2.0 and none,
                        // that is 2.0 - 0.2 = 1.8.
                        float headroom = MathF.Min(Ceiling(field, other, cells), Ceiling(field, cell, cells)) - MathF.Max(cells.Y[other], cells.Y[cell]);
                        if (rise <= Settings.StepHeight && headroom >= Settings.AgentHeight && rise < bestRise)
                        {
                            expected = other;
                            bestRise = rise;
                        }
                    }
                }

                Assert.True(expected == cells.Neighbor(cell, d), $"cell {cell} at ({x}, {z}), direction {d}: {cells.Neighbor(cell, d)}, not {expected}");
            }
        }

        // Without stacked cells there would be no choice between candidates and the comparison
        // above would prove little.
        Assert.True(multiStorey > 0, "no column held two cells");
    }

    // The bottom of the span above a cell's floor, read from the field the cells came from.
    private static float Ceiling(Heightfield field, int cell, CellField cells)
    {
        int column = cells.Column[cell];
        // Spans of a column form a linked list from the lowest up, ended by -1.
        for (int s = field.Heads[column]; s != -1; s = field.Next(s))
        {
            // The exact float comparison works because a cell's Y is expected to be its span's top
            // unchanged; any rounding in between ends in the exception below.
            if (field.Top(s) == cells.Y[cell] && field.IsWalkable(s))
                return field.Next(s) == -1 ? float.MaxValue : field.Bottom(field.Next(s));
        }

        throw new InvalidOperationException($"cell {cell} has no span");
    }

    [Fact]
    public void InvalidInputIsRejectedWithTheNameOfTheSetting()
    {
        var geometry = NavTestGeometry.Floor(0, 0, 4, 4);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => NavMesh.Bake(geometry, new NavBuildSettings { CellSize = 0 }));
        Assert.Equal("CellSize", error.ParamName);
        // A half extent of 0 in y makes the box flat. Add changes the geometry in place, so the
        // valid floor stays and the new box is what gets the bake refused. Assert.Throws wants
        // exactly ArgumentException here, not a derived type.
        geometry.Add(new NavBox(Vector3.Zero, new Vector3(1, 0, 1), Quaternion.Identity, Walkable: true));
        Assert.Throws<ArgumentException>(() => NavMesh.Bake(geometry));
    }
}
