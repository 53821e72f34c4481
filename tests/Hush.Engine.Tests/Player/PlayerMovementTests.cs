/*
 * Runs the player in the test room with scripted input and checks what its controller does over
 * many frames: locks, look limits, crouching, falls, jumps, stairs and footsteps. Each test builds
 * its own fixture, which loads the scene and lets the player settle, so no state passes between
 * tests. Press holds a button for one frame, while an axis keeps its value until it is set again,
 * so walking goes on through later steps. Sounds are read back from the harness's trace.
 */
using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Tests.Player;

public class PlayerMovementTests
{
    /// <summary>
    /// Walking and turning are both requested throughout, so each row shows what its flag stops:
    /// lockedMovement stops walking alone, locked stops both.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, false, false)]
    public void PerFrameOrderLocksWhatItShould(bool locked, bool lockedMovement, bool looks, bool walks)
    {
        using var f = new PlayerFixture();
        f.Player.locked = locked;
        f.Player.lockedMovement = lockedMovement;
        var start = f.Body.Position;
        var startYaw = f.Body.Rotation;
        f.Input.Axis("Vertical", 1);
        f.Input.Axis("Mouse X", 1);
        f.Step(30);

        Assert.True(f.Player.canBeCatchen); // refreshed from the ground flag even while locked
        Assert.Equal(looks, f.Player.ClampY > 0f);
        Assert.Equal(looks, Rotations.Angle(startYaw, f.Body.Rotation) > 1f);
        Assert.Equal(walks, Vector3.Distance(start, f.Body.Position) > 0.5f);
        Assert.Equal(walks, f.Player.playerMoving);
    }

    [Fact]
    public void PitchPastALimitSnapsToTheOppositeLimitAndDropsTheInput()
    {
        using var f = new PlayerFixture();
        f.Player.clampXaxis = new Vector2(-30, 60);
        f.Input.Axis("Mouse Y", 10); // 10 × 50 × 2 / 60 ≈ 16.7 counts a frame, upward
        f.Step(3);
        // Three frames gather 3 × 16.7 = 50, still below 60. The fourth would make 66.7, so the
        // count stops at the limit.
        Assert.Equal(50f, f.Player.ClampX, 0.01f);
        f.Step();
        Assert.Equal(60f, f.Player.ClampX);
        // The limit is written as an angle in the opposite sense: -30 degrees, read back as 330.
        Assert.Equal(330f, f.Camera.EulerAngles.X, 0.05f);
        f.Step(5);
        Assert.Equal(330f, f.Camera.EulerAngles.X, 0.05f);
    }

    [Fact]
    public void YawIsLimitedOnlyWithClampByY()
    {
        using var f = new PlayerFixture();
        f.Player.clampYaxis = new Vector2(-20, 20);
        f.Input.Axis("Mouse X", 6);
        f.Step(30);
        // The input turns 6 × 50 × 2 / 60 = 10 degrees a frame, about 300 in all, far beyond the
        // limit of 20 that is not yet in force.
        Assert.True(f.Player.ClampY > 100f);

        f.Player.clampByY = true;
        f.Step();
        // One frame with the flag set is enough to bring the gathered yaw back to the limit.
        Assert.Equal(20f, f.Player.ClampY);
        Assert.Equal(20f, f.Body.EulerAngles.Y, 0.05f);
    }

    [Fact]
    public void CrouchTogglesOnlyOnTheGround()
    {
        using var f = new PlayerFixture();
        f.Press("Jump");
        f.Step(3);
        // Makes sure that the player is still in the air, or the ignored crouch below would prove
        // nothing.
        Assert.False(f.Player.Body.IsGrounded);
        f.Press("Crouch");
        Assert.False(f.Player.crouch);

        f.Settle(60);
        f.Press("Crouch");
        Assert.True(f.Player.crouch);
        Assert.Equal(f.Player.crouchSpeed, f.Player.MoveSpeed);
        Assert.False(f.StandIcon.Enabled);
        Assert.True(f.CrouchIcon.Enabled);
        // The flag, speed and icons change within the frame of the press, whereas body height and
        // camera are given a second to reach their crouched values.
        f.Settle(60);
        Assert.Equal(f.Player.crouchHeight, f.Player.Body.Height, 0.01f);
        Assert.Equal(f.Player.cameraCrouchOffset, f.Camera.LocalPosition.Y, 0.02f);
    }

    [Fact]
    public void StandingUpNeedsHeadRoom()
    {
        using var f = new PlayerFixture();
        var table = f.Find("Level/LowTable").Position;
        // Starts 3 units short of the table and crouches there, in the open, before walking in
        // under it.
        f.PlaceFeet(new Vector3(table.X, 0, table.Z - 3));
        f.Press("Crouch");
        f.Settle(40);
        f.Input.Axis("Vertical", 1);
        f.Run(2.2f);
        f.Input.Axis("Vertical", 0);
        // Confirms that the walk ended under the table, since otherwise the head room would be
        // measured somewhere else.
        Assert.InRange(f.Body.Position.Z, table.Z - 1, table.Z + 1);

        float headRoom = f.Player.CheckDistanceForTests();
        Assert.InRange(headRoom, 0.6f, 1.2f); // the table top at 1.15, less the sphere's radius
        f.Press("Crouch");
        // The press asked to stand up, but the head room is too small and the player stays
        // crouched.
        Assert.True(f.Player.crouch);
        Assert.True(f.CrouchIcon.Enabled);

        f.Input.Axis("Vertical", -1);
        f.Run(2.5f);
        f.Input.Axis("Vertical", 0);
        Assert.Equal(3f, f.Player.CheckDistanceForTests()); // open sky: nothing within 10
        f.Press("Crouch");
        Assert.False(f.Player.crouch);
        Assert.Equal(f.Player.walkSpeed, f.Player.MoveSpeed);
    }

    /// <summary>
    /// In the open the head room check returns 3, and standing up needs a normal height below that:
    /// 2.9 stands, 3.1 stays crouched.
    /// </summary>
    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3.1f, true)]
    public void StandingUpInTheOpenNeedsANormalHeightBelowThree(float normalHeight, bool staysCrouched)
    {
        using var f = new PlayerFixture();
        f.Press("Crouch");
        f.Player.normalHeight = normalHeight;
        f.Settle(5);
        f.Press("Crouch");
        Assert.Equal(staysCrouched, f.Player.crouch);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(3f, true)]
    public void FallsBreakTheLegsFromAboutOnePointTwoUnitsOnce(float ledgeHeight, bool breaks)
    {
        using var f = new PlayerFixture();
        // Stand a long while first: the gathered fall speed must not carry into the drop.
        if (ledgeHeight < 2f) f.PlaceFeet(new Vector3(-6, 1, 1.2f), settleFrames: 300);
        else f.PlaceFeet(new Vector3(8.5f, 3, 5.5f), settleFrames: 300);
        int breaksSeen = 0;
        bool pinnedBefore = false;
        f.Input.Axis(ledgeHeight < 2f ? "Vertical" : "Horizontal", 1);
        f.Run(2f, () =>
        {
            // Counts changes from unlocked to locked, so one break that pins the player for many
            // frames counts once, and a second break after a release would show.
            if (f.Player.lockedMovement && !pinnedBefore) breaksSeen++;
            pinnedBefore = f.Player.lockedMovement;
        });

        Assert.True(f.Body.Position.Y < 1.2f); // down on the floor
        Assert.Equal(breaks ? 1 : 0, breaksSeen);
        Assert.Equal(breaks, f.Player.crouch);
        if (breaks)
        {
            Assert.Contains("leg_break", f.Sounds());
            f.Run(f.Player.legsFixTime + 0.1f);
            Assert.False(f.Player.lockedMovement);
            Assert.True(f.Player.crouch); // legs fixed, still crouched until the crouch control
        }
    }

    [Fact]
    public void AJumpPressedInTheAirDoesNotKeepThePlayerUp()
    {
        using var f = new PlayerFixture();
        // Returns the number of frames from the jump to the landing, starting at 1 because the
        // first Press already runs a frame. The cap of 120 ends the loop if the player never
        // lands.
        int FramesInTheAir(int secondPressAfter)
        {
            f.Press("Jump");
            int frames = 1;
            for (int i = 0; i < 120 && !f.Player.Body.IsGrounded; i++, frames++)
            {
                // Press steps one frame itself, so both branches advance by exactly one and the
                // count stays true.
                if (i == secondPressAfter) f.Press("Jump");
                else f.Step();
            }
            return frames;
        }

        // The loop index never equals -1, so this flight has no second press and serves as the
        // reference.
        int single = FramesInTheAir(-1);
        Assert.InRange(single, 6, 30);
        f.Settle();
        // If the plain jump takes 20 frames, the second press comes at index 10 and the landing
        // must still fall within 19 to 21.
        Assert.InRange(FramesInTheAir(single / 2), single - 1, single + 1); // pressed again at the top
    }

    [Fact]
    public void AStepOffALedgeAfterALongStandStartsTheFallFromRest()
    {
        using var f = new PlayerFixture();
        f.PlaceFeet(new Vector3(-6, 1, 1.2f), settleFrames: 600);
        float top = f.Body.Position.Y;
        f.Input.Axis("Vertical", 1);
        int falling = 0;
        f.Run(2f, () =>
        {
            float y = f.Body.Position.Y;
            // Counts the frames spent between 0.05 and 0.95 below the ledge, which leaves out
            // standing on top and lying on the floor.
            if (y < top - 0.05f && y > top - 0.95f) falling++;
        });
        Assert.True(f.Body.Position.Y < top - 0.9f);
        // From rest (a small grounded speed) a one-unit drop takes about a quarter of a second; the speed gathered in
        // ten seconds of standing would cover it in one frame.
        Assert.InRange(falling, 8, 20);
    }

    [Fact]
    public void JumpingOnFlatGroundBreaksNothing()
    {
        using var f = new PlayerFixture();
        for (int i = 0; i < 5; i++)
        {
            f.Press("Jump");
            // Longer than the 30 frames allowed for a single jump above, so each jump starts from
            // the ground.
            f.Settle(40);
        }
        Assert.False(f.Player.lockedMovement);
        Assert.Contains("jump", f.Sounds());
    }

    [Fact]
    public void StairsAreClimbed()
    {
        using var f = new PlayerFixture();
        f.PlaceFeet(new Vector3(5, 0, -4.5f));
        f.Input.Axis("Vertical", 1);
        f.Run(4f);
        // Jump is never pressed, so this height can only be gained by walking up the steps.
        Assert.True(f.Body.Position.Y > 3.5f, $"stopped at {f.Body.Position}");
    }
}

public class FootstepTests
{
    [Fact]
    public void WalkingPlaysFootstepsFromTheHeadBobButNeverTheFirstClip()
    {
        using var f = new PlayerFixture();
        f.Input.Axis("Vertical", 1);
        f.Run(3f);
        var steps = f.Sounds().FindAll(s => s.StartsWith("footstep", StringComparison.Ordinal));
        Assert.InRange(steps.Count, 2, 6);
        // Index 0 of the list is never chosen, so its name must not turn up among the steps
        // played.
        Assert.DoesNotContain(f.Player.footSteps[0].Name, steps);
        Assert.Equal(f.Player.walkSpeed / 6f, f.Player.Object.GetComponent<Hush.Engine.Audio.AudioSource>()!.Volume, 1e-5f);
    }

    [Fact]
    public void WithFewerThanTwoClipsNoFootstepPlays()
    {
        using var f = new PlayerFixture();
        // Leaves only the clip at index 0, which is never chosen, so there is nothing to play.
        f.Player.footSteps.RemoveRange(1, f.Player.footSteps.Count - 1);
        f.Input.Axis("Vertical", 1);
        f.Run(3f);
        Assert.DoesNotContain(f.Sounds(), s => s.StartsWith("footstep", StringComparison.Ordinal));
    }
}
