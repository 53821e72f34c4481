/*
 * Checks the conditions for the hunter to catch the player: sight, reach and the canBeCatchen flag
 * must all hold. HunterRig places the player, and the tests set the flags by hand, then step
 * frames and read CatchPlayerState and the player's lock.
 */
using System.Numerics;

namespace Hush.Tests.Enemy;

// The catch itself, with the player's flags set by hand.
public class EnemyCatchTests
{
    [Fact]
    public void APlayerOffTheGroundIsNotCaughtUntilTheFirstFrameHeStandsInReach()
    {
        // The player is 1 unit away with a reach of 1.5, so only the flag holds the catch back.
        var rig = new HunterRig(new Vector3(0f, HunterRig.PlayerHeight, 1f), new(0f, 0f, 50f), new(40f, 0f, 0f));
        rig.Hunter.catchDistance = 1.5f;
        rig.Hunter.catchSound = Doors.DoorRig.Sound("catch");
        rig.Player.canBeCatchen = false;
        rig.Frames(4);
        Assert.True(rig.Hunter.seePlayer);
        Assert.Equal(0, rig.Hunter.CatchPlayerState);
        Assert.False(rig.Player.locked);

        rig.Player.canBeCatchen = true;
        rig.Frame();
        Assert.Equal(1, rig.Hunter.CatchPlayerState);
        Assert.True(rig.Player.locked);
        Assert.False(rig.Agent.Enabled);
        // One more frame, after which the catch sound must have started exactly once.
        rig.Frame();
        Assert.Single(rig.Audio.Started, s => s.Clip == "catch");
    }

    /// <summary>
    /// Reach is 1.2, so 1.4 fails on distance alone and 1.0 fails on hiding alone.
    /// </summary>
    [Theory]
    [InlineData(false, 1.4f)] // seen, but beyond reach
    [InlineData(true, 1.0f)]  // within reach, but hidden
    public void NoCatchWithoutSightAndReach(bool hidden, float distance)
    {
        var rig = new HunterRig(new Vector3(0f, HunterRig.PlayerHeight, distance), new(0f, 0f, 50f), new(40f, 0f, 0f));
        rig.Hunter.catchDistance = 1.2f;
        rig.Player.canBeCatchen = true;
        rig.Hide(hidden);
        rig.Frames(4);
        Assert.Equal(0, rig.Hunter.CatchPlayerState);
        Assert.False(rig.Player.locked);
    }
}
