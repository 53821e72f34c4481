using System.Numerics;

namespace Hush.Tests.Enemy;

public class EnemyPerceptionTests
{
    private static readonly Vector3 InFront = new(0f, HunterRig.PlayerHeight, 6f);
    private static readonly Vector3 Behind = new(0f, HunterRig.PlayerHeight, -3f);
    /// <summary>
    /// Each point is about 57 from the origin, too far to reach in a test, so no waypoint wait adds
    /// to the number of pending routines.
    /// </summary>
    private static readonly Vector3[] FarWayPoints = [new(40f, 0f, 40f), new(-40f, 0f, 40f)];

    public enum Blocker { None, Wall, LowWallAtTheBase, OutOfCone, Hidden }

    [Theory]
    [InlineData(Blocker.None, true)]
    [InlineData(Blocker.Wall, false)]
    [InlineData(Blocker.LowWallAtTheBase, false)]
    [InlineData(Blocker.OutOfCone, false)]
    [InlineData(Blocker.Hidden, false)]
    public void SightNeedsAClearRayFromTheBaseTheConeAndAPlayerInTheOpen(Blocker blocker, bool seen)
    {
        // At (6, height, 0) the player is straight to the side, 90 degrees off the hunter's
        // forward axis.
        var rig = new HunterRig(blocker == Blocker.OutOfCone ? new Vector3(6f, HunterRig.PlayerHeight, 0f) : InFront, FarWayPoints);
        rig.Player.playerMoving = false; // sight alone, no noticing
        if (blocker == Blocker.Wall) rig.AddWall(new(-2f, 0f, 3f), new(2f, 3f, 3.2f));
        // The head at 1.8 would see over it; the ray starts at the hunter's feet.
        if (blocker == Blocker.LowWallAtTheBase) rig.AddWall(new(-2f, 0f, 1f), new(2f, 0.3f, 1.2f));
        if (blocker == Blocker.Hidden) rig.Hide(true);

        rig.Frame();

        Assert.Equal(seen, rig.Hunter.seePlayer);
        // Seeing and chasing start in the same frame, and the destination is the player's own
        // position.
        Assert.Equal(seen, rig.Hunter.ChasePlayer);
        if (seen) Assert.Equal(rig.Player.Object.Position, rig.Destination);
    }

    [Theory]
    [InlineData(0f, 60f, 0f, true)]
    [InlineData(0f, 60f, 59f, true)]
    [InlineData(0f, 60f, 61f, false)]
    [InlineData(10f, 60f, 0f, false)] // blind centre
    [InlineData(10f, 60f, 9f, false)]
    [InlineData(10f, 60f, 11f, true)]
    [InlineData(0f, 180f, 170f, true)]
    public void TheConeRunsFromXToYAroundTheHeadsForwardAxis(float x, float y, float degrees, bool inView)
    {
        var rig = new HunterRig(InFront);
        rig.Hunter.enemyFOV = new Vector2(x, y);
        var head = rig.Head.Position;
        float a = degrees * MathF.PI / 180f;
        // Puts the player on a circle of 5 around the head and at its height, so the angle has no
        // vertical part: 61 degrees gives an offset of about (4.37, 0, 2.42).
        rig.PlacePlayer(head + 5f * new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)));
        rig.Frame();

        // Asks the cone directly instead of reading seePlayer, so a failure points at the angle
        // test.
        Assert.Equal(inView, rig.Hunter.PlayerFOV());
    }

    [Fact]
    public void BothConeBoundsAreInclusiveAndTheAngleIsFullThreeD()
    {
        var rig = new HunterRig(InFront);
        rig.Frame();
        // Above the head's axis, not beside it: a horizontal angle would be 0.
        rig.PlacePlayer(rig.Head.Position + new Vector3(0f, 3f, 4f));
        float angle = Game.Enemy.Enemy.ViewAngle(rig.Player.Object.Position - rig.Head.Position, rig.Head.Forward);
        Assert.Equal(36.8699f, angle, 3);

        // With both bounds equal to the angle the cone is a single value wide, so it passes only
        // if neither bound is exclusive. The next two cones miss the angle by 0.01 on either side.
        rig.Hunter.enemyFOV = new Vector2(angle, angle);
        Assert.True(rig.Hunter.PlayerFOV());
        rig.Hunter.enemyFOV = new Vector2(0f, angle - 0.01f);
        Assert.False(rig.Hunter.PlayerFOV());
        rig.Hunter.enemyFOV = new Vector2(angle + 0.01f, 90f);
        Assert.False(rig.Hunter.PlayerFOV());
    }

    [Fact]
    public void APlayerAtTheHeadItselfHasAngleZero()
    {
        // A zero vector has no direction to measure, and ViewAngle answers 0 for it, which lies in
        // view of any cone that starts at 0.
        Assert.Equal(0f, Game.Enemy.Enemy.ViewAngle(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(180f, Game.Enemy.Enemy.ViewAngle(-Vector3.UnitZ, Vector3.UnitZ), 3);
    }

    [Theory]
    [InlineData(true, false, false, false, 3.5f, 20f, true)]
    [InlineData(false, false, false, false, 3.5f, 20f, false)] // standing still
    [InlineData(true, true, false, false, 3.5f, 20f, false)]   // crouched: half the radius
    [InlineData(true, true, false, false, 1.5f, 20f, true)]
    [InlineData(true, false, true, false, 3.5f, 20f, false)]   // behind a wall
    [InlineData(true, false, false, true, 3.5f, 20f, false)]   // hidden
    [InlineData(true, false, false, false, 4.5f, 20f, false)]  // beyond the radius
    [InlineData(true, false, false, false, 3.5f, 3f, false)]   // the ray is shorter than the radius
    public void NoticingNeedsMovementTheRadiusAndTheRayAndOnlyGivesAPointToSearch(
        bool moving, bool crouch, bool wall, bool hidden, float distance, float seeDistance, bool noticed)
    {
        // Behind the hunter: out of its cone, so sight plays no part. The first frame picks a waypoint.
        var rig = new HunterRig(new Vector3(0f, HunterRig.PlayerHeight, -30f), FarWayPoints);
        // The player is still 30 behind, out of the radius, so this frame leaves LastSawPoint at
        // zero for the cases that expect no noticing.
        rig.Frame();
        rig.PlacePlayer(new Vector3(0f, HunterRig.PlayerHeight, -distance));
        rig.Hunter.seeDistance = seeDistance;
        rig.Player.playerMoving = moving;
        rig.Player.crouch = crouch;
        rig.Hide(hidden);
        // The wall lies between 1 and 1.2 behind the hunter, nearer than any distance tested.
        if (wall) rig.AddWall(new(-2f, 0f, -1.2f), new(2f, 3f, -1f));

        rig.Frame();

        if (!noticed)
        {
            Assert.Equal(Vector3.Zero, rig.Hunter.LastSawPoint);
            Assert.Equal(0, rig.Hunter.SearchState);
        }
        else if (rig.Player.Object.Position.Length() > 2f)
        {
            Assert.Equal(rig.Player.Object.Position, rig.Hunter.LastSawPoint);
            Assert.Equal(rig.Hunter.LastSawPoint, rig.Destination);
        }
        else
        {
            // Noticed within reach of the point: the look-around starts in the same frame.
            Assert.Equal(1, rig.Hunter.SearchState);
        }
        // Noticing gives a place to search and nothing more: no sight, no chase, and no
        // SearchPlayerFlag, which belongs to a player who was seen and then lost.
        Assert.False(rig.Hunter.seePlayer);
        Assert.False(rig.Hunter.ChasePlayer);
        Assert.False(rig.Hunter.SearchPlayerFlag);
    }

    [Fact]
    public void LosingSightStartsOneFollowThatTracksTheTruePositionForLostTime()
    {
        var rig = new HunterRig(InFront, FarWayPoints);
        rig.Player.playerMoving = false;
        rig.Frame();
        Assert.True(rig.Hunter.seePlayer);

        // The player slips behind a wall and keeps moving.
        rig.AddWall(new(-30f, 0f, 3f), new(30f, 3f, 3.2f));
        rig.Frame();
        Assert.False(rig.Hunter.seePlayer);
        Assert.True(rig.Hunter.SearchPlayerFlag);
        Assert.True(rig.Hunter.ChasePlayer);
        // The one routine is the follow. The count is checked again in the loop, since later
        // frames without sight must not start another.
        Assert.Equal(1, rig.PendingRoutines);

        int frames = (int)(rig.Hunter.lostTime / HunterRig.Dt);
        // The frame that lost sight started the follow, so these frames plus the one after the
        // loop make up lostTime. The player moves in each of them, so a destination left over from
        // the frame before would fail.
        for (int i = 1; i < frames; i++)
        {
            var p = new Vector3(i, HunterRig.PlayerHeight, 8f);
            rig.PlacePlayer(p);
            rig.Frame();
            Assert.Equal(p, rig.Destination);
            Assert.True(rig.Hunter.ChasePlayer);
            Assert.Equal(1, rig.PendingRoutines);
        }

        var last = new Vector3(-5f, HunterRig.PlayerHeight, 9f);
        rig.PlacePlayer(last);
        rig.Frame(); // the follow ends after this frame's steps
        Assert.False(rig.Hunter.ChasePlayer);
        // The flag outlives the follow: it sends the hunter to the last position and keeps WpID at
        // -1 until that place is searched.
        Assert.True(rig.Hunter.SearchPlayerFlag);
        Assert.Equal(last, rig.Hunter.LastSawPoint);
        Assert.Equal(0, rig.PendingRoutines);

        // From now on it walks to where the player was, not where he is.
        rig.PlacePlayer(new Vector3(5f, HunterRig.PlayerHeight, 9f));
        rig.Frame();
        Assert.Equal(last, rig.Destination);
        Assert.Equal(-1, rig.Hunter.WpID);
    }

    // A respawn cancels the hunter's waits but keeps its search: neither the look-around nor the follow of a player
    // it lost sight of may then go on for good.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARespawnInTheMiddleOfASearchLetsItEnd(bool lookingAround)
    {
        var rig = new HunterRig(InFront, FarWayPoints);
        rig.Player.playerMoving = false;
        rig.Frame();
        rig.AddWall(new(-30f, 0f, 3f), new(30f, 3f, 3.2f));
        rig.Frame(); // lost sight: following
        if (lookingAround)
        {
            rig.Frames((int)(rig.Hunter.lostTime / HunterRig.Dt));
            rig.PlaceHunter(rig.Hunter.LastSawPoint);
            rig.Frame();
            Assert.Equal(1, rig.Hunter.SearchState);
        }
        Assert.Equal(!lookingAround, rig.Hunter.ChasePlayer);

        rig.Hunter.RestartEnemyStats();
        rig.Frames((int)(MathF.Max(rig.Hunter.lostTime, rig.Hunter.patrolTime) / HunterRig.Dt) + 2);

        Assert.False(rig.Hunter.ChasePlayer); // a follow ends in a walk to where he was last seen
        if (lookingAround) Assert.NotEqual(-1, rig.Hunter.WpID); // a look-around in the patrol
    }

    [Fact]
    public void RegainedSightCancelsEveryPendingWait()
    {
        var rig = new HunterRig(InFront, FarWayPoints);
        rig.Player.playerMoving = false;
        rig.Frame();
        rig.AddWall(new(-30f, 0f, 3f), new(30f, 3f, 3.2f));
        rig.Frame();
        // Starts a second wait by hand, so that regained sight has more than the follow to cancel.
        rig.Hunter.WaitPatrolTime(1);
        rig.Frames(4);
        Assert.Equal(2, rig.PendingRoutines);

        rig.ClearWalls();
        rig.Frame();
        Assert.True(rig.Hunter.seePlayer);
        Assert.Equal(0, rig.PendingRoutines);

        // Lost again: only the new follow counts; the cancelled one would have ended it early.
        rig.AddWall(new(-30f, 0f, 3f), new(30f, 3f, 3.2f));
        rig.Frame();
        int frames = (int)(rig.Hunter.lostTime / HunterRig.Dt);
        // The new follow started six frames after the first, so a surviving first one would
        // already have ended the chase at this check.
        rig.Frames(frames - 1);
        Assert.True(rig.Hunter.ChasePlayer);
        rig.Frame();
        Assert.False(rig.Hunter.ChasePlayer);
    }

    [Fact]
    public void MagnitudeFollowsTheAgentAndIsZeroWhileItIsOff()
    {
        var rig = new HunterRig(Behind, new(0f, 0f, 8f), new(0f, 0f, 8f));
        rig.AddFloor();
        rig.Player.playerMoving = false;
        rig.Frames(6);
        // The velocity is read before the frame because Magnitude is compared with the speed the
        // agent had when that frame began.
        var velocity = rig.Agent.Velocity;
        rig.Frame();
        Assert.True(velocity.Length() > 0.5f, $"walking at {velocity}");
        Assert.Equal(velocity.Length(), rig.Animator.GetFloat("Magnitude"), 4);

        float walking = rig.Hunter.Magnit;
        rig.Agent.Enabled = false;
        rig.Frame();
        Assert.Equal(0f, rig.Animator.GetFloat("Magnitude"));
        // Only the animator's value drops to zero; Magnit keeps the last walking speed while the
        // agent is off.
        Assert.Equal(walking, rig.Hunter.Magnit);
    }
}
