using System.Diagnostics.CodeAnalysis;
using Raylib_cs;

namespace Hush.Desktop.Window;

/// <summary>
/// The native window: opening and closing, fullscreen, the function-key shortcuts (F3 frame counter,
/// F11 fullscreen, F12 screenshot) and focus and minimise changes, polled once a frame.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly string raylibCaptureFolder;
    private int raylibCaptures;
    private bool focused = true;
    private bool minimized;
    private bool closeRequested;
    private int windowedWidth, windowedHeight;

    public GameWindow(DesktopOptions options, string title = "Hush")
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        raylibCaptureFolder = Directory.GetCurrentDirectory();
        Raylib.InitWindow(options.Width, options.Height, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("no window could be opened: is a display available? (try xvfb-run)");
        // Esc belongs to the game (pause, freeing the cursor), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetTargetFPS(options.TargetFps);
        windowedWidth = options.Width;
        windowedHeight = options.Height;
        if (options.Fullscreen)
            ToggleFullscreen();
    }

    /// <summary>Raised when the window gains (true) or loses (false) the keyboard focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised when the window is minimised (true) or restored (false).</summary>
    public event Action<bool>? MinimizedChanged;

    [SuppressMessage("Performance", "CA1822", Justification = "The size belongs to the open window; a static would answer with none open.")]
    public int Width => Raylib.GetScreenWidth();

    [SuppressMessage("Performance", "CA1822", Justification = "The size belongs to the open window; a static would answer with none open.")]
    public int Height => Raylib.GetScreenHeight();

    public bool IsFullscreen { get; private set; }

    public bool ShowFrameCounter { get; set; }

    /// <summary>True once the user closed the window or <see cref="RequestClose"/> was called.</summary>
    public bool ShouldClose => closeRequested || Raylib.WindowShouldClose();

    /// <summary>Asks the loop to end after this frame; the window closes on <see cref="Dispose"/>.</summary>
    public void RequestClose() => closeRequested = true;

    public void ToggleFullscreen()
    {
        // Borderless at the monitor's size: no mode switch, so it is quick and safe under X and Wayland.
        if (!IsFullscreen)
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
        }
        Raylib.ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
        if (!IsFullscreen)
            Raylib.SetWindowSize(windowedWidth, windowedHeight);
    }

    /// <summary>
    /// Handles this frame's shortcuts and window state changes. Returns true when F12 asked for a
    /// screenshot, which the caller takes after drawing.
    /// </summary>
    public bool Poll()
    {
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            FocusChanged?.Invoke(nowFocused);
        }
        bool nowMinimized = Raylib.IsWindowMinimized();
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            MinimizedChanged?.Invoke(nowMinimized);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
            ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
            ShowFrameCounter = !ShowFrameCounter;
        if (!Raylib.IsKeyPressed(KeyboardKey.F12))
            return false;
        DiscardRaylibCapture();
        return true;
    }

    public void Dispose()
    {
        if (Raylib.IsWindowReady())
            Raylib.CloseWindow();
    }

    // raylib's own F12 handler has already saved screenshotNNN.png into the start folder at the end of the
    // previous frame; ours goes to the data folder with a dated name, so the stray copy is removed.
    private void DiscardRaylibCapture()
    {
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl))
            return;
        var stray = Path.Combine(raylibCaptureFolder, $"screenshot{raylibCaptures:000}.png");
        raylibCaptures++;
        try
        {
            if (File.Exists(stray) && DateTime.Now - File.GetLastWriteTime(stray) < TimeSpan.FromSeconds(5))
                File.Delete(stray);
        }
        catch (IOException)
        {
            // Not ours to fight over: leave it.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
