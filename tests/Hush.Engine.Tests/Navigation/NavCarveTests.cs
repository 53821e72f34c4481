/*
 * Checks that obstacles can be cut out of a baked mesh and taken back at run time. The tests bake
 * two rooms joined by two doors, block the near one and watch which way the path from Start to
 * Goal goes. A corner beyond x = 8 is the sign of the far door, as the direct way stays near x =
 * 1.5. AddObstacle returns a handle that RemoveObstacle needs later, and each test works on a mesh
 * of its own because carving changes it.
 */
using System.Numerics;
using Hush.Engine.Navigation;
using Hush.Tests.Support;

namespace Hush.Tests.Navigation;

public class NavCarveTests
{
    // A wall across the floor at z = 5 with a near door at x 1..2 and a far one at x 8..9.
    private static NavMesh TwoDoorRooms() => NavTestGeometry.Floor(0, 0, 10, 10)
        .Block(0, 4.9f, 1, 5.1f)
        .Block(2, 4.9f, 8, 5.1f)
        .Block(9, 4.9f, 10, 5.1f)
        .Bake();

    /// <summary>
    /// Fills the near opening from side to side but is thinner than the wall, 0.1 against 0.2.
    /// </summary>
    private static readonly NavBox NearDoor = NavBox.FromMinMax(new Vector3(1, 0, 4.95f), new Vector3(2, 2.1f, 5.05f), walkable: false);
    /// <summary>
    /// Start and Goal face each other through the middle of the near door, so the open path is a
    /// straight line of 6 units.
    /// </summary>
    private static readonly Vector3 Start = new(1.5f, 0, 2);
    private static readonly Vector3 Goal = new(1.5f, 0, 8);

    [Fact]
    public void CarvedDoorSendsThePathTheOtherWayAndRemovingItReopensTheShortWay()
    {
        var mesh = TwoDoorRooms();
        float open = mesh.Path(Start, Goal, out _).Length();

        int door = mesh.AddObstacle(NearDoor);
        var around = mesh.Path(Start, Goal, out var status);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Contains(around, p => p.X > 8f);
        Assert.True(around.Length() > open + 10f);

        Assert.True(mesh.RemoveObstacle(door));
        Assert.Equal(open, mesh.Path(Start, Goal, out _).Length(), 3);
    }

    [Fact]
    public void CarvingIsLocalAndUndoneExactly()
    {
        var mesh = TwoDoorRooms();
        // A snapshot is needed, since the mesh is about to be carved.
        var before = mesh.Polygons.ToArray();
        int version = mesh.Version;

        int door = mesh.AddObstacle(NearDoor);
        int changed = 0;
        var carved = mesh.Polygons;
        // Comparing by index counts on untouched polygons keeping their slots while carving.
        for (int i = 0; i < before.Length; i++)
        {
            if (!carved[i].Equals(before[i]))
                changed++;
        }

        Assert.NotEqual(version, mesh.Version);
        // Something must change, but no more than half of the old polygons, or the carving would
        // not be local.
        Assert.InRange(changed, 1, before.Length / 2);
        mesh.RemoveObstacle(door);
        // Passes only when the middle of the doorway is found on the mesh again.
        Assert.False(mesh.FindNearestPoint(new Vector3(1.5f, 0, 5), 0.05f, out _) == false);
        // The handle is spent after the first removal, so a second one reports false.
        Assert.False(mesh.RemoveObstacle(door));
    }

    [Fact]
    public void OverlappingObstaclesKeepTheDoorClosedUntilBothAreGone()
    {
        var mesh = TwoDoorRooms();
        int door = mesh.AddObstacle(NearDoor);
        // The bar spans x 1.2 to 1.8 and leaves only 0.2 free on each side, too narrow for the
        // agent, so it closes the door by itself.
        int bar = mesh.AddObstacle(NavBox.FromMinMax(new Vector3(1.2f, 0, 4.8f), new Vector3(1.8f, 1f, 5.2f), walkable: false));

        mesh.RemoveObstacle(door);
        Assert.Contains(mesh.Path(Start, Goal, out _), p => p.X > 8f);

        mesh.RemoveObstacle(bar);
        Assert.DoesNotContain(mesh.Path(Start, Goal, out _), p => p.X > 8f);
    }

    [Fact]
    public void ManyDoorTogglesLeaveTheMeshAsItWas()
    {
        var mesh = TwoDoorRooms();
        var before = mesh.Path(Start, Goal, out _);
        // Taken before any toggle, as the base for the growth limit below.
        int store = mesh.EdgeStoreLength;

        for (int i = 0; i < 2000; i++)
            mesh.RemoveObstacle(mesh.AddObstacle(NearDoor));

        Assert.Equal(before, mesh.Path(Start, Goal, out _));
        // Edges left behind by each of the 2000 toggles would pass this limit, so the space has to
        // be reused or compacted.
        Assert.True(mesh.EdgeStoreLength <= store * 2, $"edge store grew from {store} to {mesh.EdgeStoreLength}");
        // Carving must still work after the long run, not just leave the open mesh intact.
        int door = mesh.AddObstacle(NearDoor);
        Assert.Contains(mesh.Path(Start, Goal, out _), p => p.X > 8f);
        mesh.RemoveObstacle(door);
    }

    [Fact]
    public void CarvingAndRestoringADoorAllocatesNothingOnceWarm()
    {
        var mesh = TwoDoorRooms();
        // These rounds let internal buffers reach their working size before the measurement.
        for (int i = 0; i < 10; i++)
            mesh.RemoveObstacle(mesh.AddObstacle(NearDoor));

        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 50; i++)
                mesh.RemoveObstacle(mesh.AddObstacle(NearDoor));
        }));
    }

    [Fact]
    public void CarvingBothDoorsMakesTheGoalUnreachable()
    {
        var mesh = TwoDoorRooms();
        mesh.AddObstacle(NearDoor);
        mesh.AddObstacle(NavBox.FromMinMax(new Vector3(8, 0, 4.95f), new Vector3(9, 2.1f, 5.05f), walkable: false));

        var path = mesh.Path(Start, Goal, out var status);

        Assert.Equal(NavPathStatus.Partial, status);
        // The partial path has to stop on the start's side of the wall.
        Assert.True(path[^1].Z < 5f);
    }

    [Fact]
    public void ObstacleAboveTheAgentsHeadDoesNotCarve()
    {
        var mesh = TwoDoorRooms();

        // The underside at 2.5 leaves more headroom than the 2.0 that the bake tests accept as
        // walkable.
        mesh.AddObstacle(NavBox.FromMinMax(new Vector3(1, 2.5f, 4.95f), new Vector3(2, 2.8f, 5.05f), walkable: false));

        Assert.DoesNotContain(mesh.Path(Start, Goal, out _), p => p.X > 8f);
    }
}
