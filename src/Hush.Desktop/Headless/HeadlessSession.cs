using Hush.Engine.Core;
using Hush.Engine.Input;

namespace Hush.Desktop.Headless;

/// <summary>
/// The headless frame loop: a fixed frame time, input from a script, scripted pointer, focus and pause events at the
/// start of their frame, scripted calls at the end of it. The runner and the test harness drive the same loop.
/// </summary>
internal sealed class HeadlessSession : IInputSource
{
    private readonly ScriptDevices _devices = new();

    public HeadlessSession(Application app, float frameSeconds, InputScript? script = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameSeconds);
        App = app;
        FrameSeconds = frameSeconds;
        Script = script ?? new InputScript();
        app.Input.Source = this;
        // After the scene manager's own handler, so a scene switched in this frame receives the frame's events.
        app.FrameStarting += () => _devices.Deliver(App, Script, App.Time.FrameCount);
        // The run asked for this frame time; the stall clamp must not shorten it.
        if (frameSeconds > app.Time.MaximumDeltaTime) app.Time.MaximumDeltaTime = frameSeconds;
        // A scripted run must load its scenes in the same frames every time; the window loads on worker threads.
        app.Scenes.DeterministicLoading = true;
    }

    public Application App { get; }

    public float FrameSeconds { get; }

    public InputScript Script { get; private set; }

    /// <summary>Input added after the script's, each frame (a test holding a key).</summary>
    public Action<InputSnapshot, long>? Overlay { get; set; }

    /// <summary>The frame time of each frame by its number (a replay's recorded times); <see cref="FrameSeconds"/> when null.</summary>
    public Func<long, float>? FrameTimes { get; set; }

    /// <summary>Frames run so far.</summary>
    public long Frame => App.Time.FrameCount;

    /// <summary>Replaces the input script (its frame numbers count from the start of the run).</summary>
    public void SetScript(InputScript script)
    {
        Script = script ?? throw new ArgumentNullException(nameof(script));
    }

    /// <summary>Runs <paramref name="frames"/> frames, or fewer when the game asks to quit. Returns the frames run.</summary>
    public int Step(int frames = 1)
    {
        int run = 0;
        for (; run < frames && !App.QuitRequested; run++)
        {
            App.RunFrame(FrameTimes?.Invoke(App.Time.FrameCount + 1) ?? FrameSeconds);
            MakeDueCalls();
        }
        return run;
    }

    private void MakeDueCalls()
    {
        var calls = Script.Calls;
        long frame = App.Time.FrameCount;
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].Frame == frame) ScriptCalls.Make(App, calls[i]);
    }

    void IInputSource.Poll(InputSnapshot snapshot, long frame)
    {
        Script.Poll(snapshot, frame);
        Overlay?.Invoke(snapshot, frame);
    }
}
