/*
 * Runs the game's trigger components in TriggerRig, where bodies are moved into and out of one
 * volume while frames of 0.02 s pass. Enter and Leave take two frames each, which count towards
 * the times being tested, so the waits are chosen to fall shortly before or after a delay ends. A
 * null from Find means the object is gone or destroyed, while ActiveSelf tells hidden from shown.
 * The second class checks focus, pause and the cursor, using GameHarness directly.
 */
using System.Numerics;
using Hush.Game.Interact.Triggers;

namespace Hush.Tests.Triggers;

public class TriggerTests
{
    [Fact]
    public void AOneShotTriggerFiresForThePlayerOnlyAndOnlyOnce()
    {
        using var r = new TriggerRig("TriggerEvents", c => c
            .Set("interactEvent", TriggerRig.Calls("Fire"))
            .Set("OnSaveEvent", TriggerRig.Calls("Replay")));
        var trigger = r.H.Find<TriggerEvents>();

        // The crate has no Player tag; it must neither fire the event nor use up the single shot.
        r.Enter("Crate");
        Assert.Equal(0, r.Counter.fired);
        Assert.False(trigger.activated);

        r.Enter();
        Assert.Equal(1, r.Counter.fired);
        Assert.True(trigger.activated);

        r.Leave();
        r.Enter();
        Assert.Equal(1, r.Counter.fired);
        Assert.Equal(0, r.Counter.replayed);
    }

    [Fact]
    public void ARestoredTriggerReplaysItsSavedEventOnlyWhenItHadFired()
    {
        using var r = new TriggerRig("TriggerEvents", c => c
            .Set("interactEvent", TriggerRig.Calls("Fire"))
            .Set("OnSaveEvent", TriggerRig.Calls("Replay")));
        var trigger = r.H.Find<TriggerEvents>();

        trigger.LoadState();
        Assert.Equal(0, r.Counter.replayed);

        trigger.activated = true; // as a restore writes it
        trigger.LoadState();
        r.Enter();
        Assert.Equal(1, r.Counter.replayed);
        Assert.Equal(0, r.Counter.fired);
    }

    [Fact]
    public void AnEntryHintStaysItsWholeSecondsEvenWhenThePlayerLeaves()
    {
        using var r = new TriggerRig("TextTriggerNew1", c => c.Set("textObject", "Text").Set("waitTime", 2));
        Assert.False(r.Find("Text")!.ActiveSelf); // hidden before the first frame

        r.Enter("Crate");
        Assert.False(r.Find("Text")!.ActiveSelf);

        r.Enter();
        Assert.True(r.Find("Text")!.ActiveSelf);
        r.Leave();
        // 90 frames after the four of Enter and Leave: at most 1.88 s since the entry, still short
        // of 2 s. The 15 frames of the next wait pass it.
        r.Wait(1.8f);
        Assert.True(r.Find("Text")!.ActiveSelf);

        r.Wait(0.3f);
        Assert.Null(r.Find("Text"));
        Assert.Null(r.Find("Volume"));
    }

    [Fact]
    public void APressHintShowsOnlyWhileInteractIsHeldAndHoldingOnDoesNotExtendIt()
    {
        using var r = new TriggerRig("TextTriggerNew2", c => c.Set("textObject", "Text").Set("waitTime", 1));
        r.Enter();
        r.Wait(0.5f);
        Assert.False(r.Find("Text")!.ActiveSelf); // inside, but not pressing

        r.H.Input.Button("Interact");
        r.H.Step();
        Assert.True(r.Find("Text")!.ActiveSelf);
        // 45 frames bring the time since the first held step to 0.9 s, short of the 1 s set.
        r.Wait(0.9f);
        Assert.True(r.Find("Text")!.ActiveSelf);
        r.Wait(0.15f); // a second after the first held step, though it is still held
        Assert.Null(r.Find("Text"));
        Assert.Null(r.Find("Volume"));
    }

    [Fact]
    public void AJumpScareShowsForItsFractionalTimeAndTheFirstRoutineEndsItAll()
    {
        using var r = new TriggerRig("JumpScare", c => c
            .Set("jumpScareOBJ", "Scare").Set("jumpScareSound", "Scare").Set("waitTime", 0.5f));
        r.Enter("Crate");
        Assert.False(r.Find("Scare")!.ActiveSelf);

        r.Enter();
        Assert.True(r.Find("Scare")!.ActiveSelf);
        r.Wait(0.2f);
        r.Leave();
        r.Enter(); // a second routine starts mid-scare
        // Enter, wait, Leave, Enter and this wait make 2 + 10 + 2 + 2 + 11 = 27 frames, or 0.54 s
        // since the first entry. That is past the 0.5 s of the first routine, but the second has
        // run for only about 0.26 s.
        r.Wait(0.22f);

        // The first routine has ended: scare hidden (but still in the level), trigger gone with the second routine.
        Assert.False(r.Find("Scare")!.ActiveSelf);
        Assert.Null(r.Find("Volume"));
        // Long enough for the second routine's own time to pass as well; the scare must still be
        // hidden.
        r.Wait(0.6f);
        Assert.False(r.Find("Scare")!.ActiveSelf);
    }

    [Fact]
    public void AnObjectWithADestroyDelayGoesAfterIt()
    {
        using var r = new TriggerRig("DestroyDelay", c => c.Set("destroyDelay", 0.5f));
        // With the frame run by the rig's constructor this is 24 frames, 0.48 s; the next five
        // make 0.58 s.
        r.Wait(0.46f);
        Assert.NotNull(r.Find("Volume"));
        r.Wait(0.1f);
        Assert.Null(r.Find("Volume"));
    }

    [Theory]
    [InlineData(2.0f, false)]
    [InlineData(2.01f, true)]
    [InlineData(0.5f, false)]
    [InlineData(9f, true)]
    public void OnlyAnImpactFasterThanTwoMakesANoise(float speed, bool noisy)
    {
        Assert.Equal(noisy, CollideEvent.IsHardImpact(new Vector3(0, -speed, 0)));
        // 0.6² + 0.8² = 1, so this vector is as long as the one above: the speed counts, not the
        // direction.
        Assert.Equal(noisy, CollideEvent.IsHardImpact(new Vector3(speed * 0.6f, 0, speed * 0.8f)));
    }
}

public class FocusAndCursorTests
{
    [Fact]
    public void TheFocusControllerMutesInTheBackgroundAndComesBackAtFullVolume()
    {
        using var h = new Hush.Tests.Harness.GameHarness();
        h.Load(new Hush.Engine.Scenes.SceneBuilder("Focus")
            .Object("Sound", o => o.Component<Hush.Game.Control.FocusSoundController>())
            .Object("Menu", o => o.Component<Hush.Game.Control.mouseUnlock>()));
        // Start from the opposite state, so that the checks after the first frame prove something
        // in the scene changed it.
        h.App.Input.CursorLocked = true;
        h.App.Input.CursorVisible = false;
        h.App.RunInBackground = true;
        h.Step();
        Assert.False(h.App.Input.CursorLocked);
        Assert.True(h.App.Input.CursorVisible);

        var audio = h.Scene.GetOrAddSystem<Hush.Engine.Audio.AudioSystem>();
        // 0.3 differs from the 1 expected below: regaining focus sets full volume and does not
        // restore the earlier level.
        audio.MasterVolume = 0.3f;
        h.App.NotifyFocus(false);
        Assert.Equal(0f, audio.MasterVolume);
        Assert.False(h.App.RunInBackground);
        h.App.NotifyFocus(true);
        Assert.Equal(1f, audio.MasterVolume);
        h.App.NotifyPause(true);
        Assert.Equal(0f, audio.MasterVolume);
        h.App.NotifyPause(false);
        Assert.Equal(1f, audio.MasterVolume);
    }
}
