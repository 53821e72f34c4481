using System.Numerics;
using Hush.Desktop.Input;
using Hush.Desktop.Rendering;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.Rendering;
using Raylib_cs;

namespace Hush.Desktop.Window;

/// <summary>
/// The application in a window: one <see cref="RunFrame"/> polls the window and input, runs the active
/// scene, draws it with its overlays and presents. Focus changes reach the scene's components, minimising
/// pauses them; a quit request closes the window at the end of the frame.
/// </summary>
internal sealed class DesktopFrontEnd : IDisposable
{
    private readonly Application app;
    private readonly GameWindow window;
    private readonly TextureBank textures;
    private readonly ForwardRenderer forward;
    private readonly FrameCounter counter = new();
    private readonly Utf8Text notice = new(1024);
    private readonly CaptionDraw captions = new();
    private double noticeUntil;
    private Quaternion tracedView;
    private bool minimized;

    /// <summary>How long a notice (a saved screenshot) stays on screen, in seconds.</summary>
    public const double NoticeSeconds = 2.0;

    /// <param name="options">The window's options.</param>
    /// <param name="app">The application to run.</param>
    /// <param name="synthesizedTextures">Textures already being made (see <see cref="TextureBank.Synthesize"/>); made here when null.</param>
    /// <param name="openWindow">The window, when it was opened beforehand (while the application was being set up); opened here when null. Disposed with this.</param>
    public DesktopFrontEnd(DesktopOptions options, Application app, Task<MippedImage[]>? synthesizedTextures = null, GameWindow? openWindow = null)
    {
        this.app = app;
        synthesizedTextures ??= Task.Run(TextureBank.Synthesize);
        window = openWindow ?? new GameWindow(options);
        textures = TextureBank.Upload(synthesizedTextures.Result);
        forward = new ForwardRenderer(textures);
        Font = UiFont.Load();
        Scenes = new SceneRenderer(forward) { Font = Font, DebugView = options.DebugView };
        Scenes.OverlayPasses.Add(new InterfacePass(Font, textures));
        app.Input.Source = Input;
        if (options.Touch)
            TouchScreen.Of(app).Enabled = true;
        window.FocusChanged += app.NotifyFocus;
        window.MinimizedChanged += OnMinimized;
    }

    public GameWindow Window => window;

    public SceneRenderer Scenes { get; }

    public UiFont Font { get; }

    public RaylibInput Input { get; } = new();

    public PointerInput Pointers { get; } = new();

    public int FrameCount { get; private set; }

    /// <summary>The frame time the next frame runs with; null uses the window's measured frame time.</summary>
    public float? FixedDeltaTime { get; set; }

    public bool ShouldClose => window.ShouldClose || app.QuitRequested;

    /// <summary>Runs and draws one frame; <paramref name="screenshotPath"/> saves this frame's picture.</summary>
    public void RunFrame(string? screenshotPath = null)
    {
        bool capture = window.Poll();
        if (Raylib.IsKeyPressed(KeyboardKey.F1))
            Scenes.DebugView = DebugViews.Next(Scenes.DebugView);
        KeepPointerForTouch();
        Pointers.Poll(app, window.Width, window.Height, Input.CursorLocked);

        // In the background without the run-in-background flag, a minimised game stands still.
        if (!minimized || app.RunInBackground)
            app.RunFrame(FixedDeltaTime ?? Raylib.GetFrameTime());
        KeepPointerForTouch();
        Input.ApplyCursor(app.Input);
        TraceView();

        Raylib.BeginDrawing();
        try
        {
            Scenes.Draw(app.ActiveScene, window.Width, window.Height, (float)app.Time.UnscaledTime);
            // A stopped game (the pause, game-over and win panels) shows its panel, not the sounds heard before it.
            if (app.Time.TimeScale > 0f)
                captions.Draw(app.GetService<Hush.Engine.Audio.CaptionService>(), Font, window.Width, window.Height);
            counter.Tick();
            if (window.ShowFrameCounter)
                counter.Draw(Font, window.Width);
            if (screenshotPath is not null)
                ScreenCapture.Save(screenshotPath);
            if (capture)
                SaveScreenshot();
            DrawNotice();
        }
        catch (Exception ex)
        {
            // A fault in drawing costs this frame's picture, not the game.
            app.Faults.Report(null, "drawing", ex);
        }
        finally
        {
            Raylib.EndDrawing();
        }
        FrameCount++;
    }

    /// <summary>A scripted window change: a new size, or full screen toggled.</summary>
    public void ApplyWindowChange(DeviceEvent change)
    {
        if (change.Kind == DeviceEventKind.WindowFullscreen)
        {
            window.ToggleFullscreen();
        }
        else if (change.Kind == DeviceEventKind.WindowSize)
        {
            if (window.IsFullscreen)
                window.ToggleFullscreen();
            Raylib.SetWindowSize((int)change.Point.X, (int)change.Point.Y);
        }
        app.Log.Info($"Window {window.Width}x{window.Height}{(window.IsFullscreen ? ", full screen" : "")}.");
    }

    public void Dispose()
    {
        app.Faults.FlushRepeats();
        window.FocusChanged -= app.NotifyFocus;
        window.MinimizedChanged -= OnMinimized;
        if (ReferenceEquals(app.Input.Source, Input))
            app.Input.Source = null;
        Scenes.Dispose();
        Font.Dispose();
        forward.Dispose();
        textures.Dispose();
        window.Dispose();
    }

    // Touches show the on-screen controls; while they show, the pointer stays free to press them. raylib reports the
    // held mouse as one touch point, so only two at once tell a touch screen from a mouse.
    private void KeepPointerForTouch()
    {
        var touch = TouchScreen.Of(app);
        if (Raylib.GetTouchPointCount() > 1)
            touch.Enabled = true;
        if (!touch.Enabled)
            return;
        app.Input.CursorLocked = false;
        app.Input.CursorVisible = true;
    }

    // F12: the picture goes to the data folder without the notice, which then says where it went.
    private void SaveScreenshot()
    {
        var path = Path.Combine(app.DataFolder, ScreenCapture.NewFileName());
        try
        {
            ScreenCapture.Save(path);
            app.Log.Info($"Screenshot saved: {path}");
            ShowNotice("Saved screenshot: " + path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            app.Log.Warning($"The screenshot could not be saved: {ex.Message}");
            ShowNotice("Screenshot not saved: " + ex.Message);
        }
    }

    /// <summary>Shows one line at the top of the window for <see cref="NoticeSeconds"/>.</summary>
    public void ShowNotice(string text)
    {
        notice.Clear().Append(text);
        noticeUntil = Raylib.GetTime() + NoticeSeconds;
    }

    private void DrawNotice()
    {
        if (Raylib.GetTime() >= noticeUntil)
            return;
        const float size = 18f;
        var extent = Font.Measure(notice, size);
        var at = new Vector2(MathF.Round((window.Width - extent.X) / 2f), 40f);
        Raylib.DrawRectangle((int)at.X - 10, (int)at.Y - 5, (int)extent.X + 20, (int)extent.Y + 10, new Raylib_cs.Color(0, 0, 0, 170));
        Font.Draw(notice, at, size, new Raylib_cs.Color(225, 220, 200, 255));
    }

    // With a trace file, each turn of the main camera is written down (how far a mouse sweep turned the view).
    private void TraceView()
    {
        if (!app.Trace.IsEnabled || app.ActiveScene is not { } scene || RenderingSystem.Of(scene).MainCamera is not { } main)
            return;
        var rotation = main.Object.Rotation;
        if (rotation == tracedView)
            return;
        tracedView = rotation;
        var euler = main.Object.EulerAngles;
        app.Trace.Write("view", new TraceField("yaw", euler.Y), new TraceField("pitch", euler.X), new TraceField("dt", app.Time.UnscaledDeltaTime));
    }

    private void OnMinimized(bool isMinimized)
    {
        minimized = isMinimized;
        app.NotifyPause(isMinimized);
    }
}
