using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Tests.Player;

public class PlayerLookTests
{
    [Theory]
    [InlineData("Mouse Y", 1f)]
    [InlineData("Mouse Y", -1f)]
    [InlineData("Mouse X", 1f)]
    [InlineData("Mouse X", -1f)]
    public void LookInputTurnsTheViewTheWayItsSignSays(string axis, float sign)
    {
        using var f = new PlayerFixture();
        var right = f.Body.Right;
        f.Input.Axis(axis, 2f * sign); // 2 × 50 × 2 / 60 ≈ 3.3 degrees a frame
        f.Step(9);

        if (axis == "Mouse Y")
        {
            Assert.Equal(30f * sign, f.Player.ClampX, 0.05f);
            Assert.Equal(MathF.Sin(30f * MathF.PI / 180f) * sign, f.Camera.Forward.Y, 0.01f); // positive looks up
        }
        else
        {
            Assert.Equal(30f * sign, f.Player.ClampY, 0.05f);
            Assert.Equal(MathF.Sin(30f * MathF.PI / 180f) * sign, Vector3.Dot(f.Body.Forward, right), 0.01f); // positive turns right
        }
    }

    // Asymmetric limits tell each branch apart: the pitch angle written is the opposite limit, the yaw the same one.
    [Theory]
    [InlineData("Mouse Y", 10f, 60f, 330f)]
    [InlineData("Mouse Y", -10f, -30f, 60f)]
    [InlineData("Mouse X", 10f, 50f, 50f)]
    [InlineData("Mouse X", -10f, -20f, 340f)]
    public void LookingPastALimitSnapsToItAndDropsTheInput(string axis, float input, float count, float angle)
    {
        using var f = new PlayerFixture();
        f.Player.clampXaxis = new Vector2(-30, 60);
        f.Player.clampYaxis = new Vector2(-20, 50);
        f.Player.clampByY = true;
        f.Input.Axis(axis, input); // about 16.7 a frame
        f.Step(8);

        bool pitch = axis == "Mouse Y";
        Assert.Equal(count, pitch ? f.Player.ClampX : f.Player.ClampY);
        Assert.Equal(angle, pitch ? f.Camera.EulerAngles.X : f.Body.EulerAngles.Y, 0.05f);
    }

    // The same hand movement, spread over a frame at 30 FPS or at 144 FPS, turns the same angle; so does a stick held
    // for the same time, since it is a rate.
    [Theory]
    [InlineData(30, true)]
    [InlineData(144, true)]
    [InlineData(30, false)]
    [InlineData(144, false)]
    public void TheTurnDoesNotDependOnTheFrameRate(int fps, bool mouse)
    {
        using var f = new PlayerFixture(frameSeconds: 1f / fps);
        int frames = fps / 2;
        for (int i = 0; i < frames; i++)
        {
            if (mouse) f.Input.Mouse(600f / frames, 0f); // 600 pixels in half a second
            else f.Input.Axis("Mouse X", 1f);
            f.Step();
        }
        // 600 pixels × 0.1 a pixel × 50 × 2 / 60; the stick: 1 × 50 × 2 × 0.5 s.
        Assert.Equal(mouse ? 100f : 50f, f.Player.ClampY, 0.01f);
    }

    [Fact]
    public void WhileGameTimeStandsStillTheMouseTurnsNothing()
    {
        using var f = new PlayerFixture();
        f.Harness.App.Time.TimeScale = 0f;
        var yaw = f.Body.Rotation;
        for (int i = 0; i < 10; i++)
        {
            f.Input.Mouse(50f, 50f);
            f.Step();
        }
        Assert.Equal(0f, f.Player.ClampY);
        Assert.Equal(0f, f.Player.ClampX);
        Assert.True(Rotations.Angle(yaw, f.Body.Rotation) < 0.01f);
    }
}
