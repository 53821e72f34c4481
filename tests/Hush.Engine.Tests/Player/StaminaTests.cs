using System.Numerics;
using Hush.Engine.Core;
using Hush.Game.Player;

namespace Hush.Tests.Player;

public class StaminaTests
{
    // Running in a wide circle keeps the body moving for as long as a test likes.
    private static void RunInCircles(PlayerFixture f)
    {
        // A circle to the right round (-4.5, -6), clear of the furniture.
        f.PlaceFeet(new Vector3(-7f, 0, -6));
        f.Input.Axis("Vertical", 1);
        f.Input.Axis("Mouse X", 90f / (f.Player.mouseSensetivity * 2f)); // 90 degrees a second
        f.HoldShift();
    }

    private static void Defaults(PlayerController p)
    {
        var s = p.Object.GetComponent<StaminaController>()!;
        s.staminaDrain = 0.5f;
        s.staminaRegen = 0.5f;
        s.normalRunSpeed = 4; // slow enough to circle inside the room
        s.slowedRunSpeed = 2;
    }

    [Fact]
    public void ARunAtTheDefaultsDrainsForTwoHundredSecondsThenStopsDraining()
    {
        using var f = new PlayerFixture(frameSeconds: 0.1f, tune: Defaults);
        RunInCircles(f);
        f.Run(1f);
        Assert.Equal(f.Player.runSpeed * 0.25f, f.CameraClips.GetSpeed(f.Player.cameraMoveAnimName), 1e-4f);
        Assert.Equal(f.Player.walkSpeed, f.Player.MoveSpeed); // the run never touches the walk speed
        Assert.True(f.Stamina.weAreSprinting);
        Assert.Equal(1f, f.Player.HUDAlpha(), 1e-4f);

        float exhaustedAt = -1f;
        float t = 1f;
        f.Run(205f, () =>
        {
            t += 0.1f;
            if (exhaustedAt < 0 && !f.Stamina.hasRegenerated)
            {
                exhaustedAt = t;
                Assert.Equal(0f, f.Player.HUDAlpha()); // hidden in the frame of exhaustion
            }
        });
        Assert.InRange(exhaustedAt, 199.5f, 200.6f);
        // Since then the walk lets one regeneration step through; the held run key then stops both drain and regeneration.
        Assert.InRange(f.Stamina.playerStamina, 0f, 0.06f);
        Assert.False(f.Stamina.hasRegenerated);
        Assert.Equal(2f, f.GroundSpeed(), 0.15f); // the slowed run speed while exhausted
    }

    // A run is for a standing player; the head bob follows the walk speed of the stance, or the run speed.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void OnlyAStandingPlayerRuns(bool crouched, bool runKey)
    {
        using var f = new PlayerFixture(tune: Defaults);
        if (crouched) f.Press("Crouch");
        RunInCircles(f);
        if (!runKey) f.Input.Release(Hush.Engine.Input.KeyCode.LeftShift);
        f.Run(1f);

        bool runs = runKey && !crouched;
        float walk = crouched ? f.Player.crouchSpeed : f.Player.walkSpeed;
        Assert.Equal(runs ? 4f : walk, f.GroundSpeed(), 0.15f);
        Assert.Equal((runs ? f.Player.runSpeed : walk) * 0.25f, f.CameraClips.GetSpeed(f.Player.cameraMoveAnimName), 1e-4f);
        Assert.Equal(runs, f.Stamina.playerStamina < f.Stamina.maxStamina);
        Assert.Equal(runs, f.Stamina.weAreSprinting);
    }

    [Fact]
    public void AfterARunEndsByStoppingStaminaRestsUntilTheNextWalk()
    {
        using var f = new PlayerFixture(tune: Defaults);
        RunInCircles(f);
        f.Run(1f);
        Assert.True(f.Stamina.weAreSprinting);

        f.Input.Axis("Vertical", 0);
        f.Input.Release(Hush.Engine.Input.KeyCode.LeftShift);
        f.Step();
        float left = f.Stamina.playerStamina;
        f.Run(2f);
        Assert.False(f.Player.playerMoving);
        Assert.True(f.Stamina.weAreSprinting);
        Assert.Equal(left, f.Stamina.playerStamina);

        f.Input.Axis("Vertical", 1);
        f.Run(1f);
        Assert.False(f.Stamina.weAreSprinting);
        Assert.True(f.Stamina.playerStamina > left + 0.4f);
    }

    [Fact]
    public void AfterExhaustionRegenerationReachesFullAtSixtyFramesASecond()
    {
        using var f = new PlayerFixture(tune: p =>
        {
            Defaults(p);
            var s = p.Object.GetComponent<StaminaController>()!;
            s.staminaRegen = 25f;
            s.staminaDrain = 60f;
        });
        RunInCircles(f);
        f.Stamina.playerStamina = 0.004f;
        f.Run(0.5f);
        Assert.False(f.Stamina.hasRegenerated);
        f.Stamina.playerStamina = 50f;
        f.Run(0.2f);
        Assert.Equal(2f, f.GroundSpeed(), 0.15f); // slowed until stamina is full again

        // Walk: the flag clears and stamina comes back. Near full, one step (0.5 / 60) is smaller than the last
        // 0.01 of the gap, which must not strand it there.
        f.Stamina.staminaRegen = 0.5f;
        f.Stamina.playerStamina = 99.5f;
        f.Input.Release(Hush.Engine.Input.KeyCode.LeftShift);
        f.Run(1.5f);
        Assert.Equal(f.Stamina.maxStamina, f.Stamina.playerStamina);
        Assert.True(f.Stamina.hasRegenerated);
        Assert.Equal(0f, f.Player.HUDAlpha());

        // Full again: the next run moves at the normal run speed and drains.
        f.HoldShift();
        f.Run(0.5f);
        Assert.Equal(4f, f.GroundSpeed(), 0.2f);
        Assert.True(f.Stamina.playerStamina < f.Stamina.maxStamina);
    }

    [Theory]
    [InlineData(19.99f, false, 19.99f)]
    [InlineData(20f, true, 0f)]
    [InlineData(35f, true, 15f)]
    public void StaminaCrouchIsPaidInFullOrNotAtAll(float stamina, bool crouches, float left)
    {
        using var f = new PlayerFixture();
        f.Stamina.weAreSprinting = true; // hold regeneration still while we look
        f.Stamina.playerStamina = stamina;
        f.Stamina.StaminaCrouch();
        Assert.Equal(crouches, f.Player.crouch);
        Assert.Equal(left, f.Stamina.playerStamina, 1e-4f);
        Assert.Equal(!crouches, f.StandIcon.Enabled);
    }
}

internal static class StaminaBarExtensions
{
    public static float HUDAlpha(this PlayerController p) =>
        p.Object.GetComponent<StaminaController>()!.sliderCanvasGroup!.Alpha;
}
