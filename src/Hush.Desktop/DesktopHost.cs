using System.Diagnostics;
using Hush.Desktop.Demo;
using Hush.Desktop.Window;
using Hush.Engine.Core;

namespace Hush.Desktop;

/// <summary>The windowed game: opens the window and runs frames until it is closed or the game quits.</summary>
internal static class DesktopHost
{
    /// <summary>
    /// Runs <paramref name="app"/> in a window. When no scene is active, <paramref name="firstScene"/> (or,
    /// without one, the generated demo house) becomes the active scene once the window is open.
    /// </summary>
    public static int Run(DesktopOptions options, Application? app = null, Func<Application, Scene>? firstScene = null)
    {
        if (options.BenchRender)
            return RenderBench.Run(options);

        app ??= new Application();
        app.Log.AddSink(new ConsoleLogSink());
        using var frontEnd = new DesktopFrontEnd(options, app);
        if (app.ActiveScene is null)
            app.SetActiveScene(firstScene?.Invoke(app) ?? DemoScene.Build(app, DemoHouse.Build(), walkByHand: true));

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
