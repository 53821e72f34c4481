/*
 * Feeds the hunter data at the edge of what it can use: too few waypoints, a player at its own
 * position and a footstep list with one entry. Each test checks that it does nothing harmful and
 * that its state stays defined.
 */
using System.Numerics;

namespace Hush.Tests.Enemy;

// Level data the hunter cannot use as given: it must keep running, not throw every frame.
public class EnemyLevelFaultTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void WithFewerThanTwoWaypointsTheHunterStandsInsteadOfFailing(int count)
    {
        // A new array holds zero vectors, so a count of 1 gives a single waypoint at the origin.
        var points = new Vector3[count];
        var rig = new HunterRig(new Vector3(0f, HunterRig.PlayerHeight, -60f), points);
        rig.Frames(5); // the rig fails on any logged error
        // -1 means no waypoint has been chosen.
        Assert.Equal(-1, rig.Hunter.WpID);
    }

    [Fact]
    public void APlayerStandingExactlyAtTheHuntersPositionIsNotSeenByARayWithNoDirection()
    {
        // Both stand at the origin, so the vector between them has zero length and cannot be
        // normalised into a direction.
        var rig = new HunterRig(Vector3.Zero, new(0f, 0f, 50f), new(40f, 0f, 0f));
        rig.Frame();
        Assert.False(rig.Hunter.PlayerRaycast());
    }

    [Fact]
    public void FootstepsNeverPlayEntryZeroAndOneClipIsNotEnough()
    {
        var rig = new HunterRig(new Vector3(0f, HunterRig.PlayerHeight, -60f), new(0f, 0f, 50f), new(40f, 0f, 0f));
        var steps = new[] { Doors.DoorRig.Sound("s0"), Doors.DoorRig.Sound("s1"), Doors.DoorRig.Sound("s2") };
        rig.Hunter.footSteps = steps;
        // Many plays, so that both usable entries turn up and entry 0 would show if it were ever
        // picked.
        for (int i = 0; i < 200; i++) rig.Hunter.FootStepPlay();
        rig.Frame();
        var shots = rig.Audio.Started;
        Assert.Equal(["s1", "s2"], shots.Select(c => c.Clip).Distinct().Order());
        Assert.Equal(200, shots.Count);

        rig.Hunter.footSteps = [steps[0]];
        rig.Hunter.FootStepPlay();
        rig.Frame();
        // Still 200: a list holding only entry 0 leaves nothing to play.
        Assert.Equal(200, shots.Count);
    }
}
