/*
 * Plays captures in a CaptureLevel step by step and checks the states, timings and leftovers of
 * each stage. Most tests call PastStart to get beyond the opening lives screen, then wait with
 * Until for a condition and assert on what holds in that very step. The hunter's CatchPlayerState
 * carries the order: 0 when no catch is running, 1 while the camera turns to the head, 2 from the
 * blow on. Each test builds and disposes a level of its own, so lives, settings and moved objects
 * do not leak from one to the next.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.Navigation;

namespace Hush.Tests.Capture;

// The road of a capture in the real level data: catch, turn, blow, cover, one life taken, lives screen, respawn.
public class KillSequenceTests
{
    [Fact]
    public void ThreeLivesShowThreeThenTwoThenOneAndTheThirdCaptureEndsTheGame()
    {
        using var level = new CaptureLevel(lives: 3);
        // One step only, so that the opening lives screen is still up and the player and both
        // hunters are still held back.
        level.H.Step();
        Assert.True(level.Lives.ActiveSelf);
        Assert.Equal("3", level.LivesText);
        Assert.True(level.Player.locked);
        Assert.False(level.Hunter.Object.ActiveSelf);
        Assert.False(level.Hunter2.Object.ActiveSelf);
        Assert.True(level.Fade.IsPlaying("Fade"));

        level.PastStart();
        Assert.False(level.Lives.ActiveSelf);
        Assert.True(level.Hunter.Object.ActiveSelf && level.Hunter2.Object.ActiveSelf);

        // The opening screen has shown 3, so just two captures bring the screen back, with 2 and
        // then 1. The third opens the game over panel instead, and lifeCount stays at 1.
        foreach (var shown in new[] { "2", "1" })
        {
            level.Until(() => level.Lives.ActiveSelf);
            Assert.Equal(shown, level.LivesText);
            level.Seconds(1f);
            Assert.True(level.Lives.GetComponent<Engine.UI.CanvasGroup>()!.Alpha > 0.9f); // shown again, not left at its end
            // Waiting for the player to be freed closes the round. Without it the next pass could
            // match the screen that is still up and read the old number.
            level.Until(() => !level.Player.locked);
        }
        level.Until(() => level.GameOverPanel.ActiveSelf);
        Assert.Equal(1, level.Control.lifeCount); // never below one
        Assert.False(level.Lives.ActiveSelf);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, level.H.App.Settings.GetInt("HasSaveGame", -1));
        level.NoErrors();
    }

    /// <summary>
    /// Distance on the floor plane: Y is dropped, so a difference in height between two objects
    /// does not count.
    /// </summary>
    private static float Horizontal(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRealHunterCatchesAStandingOrCrouchingPlayerItSeesAndReaches(bool crouched)
    {
        using var level = new CaptureLevel();
        level.PastStart();
        if (crouched) level.Tap(KeyCode.C);
        Assert.Equal(crouched, level.Player.crouch);
        // Nothing places the hunter here: it has to see the player and walk up to him by itself
        // within the limit.
        level.Until(() => level.Hunter.CatchPlayerState == 1, 8f);
        Assert.True(level.Player.locked);
        Assert.False(level.Player.crouch); // the catch stands him up
        Assert.InRange(Horizontal(level.Hunter.Object.Position, level.Player.Object.Position), 0.26f, 1.06f);
        level.Until(() => level.Hunter.CatchPlayerState == 2, 3f);
        level.NoErrors();
    }

    [Fact]
    public void ACaptureRunsBlowCoverLifeAndRespawnOnItsTimeline()
    {
        using var level = new CaptureLevel();
        level.PastStart();
        level.Until(() => level.Hunter.CatchPlayerState == 2, 8f);
        // The blow is the zero point of the times below. The tolerance of 0.02 s is a little more
        // than one frame at 60 frames a second (about 0.017 s), because a state change is noticed
        // only after the step that made it.
        double blow = level.Time;
        Assert.True(level.Player.cameraAnimation!.IsPlaying("CameraHit"));
        Assert.Equal(0, level.Hunter.GetComponent<Engine.Animation.Animator>()!.GetInteger("HitID"));

        // The blow clip's event lands 0.5 s in: hit sound and the blood fading.
        level.Until(() => level.Blood.IsPlaying("BloodFade"), 1f);
        Assert.Contains(level.H.Trace.OfKind("sound"), e => (string?)e["clip"] == "blow");

        level.Until(() => level.Fade.IsPlaying("FadeIn"), 4f);
        Assert.Equal(3.0, level.Time - blow, 0.02);
        // The life goes when the cover has fully faded in, at 3 s plus the length of FadeIn. The
        // player is freed another 3 s later, which gives the 6.0 below.
        level.Until(() => level.Control.lifeCount == 2, 3f);
        Assert.Equal(3.0 + level.Fade.GetLength("FadeIn"), level.Time - blow, 0.02);
        Assert.Equal("2", level.LivesText);
        level.Until(() => !level.Player.locked, 4f);
        Assert.Equal(6.0 + level.Fade.GetLength("FadeIn"), level.Time - blow, 0.02);
        Assert.True(level.Fade.IsPlaying("FadeOut"));
    }

    [Fact]
    public void PausingHoldsTheKillSequenceWhereItIs()
    {
        using var level = new CaptureLevel();
        level.PastStart();
        level.Until(() => level.Hunter.CatchPlayerState == 2, 8f);
        // Uses up one of the three seconds between the blow and the cover, so two must be left
        // after the pause.
        level.Seconds(1f);
        level.H.Input.Button("Pause");
        level.H.Step();
        // The button is released again so that the next press counts as a new one and ends the
        // pause.
        level.H.Input.Button("Pause", false);
        Assert.Equal(0f, level.H.App.Time.TimeScale);
        // Far longer than the rest of the wait: if the sequence ran on real time, the cover would
        // have come and a life would be gone.
        level.Seconds(10f);
        Assert.False(level.Fade.IsPlaying("FadeIn"));
        Assert.Equal(3, level.Control.lifeCount);

        level.H.Input.Button("Pause");
        level.H.Step();
        level.H.Input.Button("Pause", false);
        double resumed = level.Time;
        level.Until(() => level.Fade.IsPlaying("FadeIn"), 3f);
        Assert.Equal(2.0, level.Time - resumed, 0.05);
    }

    [Fact]
    public void TheRespawnPutsEveryoneAtTheSpawnPointsAndFreesTheLook()
    {
        using var level = new CaptureLevel();
        level.PastStart();
        level.Until(() => level.Hunter.CatchPlayerState == 2, 8f);
        var player = level.Player;
        // Moved off their marks meanwhile: the second hunter, which took no part, and the player's limits.
        level.Hunter2.Object.Position = new Vector3(-8f, 0f, 8f);
        // These values differ from the ones asserted below, so only the respawn can make those
        // checks pass.
        player.clampByY = true;
        player.clampXaxis = new Vector2(-10f, 10f);
        player.hidePlace = level.Bed;
        // The unlock comes with the respawn, and the positions are read in the same step, before
        // the hunters can walk away from their marks.
        level.Until(() => !player.locked, 10f);

        Assert.Equal(0f, Horizontal(player.Object.Position, CaptureLevel.PlayerSpawn), 0.05f);
        Assert.True(Rotations.Angle(player.Object.Rotation, Quaternion.Identity) < 0.5f);
        Assert.Equal(Quaternion.Identity, level.Camera.LocalRotation);
        // The hunters' agents may already have taken their first step of the frame.
        Assert.Equal(0f, Horizontal(level.Hunter.Object.Position, CaptureLevel.HunterSpawn), 0.05f);
        Assert.Equal(0f, Horizontal(level.Hunter2.Object.Position, new Vector3(14f, 0f, -14f)), 0.05f);
        Assert.False(player.lockedMovement);
        Assert.Null(player.hidePlace);
        Assert.False(player.clampByY);
        Assert.Equal(new Vector2(-90f, 90f), player.clampXaxis);
        Assert.Equal(0, level.Hunter.CatchPlayerState);
        Assert.True(level.Hunter.GetComponent<NavMeshAgent>()!.Enabled);
    }

    [Fact]
    public void TheTurnEndsInTheBlowOnlyOnceTheCameraLooksWithinFourDegreesOfTheHead()
    {
        using var level = new CaptureLevel();
        level.PastStart();
        level.Until(() => level.Hunter.CatchPlayerState == 1, 8f);
        var head = level.Hunter.head!;
        int turning = 0;
        // The angle is checked before each step, so every step that starts in state 1 must still
        // be more than 4 degrees off. The cap of 200 steps keeps a turn that never ends from
        // hanging the test.
        while (level.Hunter.CatchPlayerState == 1)
        {
            // Still turning: the camera is not yet within 4 degrees of looking at the head.
            var toHead = Rotations.LookRotation(head.Position - level.Camera.Position);
            Assert.True(Rotations.Angle(level.Camera.Rotation, toHead) > 4f);
            turning++;
            level.H.Step();
            Assert.True(turning < 200);
        }
        // At least two steps: the camera turns over time and does not snap to the head at once.
        Assert.True(turning >= 2);
        Assert.Equal(2, level.Hunter.CatchPlayerState);
        // The blow does not leave the camera at the 4 degree limit: by the end of that step it
        // looks almost straight at the head.
        Assert.True(Rotations.Angle(level.Camera.Rotation, Rotations.LookRotation(head.Position - level.Camera.Position)) < 0.5f);
    }

    [Fact]
    public void WithALookSpeedOfZeroTheBlowNeverComes()
    {
        // The override is spliced in behind the hunter's other fields, hence the leading comma.
        using var level = new CaptureLevel(hunterFields: ", \"Enemy.playerLookSpeed\": 0");
        level.PastStart();
        level.Until(() => level.Hunter.CatchPlayerState == 1, 8f);
        // At speed zero the angle never shrinks, and no time limit forces the blow: after ten
        // seconds the state is still 1 and no life is lost.
        level.Seconds(10f);
        Assert.Equal(1, level.Hunter.CatchPlayerState);
        Assert.Equal(3, level.Control.lifeCount);
        Assert.False(level.Fade.IsPlaying("FadeIn"));
    }

    [Fact]
    public void OneCaptureCostsOneLifeWhenBothHuntersReachThePlayer()
    {
        // The second hunter stands beside the first: both see the player and arrive together.
        using var level = new CaptureLevel(hunter2: (new Vector3(0.9f, 0f, 6f), 180f));
        level.PastStart();
        // Either hunter may be the one that lands the blow, so both are watched.
        level.Until(() => level.Hunter.CatchPlayerState == 2 || level.Hunter2.CatchPlayerState == 2, 8f);
        level.Until(() => !level.Player.locked, 12f);
        // Gives a late second capture the time to show itself before the lives are counted.
        level.Seconds(1f);
        Assert.Equal(2, level.Control.lifeCount);
        // One cover event in the trace means that one sequence ran, not two that happened to take
        // a single life.
        Assert.Single(level.H.Trace.OfKind("game"), e => (string?)e["event"] == "cover");
        Assert.True(level.Hunter.CatchPlayerState == 0 || level.Hunter2.CatchPlayerState == 0);
    }

    [Fact]
    public void ALongFallBreaksTheLegsUnderPulsingBloodUntilTheyMend()
    {
        using var level = new CaptureLevel();
        level.PastStart();
        var player = level.Player;
        // Out of both hunters' sight, high above the floor.
        player.Object.Position = new Vector3(0f, 5f, -12f);
        // The fall itself takes time, so the legs' wait is measured from the step in which the
        // movement locks, not from the moment he is lifted.
        level.Until(() => player.lockedMovement, 3f);
        double broke = level.Time;
        Assert.True(player.crouch);
        Assert.True(level.Blood.IsPlaying("BloodPulse"));
        level.Until(() => !player.lockedMovement, 6f);
        Assert.Equal(player.legsFixTime, level.Time - broke, 0.05);
        Assert.True(level.Blood.IsPlaying("BloodFade"));
        Assert.True(player.crouch); // still crouched until the crouch control stands him up
    }

    [Fact]
    public void ACaptureDuringTheLegsWaitCancelsIt()
    {
        using var level = new CaptureLevel();
        level.PastStart();
        var player = level.Player;
        player.Object.Position = new Vector3(0f, 5f, -12f);
        level.Until(() => player.lockedMovement, 3f);
        player.CatchPlayer(1);
        // Waits past the time at which the legs would have mended. Had the old wait survived the
        // catch, it would have freed the movement and started BloodFade by now.
        level.Seconds(player.legsFixTime + 1f);
        Assert.True(player.lockedMovement);
        Assert.False(level.Blood.IsPlaying("BloodFade"));
    }
}
