using System.Diagnostics;
using System.Runtime.CompilerServices;
using Hush.Desktop.Audio;
using Hush.Desktop.Demo;
using Hush.Desktop.Headless;
using Hush.Desktop.Rendering;
using Hush.Desktop.Window;
using Hush.Engine.Audio;
using Hush.Engine.Core;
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
    /// The game in a window: the scene named on the command line or the build list's start scene. A scene
    /// without a camera has nothing to show yet, so the generated demo house stands in for it.
    /// </summary>
    public static int RunWindowed(DesktopOptions options, HostOptions host)
    {
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return Program.ExitBadInput;
        }
        if (options.BenchRender)
            return RenderBench.Run(options, host);

        // Textures and sounds are synthesized on other cores while the window opens: start-up stays short.
        var textures = Task.Run(TextureBank.Synthesize);
        var sounds = Task.Run(() => SoundCatalog.Default);
        var app = HostSetup.Create(host, a => a.Log.AddSink(new ConsoleLogSink()), headless: false);
        using var frontEnd = new DesktopFrontEnd(options, app, textures);
        var audio = RaylibAudioBackend.Open(app.Log);
        AudioService.Install(app, audio, sounds.Result);
        try
        {
            var sceneName = host.Scene ?? app.Scenes.BuildList.StartScene;
            if (sceneName is not null && app.Scenes.LoadScene(sceneName))
                app.RunFrame(0f);
            if (app.ActiveScene is null || RenderingSystem.Of(app.ActiveScene).MainCamera is null)
            {
                app.Log.Info($"Scene '{sceneName ?? "(none)"}' has no camera to show: walking the generated demo house instead.");
                app.SetActiveScene(DemoScene.Build(app, HouseGenerator.Build(), walkByHand: true));
            }
            return Loop(frontEnd, options);
        }
        finally
        {
            (audio as IDisposable)?.Dispose();
        }
    }

    /// <summary>Runs <paramref name="app"/>'s active scene (the demo house when none) in a window; for tools and tests.</summary>
    public static int Run(DesktopOptions options, Application app)
    {
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return Program.ExitBadInput;
        }
        using var frontEnd = new DesktopFrontEnd(options, app);
        if (app.ActiveScene is null)
            app.SetActiveScene(DemoScene.Build(app, HouseGenerator.Build(), walkByHand: true));
        return Loop(frontEnd, options);
    }

    private static int Loop(DesktopFrontEnd frontEnd, DesktopOptions options)
    {
        while (!frontEnd.ShouldClose)
        {
            bool last = options.ScreenshotPath is not null && frontEnd.FrameCount + 1 == options.Frames;
            frontEnd.RunFrame(last ? options.ScreenshotPath : null);
            if (frontEnd.FrameCount == 1)
                Console.WriteLine($"First frame drawn {StartupMilliseconds():0} ms after start.");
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
