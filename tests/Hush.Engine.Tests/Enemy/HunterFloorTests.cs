/*
 * Runs the hunters on a complete level with its doors, sounds, animators and noise box, where
 * other tests use a bare rig. Each test makes its own Floor, which loads the scene and steps past
 * the opening, then moves hunters and player to where the case begins and steps on. Results are
 * read from the components and from the harness's trace and log. Where one hunter is enough, the
 * second is switched off so that it cannot open doors, make sounds or see the player.
 */
using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.Core;
using Hush.Engine.Navigation;
using Hush.Game.Enemy;
using Hush.Game.Interact.Doors;
using Hush.Game.Player;
using Hush.Tests.Harness;

namespace Hush.Tests.Enemy;

// The test floor as the window and the runner load it, run headless frame by frame.
public class HunterFloorTests
{
    /// <summary>
    /// Climbs from the test binaries towards the root until a content folder holds the scene, so it
    /// does not depend on how deep the build output lies. A content folder without the scene is
    /// passed over.
    /// </summary>
    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes", "hunter-floor.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/scenes/hunter-floor.json not found above the test binaries.");
    }

    private sealed class Floor : IDisposable
    {
        /// <summary>
        /// The fixed seed makes the random choices repeat from run to run. The frame length of 1/30
        /// s is what the factors of 30 in these tests stand for.
        /// </summary>
        public readonly GameHarness H = new(frameSeconds: 1f / 30f, seed: 3);

        public Floor()
        {
            H.LoadFile(Path.Combine(ContentFolder(), "scenes", "hunter-floor.json"));
            // The level's start: 3 s under the fade, then the respawn frees the player and sets the hunters off.
            H.Step(3 * 30 + 1);
        }

        public Game.Enemy.Enemy Hunter => Named<Game.Enemy.Enemy>("Hunter");
        public Game.Enemy.Enemy Hunter2 => Named<Game.Enemy.Enemy>("Hunter2");
        public PlayerController Player => H.Find<PlayerController>();

        /// <summary>
        /// Fails with the type and path when the object or component is missing, rather than with a
        /// null further on.
        /// </summary>
        public T Named<T>(string path) where T : class => H.Scene.FindPath(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

        /// <summary>
        /// Rounds to the nearest frame, so a float product just under a whole number does not lose
        /// one.
        /// </summary>
        public void Seconds(float seconds) => H.Step((int)MathF.Round(seconds * 30f));

        /// <summary>
        /// Anything above or below Info counts, so a warning fails the test as an error does.
        /// </summary>
        public void NoErrors() => Assert.DoesNotContain(H.Log.Lines, l => l.Level != LogLevel.Info);

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void TheFloorLoadsAndBothHuntersSetOffOnPatrol()
    {
        using var f = new Floor();
        var start1 = f.Hunter.Object.Position;
        var start2 = f.Hunter2.Object.Position;
        f.Seconds(2f);
        f.NoErrors();
        // Above 0 means a waypoint has been chosen: -1 stands for none, and entry 0 is not picked.
        Assert.True(f.Hunter.WpID > 0 && f.Hunter2.WpID > 0);
        Assert.True(Vector3.Distance(start1, f.Hunter.Object.Position) > 1f);
        Assert.True(Vector3.Distance(start2, f.Hunter2.Object.Position) > 1f);
        Assert.Equal("Walk", f.Hunter.GetComponent<Animator>()!.CurrentStateName);

        // The walk clip's footfalls play the hunters' steps through their own sources, never the list's first.
        var steps = f.H.Trace.OfKind("sound").Where(e => ((string?)e["clip"])!.StartsWith("footstep", StringComparison.Ordinal) && Equals(e["volume"], 0.9f)).ToList();
        // Without this count the check below would pass on an empty list.
        Assert.True(steps.Count >= 4, $"{steps.Count} hunter steps");
        Assert.DoesNotContain(steps, e => (string?)e["clip"] == "footstep_wood_1");
    }

    /// <summary>
    /// Drops the height, because the player is placed at 1 while stored points may have been
    /// snapped to the floor.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// The yaw is in degrees and -90 faces -X: from (6, 0, 6) the hunter then sees a player at (2,
    /// 1, 6).
    /// </summary>
    private static void Place(Game.Enemy.Enemy hunter, Vector3 at, float yaw)
    {
        hunter.GetComponent<NavMeshAgent>()!.Warp(at);
        hunter.Object.Rotation = Rotations.FromEuler(0f, yaw, 0f);
    }

    [Fact]
    public void AHunterOpensTheClosedDoorInItsWayAndNeverClosesIt()
    {
        using var f = new Floor();
        f.Hunter2.Object.SetActive(false);
        f.Player.Object.Position = new Vector3(-6f, 1f, 6f); // out of sight, in the north-west room
        var door = f.Named<Door>("DoorPlain");
        f.H.Step();
        Place(f.Hunter, new Vector3(3f, 0f, -5f), -90f);
        f.Hunter.CallEnemy(new Vector3(-5f, 0f, -5f)); // a noise beyond the door

        f.Seconds(3f);
        Assert.Equal(1, door.state); // opened from side A, the east face it walked up to
        f.Seconds(5f);
        // It started at x 3 and is now past -2, so it has gone through the doorway, and the door
        // is still open behind it.
        Assert.True(f.Hunter.Object.Position.X < -2f, $"hunter at {f.Hunter.Object.Position}");
        Assert.Equal(1, door.state);
        f.NoErrors();
    }

    [Fact]
    public void AtTheLockedDoorTheHunterRattlesItOverAndOverAndItsTextShows()
    {
        using var f = new Floor();
        f.Hunter2.Object.SetActive(false);
        var points = f.Hunter.wayPoints!;
        // With two waypoints the hunter only walks to the second, so it keeps coming back to the
        // locked door.
        f.Hunter.wayPoints = [points[0], f.H.Scene.FindPath("WayPoints/AtLockedDoor")!];
        var door = f.Named<Door>("DoorLocked");
        var text = f.H.Scene.FindPath("HUD/LockedText")!;
        bool textShown = false;
        for (int i = 0; i < 30 * 8; i++)
        {
            f.H.Step();
            // Looked at after each frame, since the text may be gone again by the end of the 8 s.
            textShown |= text.ActiveSelf;
        }
        int rattles = f.H.Trace.OfKind("sound").Count(e => (string?)e["clip"] == "door_rattle");
        // Several rattles show that the hunter tries again after the first failure, while the
        // state of 0 below shows that no try opened the door.
        Assert.True(rattles >= 3, $"{rattles} rattles");
        Assert.True(textShown);
        Assert.Equal(0, door.state);
        Assert.True(f.Hunter.Object.Position.X > 0.3f); // the carved doorway kept it out
    }

    [Fact]
    public void TheHunterSeesThePlayerInTheOpenChasesAndFollowsHimBehindAWall()
    {
        using var f = new Floor();
        f.Hunter2.Object.SetActive(false);
        f.H.Step();
        Place(f.Hunter, new Vector3(6f, 0f, 6f), -90f);
        f.Player.Object.Position = new Vector3(2f, 1f, 6f);
        f.H.Step(2);
        Assert.True(f.Hunter.seePlayer);

        // Through the locked door's wall into the north-west room: out of sight, still followed for lostTime.
        var hidden = new Vector3(-3f, 1f, 6f);
        f.Player.Object.Position = hidden;
        f.H.Step(2);
        Assert.False(f.Hunter.seePlayer);
        Assert.True(f.Hunter.ChasePlayer);
        // During the follow the agent is sent to the player's true position although the wall
        // hides him.
        Assert.Equal(f.Player.Object.Position, f.Hunter.GetComponent<NavMeshAgent>()!.Destination);
        f.Seconds(f.Hunter.lostTime);
        Assert.False(f.Hunter.ChasePlayer);
        Assert.True(Vector3.Distance(Flat(hidden), Flat(f.Hunter.LastSawPoint)) < 1.01f);
        f.NoErrors();
    }

    [Fact]
    public void AWaypointBehindTheLockedAndTheBoardedDoorIsReportedWhenTheLevelStarts()
    {
        using var f = new Floor();
        var points = f.Hunter.wayPoints!;
        // The south-west room lies behind the plain door, closed but not locked: it counts as reachable.
        f.Hunter.wayPoints = [points[0], f.H.Scene.FindPath("WayPoints/SouthWest")!, f.H.Scene.FindPath("WayPoints/NorthWest")!];
        // The points were replaced after the level had started, and one frame is enough to check
        // and report the new ones.
        f.H.Step();

        // The single warning is about entry 2, so entry 1 behind the closed but unlocked door
        // raised none.
        var warning = Assert.Single(f.H.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("object 'Hunter', component Enemy, field wayPoints[2] ('WayPoints/NorthWest'): cannot be reached from the hunter's start", warning.Message);
    }

    [Fact]
    public void TheNoiseMakerCallsTheFirstHunterToItsBox()
    {
        using var f = new Floor();
        f.Player.Object.Position = new Vector3(-6f, 1f, 6f);
        // The script makes the call 10 frames from now, and the 11 steps that follow take the run
        // just past it.
        f.H.SetScript($"{f.H.Frame + 10} call EnemyCall.CallEnemy");
        f.H.Step(11);
        var box = f.H.Scene.FindPath("NoiseBox")!.Position;
        // The call may move the point by up to 1 to put it on the mesh, and the last 0.01 is for
        // rounding.
        Assert.True(Vector3.Distance(Flat(box), Flat(f.Hunter.LastSawPoint)) < 1.01f, $"{f.Hunter.LastSawPoint}");
        Assert.Equal(Vector3.Zero, f.Hunter2.LastSawPoint);
        // The call shows in the trace when it is made, not only once the hunter gets there.
        var traced = f.H.Trace.OfKind("hunter").Last(e => (string?)e["object"] == "Hunter");
        // The trace holds the point as text with two decimals, so the expected value is formatted
        // the same way, with a dot whatever the machine's culture.
        Assert.Equal(FormattableString.Invariant($"{f.Hunter.LastSawPoint.X:0.00} {f.Hunter.LastSawPoint.Y:0.00} {f.Hunter.LastSawPoint.Z:0.00}"), (string?)traced["lastSawPoint"]);

        bool lookedAround = false;
        // Stops at the first frame of the look-around, because SearchState goes back to 0 when it
        // ends; 20 s is the limit for getting there.
        for (int i = 0; i < 30 * 20 && !lookedAround; i++)
        {
            f.H.Step();
            lookedAround = f.Hunter.SearchState == 1;
        }
        Assert.True(lookedAround);
        // The search starts within 2 of the stored point, which can lie a little off the box
        // itself, hence 2.5.
        Assert.True(Vector3.Distance(Flat(box), Flat(f.Hunter.Object.Position)) < 2.5f);
        // Gives the animator a second to get from walking into the look-around state.
        f.Seconds(1f);
        Assert.Equal("Look", f.Hunter.GetComponent<Animator>()!.CurrentStateName);
        f.NoErrors();
    }
}
