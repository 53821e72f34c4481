/*
 * Checks that an exception in game code is caught, logged against its owner and kept from stopping
 * the frame. Rig builds a scene with a component that throws, a trigger that acts inside a frame,
 * a button, and a witness whose counters show whether the rest still ran. Provoke sets up one kind
 * of faulty call, and the frames that follow make it happen. Further tests cover a fault in every
 * frame, a fault in a scene system and the size of the guard's table.
 */
using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.Core;
using Hush.Engine.Scenes;
using Hush.Engine.UI;

namespace Hush.Tests.Core;

public class FaultGuardTests
{
    private sealed class Faulty : Component
    {
        public bool ThrowEveryFrame;

        public void Explode() => throw new InvalidOperationException("boom");

        public IEnumerator<Wait> ExplodeLater()
        {
            // Yields once first, so the exception comes when the scene resumes the routine and not
            // inside the StartRoutine call.
            yield return Wait.NextFrame;
            Explode();
        }

        protected internal override void OnUpdate()
        {
            if (ThrowEveryFrame) Explode();
        }
    }

    // Runs one provocation in its first frame, before the witness's step.
    private sealed class Trigger : Component
    {
        public Action? Provoke;

        protected internal override void OnUpdate()
        {
            var provoke = Provoke;
            // Cleared before the call, so a provocation that throws is not run again in the next
            // frame.
            Provoke = null;
            provoke?.Invoke();
        }
    }

    /// <summary>
    /// Counts its own steps and marks. A fault elsewhere that cut a frame short would leave a count
    /// too low.
    /// </summary>
    private sealed class Witness : Component
    {
        public int Updates;
        public int Marks;

        public void Mark() => Marks++;

        protected internal override void OnUpdate() => Updates++;
    }

    private sealed class Rig
    {
        public Rig()
        {
            App.Log.AddSink(Log);
            Scene = new Scene(App, "faults");
            Trigger = Scene.CreateObject("Trigger").AddComponent<Trigger>();
            var house = Scene.CreateObject("House");
            // Placed under House so that the log has to give the whole path, 'House/Bomb', and not
            // just the object's name.
            Faulty = Scene.CreateObject("Bomb", house).AddComponent<Faulty>();
            Witness = Scene.CreateObject("Witness").AddComponent<Witness>();
            Doomed = Scene.CreateObject("Doomed");
            var canvas = Scene.CreateObject("Canvas");
            // Canvas and screen are both 800 x 600, so a canvas unit is one pixel. The button is
            // 100 units wide and high and centred, so the point (400, 300) hits its middle.
            canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(800f, 600f);
            canvas.AddComponent<RectTransform>();
            var rect = Scene.CreateObject("Play", canvas).AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = new Vector2(100f, 100f);
            rect.Object.AddComponent<Image>();
            Button = rect.Object.AddComponent<Button>();
            App.SetActiveScene(Scene);
            Ui = Scene.GetOrAddSystem<UiSystem>();
            UiScreen.Of(App).Width = 800f;
            UiScreen.Of(App).Height = 600f;
            // Laid out by hand so that the button has its place before the first pointer event
            // asks what is under it.
            Ui.Layout();
        }

        public Application App { get; } = new();
        public MemoryLogSink Log { get; } = new();
        public Scene Scene { get; }
        public Trigger Trigger { get; }
        public Faulty Faulty { get; }
        public Witness Witness { get; }
        public SceneObject Doomed { get; }
        public Button Button { get; }
        public UiSystem Ui { get; }

        public List<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();

        public void Frame() => App.RunFrame(1f / 60f);
    }

    // The call and the object it is reported against: the component whose code ran, the button for its handler.
    public static TheoryData<string, string> Calls() => new()
    {
        { "delayed call", "Faulty on 'House/Bomb'" },
        { "routine", "Faulty on 'House/Bomb'" },
        { "click handler", "Button on 'Canvas/Play'" },
        { "designer event call", "Faulty on 'House/Bomb'" },
        { "clip event", "Faulty on 'House/Bomb'" },
    };

    private static void Provoke(Rig r, string call)
    {
        switch (call)
        {
            case "delayed call":
                // A delay of zero still does not call at once: the call falls due in the next
                // frame.
                r.Faulty.Invoke(nameof(Faulty.Explode), 0f);
                break;
            case "routine":
                r.Faulty.StartRoutine(r.Faulty.ExplodeLater());
                break;
            case "click handler":
                r.Button.Clicked += () => r.Faulty.Explode();
                // The click is made from the trigger's step, so the handler throws inside a
                // running frame.
                r.Trigger.Provoke = () =>
                {
                    r.Ui.PointerDown(new Vector2(400f, 300f));
                    r.Ui.PointerUp(new Vector2(400f, 300f));
                };
                break;
            case "designer event call":
                var ev = new DesignerEvent();
                // The faulty call goes in first, so the witness is marked only if the event
                // carries on after the exception.
                ev.AddCall(r.Faulty, nameof(Faulty.Explode));
                ev.AddCall(r.Witness, nameof(Witness.Mark));
                r.Trigger.Provoke = ev.Invoke;
                break;
            case "clip event":
                var player = r.Faulty.Object.AddComponent<ClipPlayer>();
                // The event lies at 0.01 s, before the end of the first 1/60 s frame, and the clip
                // plays once, so it fires a single time.
                player.AddClip(new AnimationClip("Blow", [], ClipWrapMode.Once, [new ClipEvent(0.01f, nameof(Faulty.Explode))]));
                player.Play("Blow");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void AThrowingCallIsLoggedOnceWithItsPathAndStackWhileTheFrameGoesOn(string call, string owner)
    {
        var r = new Rig();
        // One clean frame before the provocation. With the two that follow it makes the three
        // updates expected of the witness.
        r.Frame();
        Provoke(r, call);
        r.Scene.Destroy(r.Doomed); // flushed at the very end of the frame
        r.Frame();
        r.Frame();

        var error = Assert.Single(r.Errors);
        Assert.StartsWith($"{owner} failed in its {call}", error, StringComparison.Ordinal);
        Assert.Contains("InvalidOperationException: boom", error, StringComparison.Ordinal);
        Assert.Contains(nameof(Faulty.Explode), error, StringComparison.Ordinal); // the stack
        // The destroyed object goes only at the end of a frame, so this shows that the frame with
        // the fault ran through to its last stage.
        Assert.True(r.Doomed.IsDestroyed);
        Assert.Equal(3, r.Witness.Updates);
        if (call == "designer event call") Assert.Equal(1, r.Witness.Marks); // the call after the faulty one still ran
    }

    [Fact]
    public void AStepThatThrowsEveryFrameGivesOneStackAndCountedRepeats()
    {
        var r = new Rig();
        r.App.Faults.RepeatInterval = 1.0;
        r.Faulty.ThrowEveryFrame = true;
        // The first failure is logged with its stack and the other 89 are only counted: about 60
        // in the line written after one second, and the rest when the scene ends.
        for (int i = 0; i < 90; i++) r.Frame();
        r.App.SetActiveScene(new Scene(r.App, "next")); // the scene's end writes what is still counted

        // One stack, a counted line after about a second of repeats, and the rest counted when the scene ends.
        var errors = r.Errors;
        Assert.Equal(3, errors.Count);
        Assert.Contains(" at ", errors[0], StringComparison.Ordinal);
        var counts = errors.Skip(1).Select(e => System.Text.RegularExpressions.Regex.Match(e, "'House/Bomb' failed (\\d+) more times in its per-frame step: InvalidOperationException: boom$")).ToList();
        Assert.All(counts, m => Assert.True(m.Success));
        Assert.Equal(89, counts.Sum(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)));
        // One second at 60 frames a second is 60 repeats. One more or less allows for rounding in
        // the summed frame times.
        Assert.InRange(int.Parse(counts[0].Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 59, 61);
        Assert.Equal(90, r.Witness.Updates);
    }

    /// <summary>
    /// Throws from a scene system, not from a component's own step, so the fault is reported
    /// against the scene.
    /// </summary>
    private sealed class BrokenSystem : SceneSystem
    {
        protected internal override void LateUpdate() => throw new InvalidOperationException("engine fault");
    }

    [Fact]
    public void AFaultOutsideTheGuardedCallsCostsOnlyThatFrame()
    {
        var r = new Rig();
        r.Scene.AddSystem(new BrokenSystem());
        for (int i = 0; i < 5; i++) r.Frame();
        // The witness's step comes before LateUpdate in a frame, so it is counted in each of the
        // five although each ends in the fault.
        Assert.Equal(5, r.Witness.Updates);
        // Five failures but one line: the first is written and the repeats are still only being
        // counted.
        Assert.Contains("Scene 'faults' failed in its frame: InvalidOperationException: engine fault", Assert.Single(r.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void ManyOwnersFailingOnceKeepTheTableBoundedAndEachIsLogged()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var guard = new FaultGuard(log, new GameTime());
        // Each new object is an owner the guard has not met, so none of these failures is a repeat
        // and each has to get its own line.
        for (int i = 0; i < 3000; i++) guard.Report(new object(), "per-frame step", new InvalidOperationException("spawned " + i));
        // 3000 owners do not fit under the limit of 1024, so the guard has to let entries go while
        // it still logs every failure.
        Assert.InRange(guard.FaultCount, 1, 1024);
        Assert.Equal(3000, lines.Lines.Count);
    }
}
