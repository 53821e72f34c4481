/*
 * Covers the door's state machine and its locks through DoorRig. State 0 is closed, 1 is opened
 * from side A and 2 is opened from side B; a request plays the matching clip and sets the new
 * state at once, while the clip is still running. Because requests during a clip are dropped,
 * tests let the clip run out before the next one. The later tests cover the key, counted locks,
 * restoring a saved state and the door's effect on navigation.
 */
using Hush.Engine.Animation;
using Hush.Engine.Navigation;
using Hush.Engine.Physics;
using Hush.Game.Interact.Doors;

namespace Hush.Tests.Doors;

public class DoorTests
{
    [Theory]
    [InlineData(0, 0, "OpenA", 1, "open")]
    [InlineData(0, 1, "OpenB", 2, "open")]
    [InlineData(0, 7, "OpenB", 2, "open")] // any side but 0 is side B
    [InlineData(1, 0, "CloseA", 0, "close")]
    [InlineData(1, 1, "CloseA", 0, "close")]
    [InlineData(2, 0, "CloseB", 0, "close")]
    [InlineData(2, 1, "CloseB", 0, "close")]
    public void EachRequestPlaysTheClipOfTheSideTheDoorWasOpenedFrom(int state, int side, string clip, int newState, string sound)
    {
        var rig = new DoorRig();
        // Set directly, so each case starts in its state with no clip running that would swallow
        // the request.
        rig.Door.state = state;
        rig.Door.InteractDoor(side);

        Assert.Equal(clip, rig.Playing);
        Assert.Equal(newState, rig.Door.state);
        Assert.Equal([sound], rig.SoundsPlayed);
        Assert.Equal(state == 0 ? 1 : 0, rig.Events.Count); // onUnlock fires on every opening, never on closing
    }

    /// <summary>
    /// The closing clip follows the stored state and not the side that asks: state 2 gives CloseB
    /// even from side 0.
    /// </summary>
    [Fact]
    public void OpenedFromBAndClosedFromSideZeroPlaysOpenBThenCloseB()
    {
        var rig = new DoorRig();
        rig.SideB.InteractWithDoor();
        Assert.Equal("OpenB", rig.Playing);
        // One frame more than the clip's length, so that it has certainly ended.
        rig.Seconds(DoorRig.SwingSeconds + DoorRig.Dt);
        Assert.Null(rig.Playing);
        rig.SideA.InteractWithDoor();

        Assert.Equal("CloseB", rig.Playing);
        Assert.Equal(0, rig.Door.state);
    }

    [Fact]
    public void RequestsWhileAClipPlaysAreDropped()
    {
        var rig = new DoorRig();
        rig.SideA.InteractWithDoor();
        // Two frames are 0.25 seconds, well inside the one-second swing. The further second below
        // brings the total to 1.25.
        rig.Frames(2);
        rig.SideA.InteractWithDoor();
        rig.SideB.InteractWithDoor();
        Assert.Equal("OpenA", rig.Playing);
        Assert.Equal(1, rig.Door.state);
        Assert.Equal(["open"], rig.SoundsPlayed);

        rig.Seconds(DoorRig.SwingSeconds); // the clip has ended; a request now counts
        Assert.Null(rig.Playing);
        rig.SideB.InteractWithDoor();
        Assert.Equal("CloseA", rig.Playing);
    }

    [Fact]
    public void ALockedDoorRattlesAndItsTextGoesTwoSecondsAfterTheFirstAttempt()
    {
        var rig = new DoorRig();
        rig.Door.locked = true;
        rig.SideA.InteractWithDoor();
        Assert.True(rig.LockedText.ActiveSelf);
        Assert.Equal("Rattle", rig.Playing);
        Assert.Equal(["try"], rig.SoundsPlayed);

        // The half-second rattle is over by now, so the second attempt is accepted and rattles
        // again.
        rig.Seconds(1f);
        rig.SideB.InteractWithDoor(); // a second attempt a second later
        Assert.Equal("Rattle", rig.Playing);
        Assert.Equal(["try", "try"], rig.SoundsPlayed);
        // Seven frames bring the time since the first attempt to 1.875 seconds, and the one after
        // to exactly 2. Had the second attempt restarted the timer, the text would stay until 3.
        rig.Seconds(1f - DoorRig.Dt);
        Assert.True(rig.LockedText.ActiveSelf);
        rig.Frames(1);
        Assert.False(rig.LockedText.ActiveSelf);

        Assert.Equal(0, rig.Door.state);
        Assert.Equal(0, rig.Events.Count);
    }

    /// <summary>
    /// The key clears locked but neither opens the door nor touches locksCount. A door opens only
    /// when locked is false and the count is zero.
    /// </summary>
    [Fact]
    public void TheKeyOnlyUnlocksAndLocksStillHoldTheDoorUntilTheLastOpens()
    {
        var rig = new DoorRig(withBody: true);
        var first = rig.AddLock("Board1", 9, rig.Door);
        var second = rig.AddLock("Board2", 9, rig.Door);
        rig.Door.locked = true;

        rig.Door.UnlockDoor();
        Assert.Equal(["unlock"], rig.SoundsPlayed);
        Assert.False(rig.Door.locked);
        Assert.Equal(0, rig.Door.state);
        Assert.Null(rig.Playing);

        first.UnlockLock();
        Assert.Equal(1, rig.Door.locksCount);
        Assert.True(rig.Body!.IsKinematic);
        rig.SideA.InteractWithDoor();
        Assert.Equal("Rattle", rig.Playing);

        second.UnlockLock();
        Assert.Equal(0, rig.Door.locksCount);
        Assert.False(rig.Body.IsKinematic); // handed to physics with the last lock
        // Waits 0.625 seconds for the rattle to finish, or the next request would be dropped.
        rig.Seconds(DoorRig.RattleSeconds + DoorRig.Dt);
        rig.SideA.InteractWithDoor();
        Assert.Equal(1, rig.Door.state);
    }

    /// <summary>
    /// The count goes 1, 0, -1. The body is released as it reaches 0 and stays released, yet the
    /// door rattles because -1 is not zero.
    /// </summary>
    [Fact]
    public void MoreLocksThanCountedTakeTheCountBelowZeroAndTheDoorStillRefuses()
    {
        var rig = new DoorRig(withBody: true);
        rig.AddLock("Board1", 9, rig.Door).UnlockLock();
        rig.AddLock("Stray", 9, rig.Door, countIt: false).UnlockLock();

        Assert.Equal(-1, rig.Door.locksCount);
        Assert.False(rig.Body!.IsKinematic);
        rig.SideB.InteractWithDoor();
        Assert.Equal("Rattle", rig.Playing);
        Assert.Equal(0, rig.Door.state);
    }

    /// <summary>
    /// With no door set, the lock must still do all of its own work. The single event counted is
    /// its onDie.
    /// </summary>
    [Fact]
    public void OpeningALockDropsItWithItsSoundEventAndClip()
    {
        var rig = new DoorRig();
        var l = rig.AddLock("Padlock", 9, door: null);
        l.UnlockLock();

        Assert.True(l.isOpen);
        Assert.False(l.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal("Drop", DoorRig.PlayingOn(l.GetComponent<ClipPlayer>()!));
        Assert.Equal(["Padlock-unlock"], rig.SoundsPlayed);
        Assert.Equal(1, rig.Events.Count);
        Assert.Equal(0, rig.Door.locksCount); // a lock without a door changes none
    }

    [Fact]
    public void RestoringReplaysTheOpeningSilently()
    {
        var rig = new DoorRig(withBody: true);
        var board = rig.AddLock("Board", 9, rig.Door);
        board.isOpen = true;
        rig.Door.state = 2;
        // AddLock raised the count to 1, so it is put back to the value a save with this board
        // open would hold. Restoring the board must not lower it again, which would give -1.
        rig.Door.locksCount = 0;

        rig.Door.LoadState();
        board.LoadState();

        // State 2 replays OpenB, so the door swings to its saved position without the opening
        // sound or event.
        Assert.Equal("OpenB", rig.Playing);
        Assert.False(rig.Body!.IsKinematic);
        Assert.False(board.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Empty(rig.SoundsPlayed);
        Assert.Equal(0, rig.Events.Count);
        Assert.Equal(0, rig.Door.locksCount);
    }

    [Fact]
    public void ARestoredClosedDoorPlaysNothing()
    {
        var rig = new DoorRig();
        rig.Door.LoadState();
        Assert.Null(rig.Playing);
    }

    /// <summary>
    /// Locked and barred are separate reasons to carve. The test removes them one at a time and
    /// runs a frame after each change, so the blocker can update the obstacle before it is read.
    /// </summary>
    [Fact]
    public void OnlyALockedOrBarredDoorIsCutOutOfTheNavigationMesh()
    {
        var rig = new DoorRig();
        var obstacle = rig.Door.Object.AddComponent<NavObstacle>();
        rig.Door.Object.AddComponent<DoorNavBlocker>();
        var board = rig.AddLock("Board", 9, rig.Door);
        rig.Door.locked = true;
        rig.Frames(1);
        Assert.True(obstacle.Carving);

        rig.Door.UnlockDoor();
        rig.Frames(1);
        Assert.True(obstacle.Carving); // the board still holds it

        board.UnlockLock();
        rig.Frames(1);
        Assert.False(obstacle.Carving); // closed but free: the hunter opens it
    }
}
