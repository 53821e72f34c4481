using Hush.Desktop.Headless;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.Scenes;

namespace Hush.Tests.Harness;

/// <summary>
/// Runs real frames headless for a test: the same application set-up and loop as the runner, with settings and data
/// in a fresh temporary folder, every log line and trace event kept in memory, and input held by hand or scripted.
/// </summary>
/// <example>
/// <code>
/// using var h = new GameHarness();
/// h.Load(new SceneBuilder("T").Object("Lamp", o => o.Component&lt;Lamp&gt;()));
/// h.Input.Hold(KeyCode.E);
/// h.Step(3);
/// Assert.Contains(h.Trace.OfKind("log"), e => (string?)e["message"] == "on");
/// </code>
/// </example>
public sealed class GameHarness : IDisposable
{
    private readonly string _root;
    private readonly HeadlessSession _session;

    /// <param name="frameSeconds">Fixed frame time.</param>
    /// <param name="seed">Seed of the random numbers.</param>
    /// <param name="content">Level data; the game's content folder when null.</param>
    public GameHarness(float frameSeconds = 1f / 60f, int seed = 0, IContentSource? content = null)
    {
        _root = Path.Combine(Path.GetTempPath(), "hush-test-" + Guid.NewGuid().ToString("N"));
        ConfigDir = Path.Combine(_root, "config");
        DataDir = Path.Combine(_root, "data");
        var host = new HostOptions { Seed = seed, ConfigDir = ConfigDir, DataDir = DataDir };
        App = HostSetup.Create(host, app =>
        {
            app.Log.AddSink(Log);
            app.Trace.AddSink(Trace);
            app.Log.AddSink(new TraceLogSink(app.Trace));
            if (content is not null) app.Scenes.Content = content;
        });
        App.Scenes.Types.AddAssembly(typeof(GameHarness).Assembly);
        _session = new HeadlessSession(App, frameSeconds) { Overlay = Input.Apply };
    }

    /// <summary>The application under test.</summary>
    public Application App { get; }

    /// <summary>Every log line so far.</summary>
    public MemoryLogSink Log { get; } = new();

    /// <summary>Every trace event so far (log lines, scene loads, settings writes, sounds, scripted calls).</summary>
    public MemoryTraceSink Trace { get; } = new();

    /// <summary>Input held by the test, added to the script's each frame.</summary>
    public HeldInput Input { get; } = new();

    /// <summary>This run's settings folder (deleted with the harness).</summary>
    public string ConfigDir { get; }

    /// <summary>This run's data folder (deleted with the harness).</summary>
    public string DataDir { get; }

    /// <summary>The active scene.</summary>
    public Scene Scene => App.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");

    /// <summary>Frames run so far.</summary>
    public long Frame => _session.Frame;

    /// <summary>The frame loop (to drive input from elsewhere, such as the autoplayer).</summary>
    internal HeadlessSession Session => _session;

    /// <summary>Builds the scene and makes it active now; its creation and enable steps run here.</summary>
    public Scene Load(SceneBuilder builder) => Activate(App.Scenes.Build(builder));

    /// <summary>Builds a scene from level-data text and makes it active now.</summary>
    public Scene LoadText(string json, string name = "Test") => Activate(App.Scenes.BuildSceneFromText(name, json));

    /// <summary>Builds a scene from a file and makes it active now.</summary>
    public Scene LoadFile(string path) => Activate(App.Scenes.BuildSceneFromFile(path));

    private Scene Activate(Scene scene)
    {
        App.SetActiveScene(scene);
        return scene;
    }

    /// <summary>Uses an input script ("12 down Interact", "200 call Door.InteractDoor 1"); frames count from the run's start.</summary>
    public void SetScript(string script) => _session.SetScript(InputScript.Parse(script, _session.FrameSeconds));

    /// <summary>Runs frames at the fixed frame time; returns how many ran (fewer when the game quit).</summary>
    public int Step(int frames = 1) => _session.Step(frames);

    /// <summary>The first component of type <typeparamref name="T"/> in the active scene (inactive objects too).</summary>
    public T Find<T>() where T : class => Scene.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    /// <summary>Deletes the temporary folders.</summary>
    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}

/// <summary>Keys, buttons and axes a test holds until it lets go, and mouse motion for the next frame.</summary>
public sealed class HeldInput
{
    private readonly HashSet<int> _keys = [];
    private readonly HashSet<string> _buttons = [];
    private readonly Dictionary<string, float> _axes = [];
    private float _mouseX, _mouseY;

    /// <summary>Holds a key from the next frame on.</summary>
    public void Hold(int keyCode) => _keys.Add(keyCode);

    /// <summary>Lets a key go.</summary>
    public void Release(int keyCode) => _keys.Remove(keyCode);

    /// <summary>Holds a named button (or lets it go).</summary>
    public void Button(string name, bool held = true)
    {
        if (held) _buttons.Add(name);
        else _buttons.Remove(name);
    }

    /// <summary>Sets a named axis; 0 lets it go.</summary>
    public void Axis(string name, float value)
    {
        if (value == 0f) _axes.Remove(name);
        else _axes[name] = value;
    }

    /// <summary>Moves the mouse by this much in the next frame only.</summary>
    public void Mouse(float dx, float dy)
    {
        _mouseX += dx;
        _mouseY += dy;
    }

    /// <summary>Lets everything go.</summary>
    public void ReleaseAll()
    {
        _keys.Clear();
        _buttons.Clear();
        _axes.Clear();
        _mouseX = _mouseY = 0f;
    }

    internal void Apply(InputSnapshot snapshot, long frame)
    {
        foreach (var k in _keys) snapshot.SetKey(k, true);
        foreach (var b in _buttons) snapshot.SetButton(b, true);
        foreach (var (name, value) in _axes) snapshot.SetAxis(name, value);
        snapshot.MouseDeltaX += _mouseX;
        snapshot.MouseDeltaY += _mouseY;
        _mouseX = _mouseY = 0f;
    }
}
