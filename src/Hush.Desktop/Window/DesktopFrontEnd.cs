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
    private bool minimized;

    /// <param name="options">The window's options.</param>
    /// <param name="app">The application to run.</param>
    /// <param name="synthesizedTextures">Textures already being made (see <see cref="TextureBank.Synthesize"/>); made here when null.</param>
    public DesktopFrontEnd(DesktopOptions options, Application app, Task<TextureImage[]>? synthesizedTextures = null)
    {
        this.app = app;
        synthesizedTextures ??= Task.Run(TextureBank.Synthesize);
        window = new GameWindow(options);
        textures = TextureBank.Upload(synthesizedTextures.Result);
        forward = new ForwardRenderer(textures);
        Font = UiFont.Load();
        Scenes = new SceneRenderer(forward) { Font = Font };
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
            Scenes.ShowDebugOverlay = !Scenes.ShowDebugOverlay;
        KeepPointerForTouch();
        Pointers.Poll(app, window.Width, window.Height, Input.CursorLocked);

        // In the background without the run-in-background flag, a minimised game stands still.
        if (!minimized || app.RunInBackground)
            app.RunFrame(FixedDeltaTime ?? Raylib.GetFrameTime());
        KeepPointerForTouch();
        Input.ApplyCursor(app.Input);

        Raylib.BeginDrawing();
        try
        {
            Scenes.Draw(app.ActiveScene, window.Width, window.Height, (float)app.Time.UnscaledTime);
            counter.Tick();
            if (window.ShowFrameCounter)
                counter.Draw(Font, window.Width);
            if (screenshotPath is not null)
                ScreenCapture.Save(screenshotPath);
            if (capture)
            {
                var path = Path.Combine(app.DataFolder, ScreenCapture.NewFileName());
                ScreenCapture.Save(path);
                app.Log.Info($"Screenshot saved: {path}");
            }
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

    private void OnMinimized(bool isMinimized)
    {
        minimized = isMinimized;
        app.NotifyPause(isMinimized);
    }
}
