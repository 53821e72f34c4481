namespace Hush.Desktop.Window;

/// <summary>What the command line asks of the desktop front end.</summary>
internal sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;

    /// <summary>The debug overlay's view at start (F1 steps on from it).</summary>
    public Hush.Engine.Rendering.DebugView DebugView { get; init; }

    /// <summary>Frames per second the window waits for at most; 0 runs as fast as it can.</summary>
    public int TargetFps { get; init; }

    /// <summary>A fixed frame time in seconds (--dt) instead of the measured one: a screenshot then shows a set moment.</summary>
    public float? FrameSeconds { get; init; }

    /// <summary>Write the trace (log lines, sounds, the view's turns) as JSON lines to this file.</summary>
    public string? TraceFile { get; init; }

    /// <summary>Take a picture after <see cref="Frames"/> frames into this file, then exit.</summary>
    public string? ScreenshotPath { get; init; }

    public int Frames { get; init; } = 60;

    /// <summary>Show the on-screen touch controls from the start.</summary>
    public bool Touch { get; init; }

    /// <summary>An input script played over the window's input; with a screenshot, frames run at a fixed 1/60 s.</summary>
    public string? InputFile { get; init; }

    /// <summary>Autoplay, no hunters, record and replay.</summary>
    public Hush.Desktop.Headless.PlayOptions Play { get; init; } = new();

    /// <summary>Run the render benchmark instead of the game.</summary>
    public bool BenchRender { get; init; }

    /// <summary>Frames the render benchmark runs before measuring a level's first pass; null keeps its own count.</summary>
    public int? BenchWarmup { get; init; }

    /// <summary>Walk the generated demo house instead of a scene of the game (a test bed for the renderer).</summary>
    public bool DemoHouse { get; init; }
}
