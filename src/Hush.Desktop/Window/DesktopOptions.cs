namespace Hush.Desktop.Window;

/// <summary>What the command line asks of the desktop front end.</summary>
internal sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;

    /// <summary>Take a picture after <see cref="Frames"/> frames into this file, then exit.</summary>
    public string? ScreenshotPath { get; init; }

    public int Frames { get; init; } = 60;

    /// <summary>Run the render benchmark instead of the game.</summary>
    public bool BenchRender { get; init; }

    /// <summary>Walk the generated demo house instead of a scene of the game (a test bed for the renderer).</summary>
    public bool DemoHouse { get; init; }
}
