using Hush.Engine.Input;
using Hush.Engine.Scenes;
using Hush.Engine.Settings;

namespace Hush.Engine.Core;

/// <summary>
/// The application: the services every component may use (time, log, random numbers, input, settings, scenes, the
/// data folder) and the frame loop that drives the active scene.
/// </summary>
public sealed class Application
{
    private readonly Dictionary<Type, object> _services = [];

    /// <summary>Creates an application with default services and a random seed of 0.</summary>
    public Application(int seed = 0)
    {
        Random = new GameRandom(seed);
        Faults = new FaultGuard(Log, Time);
        Trace = new TraceEvents(Time);
        Scenes = new SceneManager(this);
    }

    /// <summary>The frame clock.</summary>
    public GameTime Time { get; } = new();

    /// <summary>The debug log.</summary>
    public Log Log { get; } = new();

    /// <summary>The guarded path every call into game code takes: a failure is logged once and counted, and the game goes on.</summary>
    public FaultGuard Faults { get; }

    /// <summary>The run's trace: log lines, scene loads, settings writes, sounds (recorded only when a sink listens).</summary>
    public TraceEvents Trace { get; }

    /// <summary>Loads scenes by name from the build list, at once or in the background.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The seedable random generator.</summary>
    public GameRandom Random { get; }

    /// <summary>Assets by name: sound clips, animation clips, templates.</summary>
    public AssetRegistry Assets { get; } = new();

    /// <summary>The input layer.</summary>
    public InputSystem Input { get; } = new();

    /// <summary>The persistent settings store.</summary>
    public SettingsStore Settings { get; set; } = new();

    /// <summary>The folder for the save file and screenshots.</summary>
    public string DataFolder { get; set; } = System.IO.Path.GetTempPath();

    /// <summary>Whether the game keeps running while the window is in the background.</summary>
    public bool RunInBackground { get; set; }

    /// <summary>True once <see cref="Quit"/> was called; the host closes at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The scene that runs now, or null.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Raised after a scene became the active one.</summary>
    public event Action<Scene>? SceneActivated;

    /// <summary>Asks the host to close the application.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Registers a service (an audio backend, a scene loader) by its type.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    /// <summary>The service registered for <typeparamref name="T"/>, or null.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Replaces the active scene; the old one is unloaded and the new one made live.</summary>
    public void SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.App != this) throw new ArgumentException("The scene belongs to another application.", nameof(scene));
        var old = ActiveScene;
        ActiveScene = scene;
        if (old is not null)
        {
            old.Unload();
            Faults.Forget(); // the faults belonged to the scene's objects
        }
        scene.Begin();
        SceneActivated?.Invoke(scene);
    }

    /// <summary>Raised at the start of each frame, after time and input advanced and before the scene runs (scene switches happen here).</summary>
    public event Action? FrameStarting;

    /// <summary>
    /// Runs one frame lasting <paramref name="realSeconds"/>: advances the clock, polls input, runs the active scene.
    /// A failure that escapes the scene's own guards is reported through <see cref="Faults"/>; the next frame runs.
    /// </summary>
    public void RunFrame(float realSeconds)
    {
        Time.Advance(realSeconds);
        Input.BeginFrame(Time.FrameCount);
        try
        {
            FrameStarting?.Invoke();
            ActiveScene?.RunFrame();
        }
        catch (Exception ex)
        {
            Faults.Report(ActiveScene, "frame", ex);
        }
        Faults.EndFrame();
    }

    /// <summary>Tells the active scene's components that the window gained or lost focus.</summary>
    public void NotifyFocus(bool focused) => ActiveScene?.NotifyFocus(focused);

    /// <summary>Tells the active scene's components that the application was paused (minimised) or resumed.</summary>
    public void NotifyPause(bool paused) => ActiveScene?.NotifyPause(paused);
}
