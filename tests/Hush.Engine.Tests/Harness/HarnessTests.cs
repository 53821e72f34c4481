/*
 * Checks the harness itself: each test loads a small built scene, steps a fixed number of frames
 * and compares what components saw, or what the trace holds, with exact frame numbers. The first
 * frame run is number 1, and work done while a scene loads counts to the last frame already run.
 * Input comes from a script, which names its frames, or from held keys, which take effect at the
 * next step.
 */
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.Scenes;
using Hush.Game.Content.Sounds;
using Hush.Tests.Scenes;

namespace Hush.Tests.Harness;

/// <summary>The harness drives real frames with held and scripted input and records the trace.</summary>
public class HarnessTests
{
    public sealed class ButtonWatcher : Component
    {
        public List<long> downFrames = [];
        public List<long> shiftFrames = [];

        protected internal override void OnUpdate()
        {
            if (App.Input.GetButtonDown("Interact")) downFrames.Add(Time.FrameCount);
            if (App.Input.GetKey(KeyCode.LeftShift)) shiftFrames.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void ScriptedAndHeldInputReachComponentsInTheirFrames()
    {
        using var h = new GameHarness(frameSeconds: 0.02f);
        h.Load(new SceneBuilder("T").Object("Watcher", o => o.Component<ButtonWatcher>()));
        h.SetScript("3 down Interact\n5 down Interact");
        h.Step(4);
        // Four frames have run, so the key is down in frames 5 and 6 and up again from 7.
        h.Input.Hold(KeyCode.LeftShift);
        h.Step(2);
        h.Input.Release(KeyCode.LeftShift);
        h.Step(2);

        var w = h.Find<ButtonWatcher>();
        Assert.Equal([3L, 5L], w.downFrames);
        Assert.Equal([5L, 6L], w.shiftFrames);
    }

    [Fact]
    public void AScriptedCallReachesTheFirstActiveComponentAndItsEffectsAreTraced()
    {
        using var h = new GameHarness();
        // Off comes first but is inactive, so the scripted call must pass over it to On.
        h.Load(new SceneBuilder("T")
            .Object("Off", o => o.Active(false).Component<Lamp>())
            .Object("On", o => o.Component<Lamp>()));
        h.SetScript("2 call Lamp.SetLevel 5\n3 call Lamp.Settle");
        h.Step(3);

        Assert.Equal(5, h.Scene.FindPath("On")!.GetComponent<Lamp>()!.level);
        Assert.Equal(0, h.Scene.FindPath("Off")!.GetComponent<Lamp>()!.level);
        Assert.Equal(5, h.App.Settings.GetInt("LampLevel"));
        Assert.True(File.Exists(Path.Combine(h.ConfigDir, "settings.json")));
        // SetLevel was called in frame 2, so only Settle's call and what it caused remain, the
        // call first.
        var kinds = h.Trace.Entries.Where(e => e.Frame == 3).Select(e => e.Kind);
        Assert.Equal(["call", "settings", "log"], kinds);
        Assert.Equal("On", h.Trace.OfKind("call")[0]["object"]);
    }

    [Fact]
    public void SoundsStartedAreTracedWithTheirFrame()
    {
        using var h = new GameHarness();
        // Brings the count to 2 before a scene is loaded, so the sound's frame cannot be mistaken
        // for a default 0.
        h.Step(2);
        h.Load(new SceneBuilder("T").Object("Door", o => o.Position(1, 2, 3)
            .Component("AudioSource", c => c.Set("clip", Hush.Game.Content.Sounds.SoundNames.DoorOpen))));
        h.Step();

        var sound = Assert.Single(h.Trace.OfKind("sound"));
        Assert.Equal(2, sound.Frame); // played when the scene came to life, before frame 3 began
        Assert.Equal(Hush.Game.Content.Sounds.SoundNames.DoorOpen, sound["clip"]);
    }
}
