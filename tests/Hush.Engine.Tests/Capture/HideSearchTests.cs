/*
 * Tests hiding in a bed or chest on the small level that CaptureLevel builds, and what the hunters
 * do about it. A test gets past the start, brings about or rules out sight of the player, calls
 * Interact on the place, and then steps frames until the hunter's state, the player's locks or the
 * life count change. Whether the first hunter saw the player go in decides if a search follows, so
 * the order of sight and hiding matters throughout. Times are read from the game clock, at 60
 * frames a second.
 */
using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.Navigation;

namespace Hush.Tests.Capture;

// Beds and chests: going in and out, and the first hunter's search of a place it saw the player enter.
public class HideSearchTests
{
    // Past the start, with the first hunter watching the player: he hides in the bed or the chest.
    private static CaptureLevel HideWhileSeen(bool chest)
    {
        // The default level has the first hunter 6 units off and facing the player. Sight must
        // come before Interact, since only a hunter that saw him go in searches the place. The
        // caller owns the returned level and disposes it.
        var level = new CaptureLevel();
        level.PastStart();
        level.Until(() => level.Hunter.seePlayer, 1f);
        (chest ? level.Chest : level.Bed).Interact();
        return level;
    }

    [Fact]
    public void SeenGoingIntoABedTheHunterWaitsBesideItAndPullsThePlayerOut()
    {
        using var level = HideWhileSeen(chest: false);
        var hunter = level.Hunter;
        Assert.Same(level.Bed, hunter.PlayerHidePlace);
        Assert.True(level.Player.lockedMovement && level.Player.crouch);

        // The hunter's agent is switched off while it stands waiting, so a disabled agent serves
        // as the sign of arrival.
        level.Until(() => !hunter.GetComponent<NavMeshAgent>()!.Enabled, 10f); // arrived and waiting
        double arrived = level.Time;
        level.Until(() => hunter.CatchPlayerState == 4, hunter.wayPointWaitTime + 1f);
        // The wait beside the bed lasts as long as a waypoint wait; 0.05 s allows three frames of
        // slack.
        Assert.Equal(hunter.wayPointWaitTime, level.Time - arrived, 0.05);
        double pulled = level.Time;

        var spot = level.Bed.enemyPosition!;
        // Compared exactly: the hunter is put on the spot itself, not merely within stopping
        // distance of it.
        Assert.Equal(spot.Position, hunter.Object.Position);
        var animator = hunter.GetComponent<Animator>()!;
        Assert.Equal(level.Bed.enemyAnimationState, animator.GetInteger("HitID"));
        Assert.True(level.Player.cameraAnimation!.IsPlaying(level.Bed.cameraAnimationName));
        Assert.True(level.Player.locked);
        // The look-at values are checked one frame after the catch state changes, once the
        // animator has had a step to take them up.
        level.H.Step();
        Assert.True(hunter.GetComponent<Game.Enemy.IKControl>()!.ikActive);
        Assert.Equal(level.Player.Object.Position, animator.LookAtPosition);
        Assert.Equal(1f, animator.LookAtWeight);

        level.Until(() => level.Fade.IsPlaying("FadeIn"), 5f);
        // Measured from the pull, not from the arrival, so the wait beside the bed is not part of
        // the 4 s.
        Assert.Equal(4.0, level.Time - pulled, 0.05);
        level.Until(() => !level.Player.locked, 6f);
        Assert.False(hunter.GetComponent<Game.Enemy.IKControl>()!.ikActive);
        // The level starts with three lives, and one catch costs one.
        Assert.Equal(2, level.Control.lifeCount);
    }

    [Fact]
    public void SeenGoingIntoAChestTheHunterThrowsItOpenAndStrikes()
    {
        using var level = HideWhileSeen(chest: true);
        var hunter = level.Hunter;
        var lid = level.Chest.hidePlaceAnimation!;
        Assert.True(lid.IsPlaying("ChestClose"));
        // A chest leads to catch state 1 and then 2, where the bed goes to state 4.
        level.Until(() => hunter.CatchPlayerState == 1, 15f);
        Assert.True(lid.IsPlaying("ChestOpen"));
        Assert.True(level.Player.locked);
        // Hiding makes the player crouch; being caught in the chest must stand him up again.
        Assert.False(level.Player.crouch);
        level.Until(() => hunter.CatchPlayerState == 2, 3f);
        Assert.Equal(0, hunter.GetComponent<Animator>()!.GetInteger("HitID"));
        level.Until(() => level.Control.lifeCount == 2, 6f);
    }

    [Theory]
    [InlineData(false)] // nobody sees him
    [InlineData(true)]  // only the second hunter sees him
    public void HidingUnseenByTheFirstHunterBringsNoSearch(bool secondSees)
    {
        // The first hunter looks away from the player; the second stands behind him, looking at him or away.
        using var level = new CaptureLevel(hunterYaw: 0f, hunter2: (new Vector3(0f, 0f, -6f), secondSees ? 0f : 180f));
        // At yaw 0 a hunter faces +Z. The first, at z = 6, therefore looks away from the player at
        // the origin, while the second, at z = -6, looks straight at him; at 180 it looks away
        // too.
        level.PastStart();
        Assert.False(level.Hunter.seePlayer);
        // Confirms the setup before the player hides; otherwise the secondSees case could pass
        // without anyone having seen him.
        Assert.Equal(secondSees, level.Hunter2.seePlayer);
        level.Bed.Interact();
        // Longer than the 10 s the bed test allows a hunter to arrive, so a search wrongly begun
        // would have time to show.
        level.Seconds(12f);
        Assert.Null(level.Hunter.PlayerHidePlace);
        Assert.Null(level.Hunter2.PlayerHidePlace);
        Assert.Same(level.Bed, level.Player.hidePlace);
        Assert.False(level.Player.locked);
        Assert.Equal(3, level.Control.lifeCount);
    }

    [Fact]
    public void LeavingBeforeTheHunterArrivesClearsTheSearch()
    {
        using var level = HideWhileSeen(chest: false);
        // Half a second leaves the hunter still on its way when the player gets out.
        level.Seconds(0.5f);
        level.Tap(KeyCode.Q);
        Assert.Null(level.Player.hidePlace);
        // The hunter notices the empty place in its own update, so it is given one more frame.
        level.H.Step();
        Assert.Null(level.Hunter.PlayerHidePlace);
    }

    [Fact]
    public void UnhideHasItsOwnKeySoOnePressCannotLeaveAndComeBackIn()
    {
        using var level = new CaptureLevel(hunterYaw: 0f);
        level.PastStart();
        var player = level.Player;
        var bed = level.Bed;
        bed.Interact();
        var image = player.imageExitHidePlace!;
        Assert.True(image.Enabled && image.Object.GetChild(0).ActiveSelf); // the unhide image and its key
        // Entering puts the player exactly on the enter place; leaving, below, is checked with a
        // tolerance because frames run after the move.
        Assert.Equal(bed.enterPlace!.Position, player.Object.Position);

        level.Tap(KeyCode.E); // the interaction key leaves nothing
        Assert.Same(bed, player.hidePlace);

        level.Tap(KeyCode.Q);
        Assert.Null(player.hidePlace);
        Assert.Equal(0f, Vector3.Distance(bed.outPlace!.Position, player.Object.Position), 0.05f);
        Assert.False(player.lockedMovement || player.crouch || player.clampByY);
        // The narrow view limits of the hiding place must not outlast it: looking up and down goes
        // back to the full 90 degrees each way.
        Assert.Equal(new Vector2(-90f, 90f), player.clampXaxis);
        Assert.False(image.Enabled || image.Object.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void TheYawWindowCentresOnTheEnterPlacesFacing()
    {
        using var level = new CaptureLevel(hunterYaw: 0f);
        level.PastStart();
        var bed = level.Bed;
        bed.Object.Rotation = Rotations.FromEuler(0f, 260f, 0f); // its enter place (turned 90 on it) faces 350
        // Added to the facing of 350, this gives a window of 340 to 360.
        bed.clampCameraX = new Vector2(-10f, 10f);
        bed.Interact();
        Assert.True(level.Player.clampByY);
        Assert.Equal(340f, level.Player.clampYaxis.X, 0.01f);
        // The upper limit stays 360 and does not wrap to 0, which would put it below the lower
        // one.
        Assert.Equal(360f, level.Player.clampYaxis.Y, 0.01f);
        // The names cross over: the place's Y limits are for looking up and down, which is a turn
        // about the player's X axis.
        Assert.Equal(bed.clampCameraY, level.Player.clampXaxis);
    }

    [Fact]
    public void SightOfThePlayerLeavingGivesAWaitingHunterItsLegsBack()
    {
        using var level = HideWhileSeen(chest: false);
        var hunter = level.Hunter;
        var agent = hunter.GetComponent<NavMeshAgent>()!;
        level.Until(() => !agent.Enabled, 10f);
        // He comes out in the hunter's view but out of its reach.
        level.Bed.outPlace!.Position = new Vector3(-6f, 0.92f, 0.5f);
        level.Tap(KeyCode.Q);
        level.Until(() => hunter.seePlayer, 1f);
        Assert.True(agent.Enabled);
        var at = hunter.Object.Position;
        level.Seconds(1f);
        // An enabled agent alone is not enough; the hunter must really walk, here more than half a
        // unit in a second.
        Assert.True(Vector3.Distance(at, hunter.Object.Position) > 0.5f);
    }

    [Fact]
    public void TheDangerDroneRisesWhileAHunterSeesThePlayerAndFallsAfter()
    {
        using var level = new CaptureLevel();
        var drone = level.Control.dangerAmbient!;
        level.PastStart();
        Assert.Equal(0f, drone.Volume);
        level.Until(() => level.Hunter.seePlayer, 1f);
        level.Seconds(1f);
        // From silence to about 0.5 in the second after sight, so the drone rises by roughly 0.5 a
        // second.
        Assert.Equal(0.5f, drone.Volume, 0.03f);
        level.Bed.Interact(); // out of sight from here on
        // Two frames let the loss of sight take effect, so the volume read next is already on its
        // way down.
        level.H.Step(2);
        float v = drone.Volume;
        level.Seconds(2f);
        // A fall of 0.25 in 2 s is 0.125 a second, a quarter of the rate of the rise: from about
        // 0.5 it is still near 0.25 here.
        Assert.Equal(v - 0.25f, drone.Volume, 0.01f);
        Assert.Equal("danger_drone", drone.Clip?.Name);
    }
}
