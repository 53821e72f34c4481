using System.Diagnostics;
using System.Runtime.CompilerServices;
using Hush.Desktop.Audio;
using Hush.Desktop.Demo;
using Hush.Desktop.Headless;
using Hush.Desktop.Input;
using Hush.Desktop.Rendering;
using Hush.Desktop.Window;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.Navigation;
using Hush.Engine.Rendering;
using Hush.Game.Content.Generated;
using Hush.Game.Content.Sounds;

namespace Hush.Desktop;

/// <summary>The windowed game: opens the window and runs frames until it is closed or the game quits.</summary>
internal static class DesktopHost
{
    // The program reaches the window through this hook, so its command line does not depend on the window.
    [ModuleInitializer]
    internal static void Register() => Program.WindowedRunner ??= host => RunWindowed(Program.WindowOptions, host);

    /// <summary>
    /// The game in a window: the scene named on the command line or the build list's start scene, drawn as it is (a
    /// menu or loading scene without a camera shows its interface alone). The generated demo house is shown only when
    /// asked for with --demo-house. A scene that cannot be loaded ends the program with exit code 2 after its log line.
    /// </summary>
    public static int RunWindowed(DesktopOptions options, HostOptions host)
    {
        if (options.BenchRender)
            return NoDisplay() ?? RenderBench.Run(options, host);

        using var play = PlayModes.Open(options.Play, ref host, Console.Error);
        if (play is null) return 2;
        using var traceSink = OpenTrace(options.TraceFile);
        // Start-up overlaps its two long parts: the window and GL context open on this thread (native code, much of
        // it the driver's) while a worker sets the application up, opens the sound device and reads the first scene
        // (managed code, most of it compiled for the first time). This thread touches the application only once the
        // worker has handed it over. Textures and sounds are synthesized on other cores meanwhile.
        var sounds = Task.Run(() => SoundCatalog.Default);
        var steps = new SetupSteps();
        var setup = Task.Run(() => SetUp(options, host, play, traceSink, sounds, steps));
        var textures = Task.Run(TextureBank.Synthesize);
        // The first level's navigation bake then finds its code bound and compiled and its memory in use.
        _ = Task.Run(NavMesh.WarmUp);
        // A refused --scene opens no window.
        if (host.Scene is not null && steps.SceneChecked.Task.GetAwaiter().GetResult() is { } badScene)
            return Abandon(setup, steps, badScene);
        if (NoDisplay() is { } refused)
            return Abandon(setup, steps, refused);
        InputScript? script = null;
        if (options.InputFile is { } inputFile)
        {
            try
            {
                script = InputScript.Parse(File.ReadAllText(inputFile), options.FrameSeconds ?? ScreenshotFrameSeconds, inputFile);
            }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(ex.Message);
                return Abandon(setup, steps, 2);
            }
        }
        steps.WindowOpens.SetResult(true);
        var window = new GameWindow(options);
        Setup ready;
        try
        {
            ready = setup.GetAwaiter().GetResult();
        }
        catch
        {
            window.Dispose();
            throw;
        }
        if (ready.Refusal is { } failed)
        {
            window.Dispose();
            return Abandon(setup, steps, failed);
        }
        var (app, audio) = (ready.App, ready.Audio!);
        try
        {
            using var frontEnd = new DesktopFrontEnd(options, app, textures, window);
            ScriptedWindowInput? scripted = null;
            if (script is not null)
            {
                scripted = new ScriptedWindowInput(frontEnd.Input, script);
                app.Input.Source = scripted;
                // Pointer, focus and pause lines reach the window's scene as they reach the headless runner's; window
                // lines resize the window and toggle full screen.
                var devices = new ScriptDevices { Window = frontEnd.ApplyWindowChange };
                app.FrameStarting += () => devices.Deliver(app, script, app.Time.FrameCount);
            }
            if (play.Replay is { } replay)
            {
                app.Input.Source = replay;
                replay.Screen = Hush.Engine.UI.UiScreen.Of(app);
            }
            // A recording and its replay must load scenes in the same frames; the window otherwise loads on worker threads.
            if (play.Replay is not null || options.Play.RecordFile is not null)
                app.Scenes.DeterministicLoading = true;
            if (options.DemoHouse)
            {
                app.SetActiveScene(DemoScene.Build(app, HouseGenerator.Build(), walkByHand: true));
                return Loop(frontEnd, options);
            }
            if (play.Overlay is { } overlay && app.Input.Source is { } own)
                app.Input.Source = new OverlaidInput(own, overlay);
            var wall = Stopwatch.StartNew();
            // The window stays open for the watcher; the outcome is told as it happens.
            bool told = false;
            if (play.Autoplay is { } watched)
                watched.Ended += _ =>
                {
                    told = true;
                    Console.WriteLine(play.Summary(app, wall.Elapsed.TotalSeconds));
                };
            int code = Loop(frontEnd, options, scripted, app, play.Replay);
            if (!told && play.Summary(app, wall.Elapsed.TotalSeconds) is { } summary)
                Console.WriteLine(summary);
            if (play.EndState(app) is { } end)
                Console.WriteLine(end);
            return code;
        }
        finally
        {
            (audio as IDisposable)?.Dispose();
        }
    }

    // What the worker hands over: the application with its sound device and, unless the demo house is asked for,
    // its first scene read and waiting to switch in; or the exit code of a refusal it has already reported.
    private sealed record Setup(Application App, IAudioBackend? Audio, int? Refusal);

    // Where the two threads wait on each other: the worker says whether a --scene was refused (so a refusal opens no
    // window), and opens the sound device only once the window is going to open (a refusal says its one line alone).
    private sealed class SetupSteps
    {
        public TaskCompletionSource<int?> SceneChecked { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public TaskCompletionSource<bool> WindowOpens { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2000", Justification = "The sound device is handed over; the main thread closes it.")]
    private static Setup SetUp(DesktopOptions options, HostOptions host, PlayModes play, JsonLinesTraceSink? traceSink, Task<Hush.Engine.Audio.SoundBank> sounds, SetupSteps steps)
    {
        Application app;
        try
        {
            app = HostSetup.Create(host, a =>
            {
                a.Log.AddSink(new ConsoleLogSink());
                if (traceSink is null) return;
                a.Trace.AddSink(traceSink);
                a.Log.AddSink(new TraceLogSink(a.Trace));
            }, headless: false);
        }
        catch (Exception ex)
        {
            steps.SceneChecked.TrySetException(ex);
            throw;
        }
        // A scene named on the command line must be one the game offers; the test scenes are the runner's.
        if (host.Scene is { } named && !app.Scenes.BuildList.Contains(named))
        {
            Console.Error.WriteLine(app.Scenes.BuildList.IsFixture(named)
                ? $"--scene {named}: a test scene; run it with --headless."
                : $"--scene {named}: not in {Hush.Engine.Scenes.BuildList.FileName} ({string.Join(", ", app.Scenes.BuildList.Scenes)}).");
            steps.SceneChecked.SetResult(2);
            return new Setup(app, null, 2);
        }
        steps.SceneChecked.SetResult(null);
        if (!steps.WindowOpens.Task.GetAwaiter().GetResult())
            return new Setup(app, null, null);
        var audio = RaylibAudioBackend.Open(app.Log);
        // The sound bank comes before the scene: level data names its clips.
        AudioService.Install(app, audio, sounds.Result);
        if (options.DemoHouse)
            return new Setup(app, audio, null);
        var sceneName = host.Scene ?? app.Scenes.BuildList.StartScene;
        if (sceneName is null)
        {
            app.Log.Error("No scene to show: the build list is empty.");
            return new Setup(app, audio, 2);
        }
        if (!play.Attach(app, sceneName, host.Seed, Console.Error) || !app.Scenes.LoadScene(sceneName))
            return new Setup(app, audio, 2);
        return new Setup(app, audio, null);
    }

    // A refusal after the set-up began: the worker stops short of the sound device, or closes the one it opened.
    private static int Abandon(Task<Setup> setup, SetupSteps steps, int code)
    {
        steps.WindowOpens.TrySetResult(false);
        try
        {
            (setup.GetAwaiter().GetResult().Audio as IDisposable)?.Dispose();
        }
        catch (Hush.Engine.Scenes.LevelDataException)
        {
            // The refusal already said what was wrong; a set-up fault on top changes nothing.
        }
        return code;
    }

    // Without a display raylib's window set-up takes the process down with nothing said: look first.
    private static int? NoDisplay()
    {
        if (DisplayProbe.Problem() is not { } problem) return null;
        Console.Error.WriteLine(problem);
        return Program.ExitBadInput;
    }

    private static JsonLinesTraceSink? OpenTrace(string? file)
    {
        if (file is null) return null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (dir is not null) Directory.CreateDirectory(dir);
            return new JsonLinesTraceSink(File.Create(file));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The trace file '{file}' cannot be written: {ex.Message}");
            return null;
        }
    }

    private const float ScreenshotFrameSeconds = 1f / 60f;

    private static int Loop(DesktopFrontEnd frontEnd, DesktopOptions options, ScriptedWindowInput? scripted = null, Application? app = null, Replay.InputReplay? replay = null)
    {
        // A picture taken after N frames shows N frames of play at the set frame time, however fast the machine draws.
        frontEnd.FixedDeltaTime = options.FrameSeconds ?? (options.ScreenshotPath is not null ? ScreenshotFrameSeconds : null);
        var shownLog = app is null ? null : new SceneShownLog(app.Log);
        while (!frontEnd.ShouldClose)
        {
            if (replay is not null && app is not null)
            {
                // A replay runs its recorded frames at their recorded times, then the window closes.
                long next = app.Time.FrameCount + 1;
                if (next > replay.FrameCount)
                    break;
                frontEnd.FixedDeltaTime = replay.FrameSeconds(next);
            }
            bool last = options.ScreenshotPath is not null && frontEnd.FrameCount + 1 == options.Frames;
            frontEnd.RunFrame(last ? options.ScreenshotPath : null);
            if (scripted is not null && app is not null) scripted.MakeDueCalls(app);
            if (frontEnd.FrameCount == 1)
                Console.WriteLine($"First frame drawn {StartupMilliseconds():0} ms after start.");
            shownLog?.FrameDrawn(app?.ActiveScene);
            if (last)
                break;
        }
        return 0;
    }

    /// <summary>Milliseconds since the process started, for the start-up figure.</summary>
    public static double StartupMilliseconds()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }
}
