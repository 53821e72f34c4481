/*
 * Checks how the hunter walks between waypoints, goes to noises and looks around, by stepping a
 * HunterRig one frame at a time. Each test builds its own rig, and in the patrol cases the first
 * frame chooses a waypoint, so the tests run it before they act. PlaceHunter then skips the walk,
 * and the next frame shows the arrival. Progress is read from WpID (-1 between choices),
 * SearchState (1 while looking around), LastSawPoint (zero when there is none), Destination and
 * PendingRoutines. Since entry 0 is never chosen, a rig with two waypoints has a certain target:
 * entry 1.
 */
using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Tests.Enemy;

public class EnemyPatrolTests
{
    // Far behind the hunter and out of reach: never seen, never noticed.
    private static readonly Vector3 Away = new(0f, HunterRig.PlayerHeight, -60f);

    /// <summary>
    /// Whole frames in a span, cut down, not rounded. A wait begun in one frame is expected to end
    /// exactly this many frames later, so the tests run one frame fewer, check that it still holds,
    /// then run the last.
    /// </summary>
    private static int FramesOf(float seconds) => (int)(seconds / HunterRig.Dt);

    [Fact]
    public void AtAWaypointItWaitsPatrolTimeFromTheFrameOfArrival()
    {
        var rig = new HunterRig(Away, new(0f, 0f, 50f), new(10f, 0f, 0f));
        rig.Frame();
        Assert.Equal(1, rig.Hunter.WpID);
        Assert.Equal(rig.WayPoints[1].Position, rig.Destination);
        rig.Frames(3); // walking, not there yet
        Assert.Equal(0, rig.PendingRoutines);

        rig.PlaceHunter(new Vector3(9.6f, 0f, 0f)); // within the stopping distance
        rig.Frame();
        Assert.Equal(rig.Hunter.Object.Position, rig.Destination); // brakes where it stands
        Assert.Equal(1, rig.PendingRoutines);

        // The arrival frame itself began the wait, so one frame short of patrolTime the waypoint
        // must still be held.
        rig.Frames(FramesOf(rig.Hunter.patrolTime) - 1);
        Assert.Equal(1, rig.Hunter.WpID);
        rig.Frame();
        Assert.Equal(-1, rig.Hunter.WpID);

        // The next frame chooses again (with two points always entry 1) and drops the other waits.
        rig.Frame();
        Assert.Equal(1, rig.Hunter.WpID);
        // One and not zero: the hunter still stands 0.4 from entry 1, so the new choice is reached
        // in the same frame and starts its own wait.
        Assert.Equal(1, rig.PendingRoutines);
    }

    [Theory]
    [InlineData(0.3f, true)]  // 0.42 away in 3D
    [InlineData(0.6f, false)] // 0.67 away in 3D, though only 0.3 across the floor
    public void ArrivalIsTestedByTheStraightLineDistanceHeightIncluded(float height, bool arrives)
    {
        var rig = new HunterRig(Away, new(0f, 0f, 50f), new(10f, height, 0f));
        rig.Frame();
        rig.PlaceHunter(new Vector3(9.7f, 0f, 0f));
        rig.Frame();
        Assert.Equal(arrives, rig.PendingRoutines == 1);
        Assert.Equal(arrives, rig.Destination == rig.Hunter.Object.Position);
    }

    // A waypoint a little inside a wall: the path ends at the walkable edge 0.45 from it, and the hunter brakes
    // within its stopping distance of that end, farther than that from the point itself. Its walk is done there.
    [Fact]
    public void AWaypointJustOffTheWalkableFloorIsReachedAtTheEndOfItsPath()
    {
        var rig = new HunterRig(Away, new(0f, 0f, 50f), new(10.45f, 0f, 0f));
        rig.AddWall(new(10.3f, 0f, -2f), new(11f, 3f, 2f));
        rig.AddFloor();
        bool movedOn = false;
        // The 12 seconds must cover both the walk and the wait after it, as WpID returns to -1
        // only when the wait ends. The first frame is left out so that only a -1 after the walk
        // has begun counts.
        for (int i = 0; i < FramesOf(12f) && !movedOn; i++)
        {
            rig.Frame();
            movedOn = i > 0 && rig.Hunter.WpID == -1;
        }
        Assert.True(movedOn, $"stood at {rig.Hunter.Object.Position}, {rig.Agent.RemainingDistance:0.00} short of its path's end");
        // Proves the case was really met: by straight-line distance to the waypoint the hunter has
        // not arrived, so only the end of its path can have started the wait.
        Assert.True(Vector3.Distance(rig.Hunter.Object.Position, rig.WayPoints[1].Position) > rig.Agent.StoppingDistance);
    }

    [Fact]
    public void TheChoiceNeverPicksEntryZero()
    {
        // All points within the stopping distance: each choice is reached at once and ends a frame later.
        var rig = new HunterRig(Away, new(0f, 0f, 0f), new(0.1f, 0f, 0f), new(0.2f, 0f, 0f), new(0.3f, 0f, 0f));
        // A wait of one frame frees the hunter for a new choice almost at once, which gives many
        // choices in the 400 frames.
        rig.Hunter.patrolTime = HunterRig.Dt;
        var picked = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            rig.Frame();
            if (rig.Hunter.WpID != -1) picked.Add(rig.Hunter.WpID);
        }
        // Checks both sides: 0 never came up, and 1, 2 and 3 each did at least once. The set has
        // no order of its own, hence the sort.
        Assert.Equal([1, 2, 3], picked.Order());
    }

    /// <summary>
    /// A hunter already on its way to entry 1, which at x 40 is too far to be reached while a test
    /// deals with its noise.
    /// </summary>
    private static HunterRig WalkingToAFarWaypoint()
    {
        var rig = new HunterRig(Away, new(0f, 0f, 50f), new(40f, 0f, 0f));
        rig.Frame();
        return rig;
    }

    [Fact]
    public void AReachedPointStartsALookAroundThatEndsInPatrol()
    {
        var rig = WalkingToAFarWaypoint();
        var noise = new Vector3(6f, 0f, 0f);
        rig.Hunter.CallEnemy(noise);
        rig.Frame();
        Assert.Equal(noise, rig.Destination);
        Assert.Equal(1, rig.Hunter.WpID); // the waypoint is kept, the noise comes first

        rig.PlaceHunter(new Vector3(4.1f, 0f, 0f)); // 1.9 from the point
        rig.Frame();
        Assert.Equal(1, rig.Hunter.SearchState);
        Assert.True(rig.Patrol);
        Assert.Equal(Vector3.Zero, rig.Hunter.LastSawPoint);
        Assert.Equal(rig.Hunter.Object.Position, rig.Destination);

        rig.Frames(FramesOf(rig.Hunter.patrolTime) - 1);
        Assert.True(rig.Patrol);
        rig.Frame();
        Assert.Equal(0, rig.Hunter.SearchState);
        Assert.False(rig.Patrol);
        // The end of the look-around also drops the waypoint kept since before the noise, so the
        // next frame makes a fresh choice.
        Assert.Equal(-1, rig.Hunter.WpID);
        rig.Frame();
        Assert.Equal(rig.WayPoints[1].Position, rig.Destination);
    }

    [Fact]
    public void ThePointMustBeWithinTwoWhateverTheStoppingDistance()
    {
        var rig = WalkingToAFarWaypoint();
        // The hunter will be 6 - 3.9 = 2.1 from the point: inside this stopping distance but
        // outside the fixed 2, so the look-around must not start.
        rig.Agent.StoppingDistance = 3f;
        rig.Hunter.CallEnemy(new Vector3(6f, 0f, 0f));
        rig.PlaceHunter(new Vector3(3.9f, 0f, 0f)); // 2.1 away
        rig.Frames(3);
        Assert.Equal(0, rig.Hunter.SearchState);
        Assert.Equal(new Vector3(6f, 0f, 0f), rig.Hunter.LastSawPoint);
    }

    [Fact]
    public void ANoiseDuringALookAroundSendsItAtOnceAndTheOldWaitStillEndsOnTime()
    {
        var rig = WalkingToAFarWaypoint();
        rig.Hunter.CallEnemy(new Vector3(1f, 0f, 0f));
        rig.Frame(); // looks around where it stands
        Assert.Equal(1, rig.Hunter.SearchState);
        double lookEnds = rig.Time + rig.Hunter.patrolTime;

        rig.Frames(3);
        Assert.True(rig.Patrol);
        var noise = new Vector3(-12f, 0f, 0f);
        rig.Hunter.CallEnemy(noise);
        // Checked before any frame runs: the call itself ends the search state, while the
        // animation flag waits for the next frame.
        Assert.Equal(0, rig.Hunter.SearchState);
        rig.Frame();
        Assert.Equal(noise, rig.Destination);
        Assert.False(rig.Patrol); // giving the destination ends the look-around animation

        // Stops one frame before the old wait is due. The noise does not cancel that wait, so it
        // must survive until then and be cleared by the very next frame, though the hunter is
        // still walking to it.
        while (rig.Time + HunterRig.Dt < lookEnds)
        {
            rig.Frame();
            Assert.Equal(noise, rig.Hunter.LastSawPoint);
        }
        rig.Frame();
        Assert.Equal(lookEnds, rig.Time, 6);
        Assert.Equal(Vector3.Zero, rig.Hunter.LastSawPoint); // the noise is given up
        rig.Frame();
        Assert.Equal(rig.WayPoints[1].Position, rig.Destination);
    }

    [Fact]
    public void ANoiseIsIgnoredWhileThePlayerIsInSight()
    {
        var rig = new HunterRig(new Vector3(0f, HunterRig.PlayerHeight, 6f), new(0f, 0f, 50f), new(40f, 0f, 0f));
        // Keeps noticing out of the test, so that only sight can explain the chase.
        rig.Player.playerMoving = false;
        rig.Frame();
        rig.Hunter.CallEnemy(new Vector3(-12f, 0f, 0f));
        rig.Frame();
        Assert.Equal(Vector3.Zero, rig.Hunter.LastSawPoint);
        Assert.Equal(rig.Player.Object.Position, rig.Destination);
    }

    [Fact]
    public void AfterTheFollowItSearchesTheLastPointAndOnlyThenPatrols()
    {
        var rig = new HunterRig(new Vector3(0f, HunterRig.PlayerHeight, 6f), new(0f, 0f, 50f), new(40f, 0f, 0f));
        rig.Player.playerMoving = false;
        rig.Frame();
        rig.AddWall(new(-30f, 0f, 3f), new(30f, 3f, 3.2f));
        // One frame to lose sight and start the follow, then lostTime for it to run out.
        rig.Frames(FramesOf(rig.Hunter.lostTime) + 1);
        Assert.False(rig.Hunter.ChasePlayer);
        // The player was in sight from the first frame, so no waypoint has been chosen yet.
        Assert.Equal(-1, rig.Hunter.WpID); // searchPlayer holds the patrol back

        rig.PlaceHunter(new Vector3(0f, 0f, 7f)); // past the point, the player behind it
        rig.Frame();
        Assert.Equal(1, rig.Hunter.SearchState);
        rig.Frames(FramesOf(rig.Hunter.patrolTime));
        Assert.False(rig.Hunter.SearchPlayerFlag);
        rig.Frame();
        Assert.Equal(1, rig.Hunter.WpID);
    }

    [Theory]
    [InlineData(0.8f, true)]  // within 1.0 of the mesh: the call snaps it
    [InlineData(1.3f, false)] // beyond 1.0: the call keeps it, the walk snaps it within 1.5
    public void NoisePointsSnapToTheMeshWithinOneAndTheWalkWithinOneAndAHalf(float height, bool snappedByTheCall)
    {
        var rig = WalkingToAFarWaypoint();
        rig.AddFloor();
        rig.Hunter.CallEnemy(new Vector3(8f, height, 3f));
        // Without a snap the height stays at 0.8 or 1.3, far above the 0.2 limit, so this tells
        // whether the call moved the point before any frame ran.
        Assert.Equal(snappedByTheCall, MathF.Abs(rig.Hunter.LastSawPoint.Y) < 0.2f);
        rig.Frame();
        Assert.True(MathF.Abs(rig.Hunter.LastSawPoint.Y) < 0.2f, $"{rig.Hunter.LastSawPoint}");
        // The snap must be downwards only and not shift the point across the floor.
        Assert.Equal(8f, rig.Hunter.LastSawPoint.X, 2);
        Assert.Equal(rig.Hunter.LastSawPoint, rig.Destination);
    }

    [Fact]
    public void WhileTheAgentIsOffNoDestinationIsGivenAndTheLookAroundAnimationStays()
    {
        var rig = WalkingToAFarWaypoint();
        rig.Hunter.CallEnemy(new Vector3(1f, 0f, 0f));
        rig.Frame();
        Assert.True(rig.Patrol);
        var standing = rig.Destination;

        rig.Agent.Enabled = false;
        rig.Hunter.CallEnemy(new Vector3(-12f, 0f, 0f));
        rig.Frame();
        // With the agent on, a new noise clears this flag as the destination is given. Here none
        // is given, so both stay as they were.
        Assert.True(rig.Patrol);
        Assert.Equal(standing, rig.Destination);
    }

    // A walled-off room around (-8, 0, 0): on the mesh, but out of the hunter's reach.
    private static void AddSealedRoom(HunterRig rig)
    {
        // Four walls 0.2 thick and 3 high that meet at the corners, so the room has no gap. Its
        // side nearest the hunter's start has its outer face at x -4, which the tests below rely
        // on.
        rig.AddWall(new(-12f, 0f, -4f), new(-11.8f, 3f, 4f));
        rig.AddWall(new(-4.2f, 0f, -4f), new(-4f, 3f, 4f));
        rig.AddWall(new(-12f, 0f, -4.2f), new(-4f, 3f, -4f));
        rig.AddWall(new(-12f, 0f, 4f), new(-4f, 3f, 4.2f));
        rig.AddFloor();
    }

    [Fact]
    public void APointItCannotReachIsSearchedFromAsNearAsItGetsThenItPatrols()
    {
        var rig = new HunterRig(Away, new(0f, 0f, 50f), new(6f, 0f, 0f));
        AddSealedRoom(rig);
        rig.Frame();
        rig.Hunter.CallEnemy(new Vector3(-8f, 0f, 0f));

        int frames = 0;
        while (rig.Hunter.SearchState == 0 && frames++ < FramesOf(15f)) rig.Frame();
        Assert.Equal(1, rig.Hunter.SearchState);
        // Just outside the near wall, at least 4 from the point at x -8. The rule of being within
        // 2 cannot have started this look-around; the end of the reachable path did.
        Assert.True(rig.Hunter.Object.Position.X > -4f && rig.Hunter.Object.Position.X < -3f, $"looks around at {rig.Hunter.Object.Position}");
        Assert.Equal(Vector3.Zero, rig.Hunter.LastSawPoint);
        rig.Frames(FramesOf(rig.Hunter.patrolTime) + 1);
        Assert.Equal(rig.WayPoints[1].Position, rig.Destination);
    }

    [Fact]
    public void AWaypointItCannotReachIsReportedOnceAndPassedOver()
    {
        // Entry 1 lies in the sealed room and entry 2 in the open, so the choice can fall on
        // either.
        var rig = new HunterRig(Away, new(0f, 0f, 50f), new(-8f, 0f, 0f), new(6f, 0f, 0f));
        AddSealedRoom(rig);
        var log = new MemoryLogSink();
        // Added before the first frame, so a warning given at the first choice is caught too.
        rig.App.Log.AddSink(log);

        int reached = 0, longestStand = 0, standing = 0; // frames
        var last = rig.Hunter.Object.Position;
        for (int i = 0; i < FramesOf(40f); i++)
        {
            rig.Frame();
            if (rig.Hunter.WpID == 2 && rig.PendingRoutines > 0 && rig.Destination == rig.Hunter.Object.Position) reached++;
            // Standing at the open waypoint is its wait (again and again when it chooses it again); anywhere else it walks.
            bool away = Vector3.Distance(rig.Hunter.Object.Position, rig.WayPoints[2].Position) > rig.Agent.StoppingDistance;
            // Counts frames in a row with under 0.01 of movement away from the open waypoint.
            // Moving, or being at that waypoint, sets it back to 0.
            standing = away && Vector3.Distance(last, rig.Hunter.Object.Position) < 0.01f ? standing + 1 : 0;
            longestStand = Math.Max(longestStand, standing);
            last = rig.Hunter.Object.Position;
        }

        var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        // The 40 seconds leave room for many choices, yet the sealed waypoint may be reported only
        // once.
        var warning = Assert.Single(warnings);
        Assert.Contains("object 'Hunter', component Enemy, field wayPoints[1] ('WayPoint1'): cannot be reached from the hunter's start", warning);
        Assert.True(reached > 0, "never reached the open waypoint");
        // Two still frames are allowed for passing from one choice to the next; a wait of
        // patrolTime outside the sealed room would go far beyond that.
        Assert.True(longestStand <= 2, $"stood {longestStand * HunterRig.Dt} s away from the waypoint");
    }
}
