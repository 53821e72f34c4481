/*
 * Declares the window's switches, checks their values during parsing and turns the parsed result
 * into a DesktopOptions record. The constructor hangs validators on the options and adds them to
 * the command, so it must run before the command line is parsed. Read then looks values up through
 * the same option objects held in the fields. Bad values become errors on the parse result; Read
 * does not check for them, so the caller deals with them first.
 */
using System.CommandLine;

namespace Hush.Desktop.Window;

/// <summary>
/// The window's command-line options, added to the program's root command. <c>--frames</c> is the runner's
/// option, shared: with <c>--screenshot</c> it counts the frames before the picture (60 when not given).
/// </summary>
internal sealed class DesktopCommandLine
{
    /// <summary>
    /// Used when --frames was not typed, in place of whatever default the shared option carries.
    /// </summary>
    private const int ScreenshotFramesByDefault = 60;
    private const int MaxWindowSide = 16384;
    private readonly Option<int> width = new("--width") { Description = "Window width in pixels", DefaultValueFactory = _ => 1280 };
    private readonly Option<int> height = new("--height") { Description = "Window height in pixels", DefaultValueFactory = _ => 720 };
    private readonly Option<bool> fullscreen = new("--fullscreen") { Description = "Start fullscreen (F11 toggles)" };
    private readonly Option<bool> noVsync = new("--no-vsync") { Description = "Do not wait for the display's refresh" };
    private readonly Option<Hush.Engine.Rendering.DebugView> debugView = new("--debug-view") { Description = "Start with this debug overlay view (None, Hunters, Navigation, Colliders); F1 steps on" };
    private readonly Option<int> fps = new("--fps") { Description = "Cap the frame rate at this many frames a second (0: no cap)" };
    private readonly Option<string?> screenshot = new("--screenshot") { Description = "Window: save a PNG after --frames frames (60 by default) and exit" };
    /// <summary>
    /// Owned by the caller and only looked up here; the constructor does not add it to the command.
    /// </summary>
    private readonly Option<int> frames;
    private readonly Option<bool> touch = new("--touch") { Description = "Show the on-screen touch controls (a touch screen shows them by itself)" };
    private readonly Option<bool> benchRender = new("--bench-render") { Description = "Measure frame times in the generated house and exit" };
    /// <summary>
    /// Nullable so that leaving it out (null, the benchmark keeps its own count) differs from an
    /// explicit 0.
    /// </summary>
    private readonly Option<int?> benchWarmup = new("--bench-warmup") { Description = "With --bench-render: frames run before each measurement (a level's first pass: 2400 by default)" };
    private readonly Option<bool> demoHouse = new("--demo-house") { Description = "Walk the generated demo house instead of a scene of the game" };

    public DesktopCommandLine(Command command, Option<int> frames)
    {
        this.frames = frames;
        width.Validators.Add(r => Positive(r, width));
        height.Validators.Add(r => Positive(r, height));
        screenshot.Validators.Add(r =>
        {
            // An absent option gives null and passes. Blank names and NUL characters are stopped
            // here because Path.GetFullPath in Read would throw on them; an existing folder cannot
            // be written as a file. The extension is not checked.
            if (r.GetValueOrDefault<string?>() is { } v && (v.Trim().Length == 0 || v.Contains('\0', StringComparison.Ordinal) || Directory.Exists(v)))
                r.AddError("--screenshot needs the name of a PNG file to write.");
        });
        command.Add(width);
        command.Add(height);
        command.Add(fullscreen);
        command.Add(noVsync);
        fps.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 0)
                r.AddError("--fps must be 0 or more");
        });
        command.Add(fps);
        command.Add(debugView);
        command.Add(screenshot);
        command.Add(touch);
        command.Add(benchRender);
        benchWarmup.Validators.Add(r =>
        {
            // Comparing null with 0 yields false, so an omitted option raises no error.
            if (r.GetValueOrDefault<int?>() < 0)
                r.AddError("--bench-warmup must be 0 or more");
        });
        command.Add(benchWarmup);
        command.Add(demoHouse);
    }

    /// <summary>
    /// Frames depends on whether --frames was typed, not only on its value: left out gives 60,
    /// "--frames 0" is raised to 1, "--frames 200" stays 200. Properties not set here, such as
    /// FrameSeconds and InputFile, keep the record's defaults.
    /// </summary>
    public DesktopOptions Read(ParseResult result)
    {
        var shot = result.GetValue(screenshot);
        return new DesktopOptions
        {
            Width = result.GetValue(width),
            Height = result.GetValue(height),
            Fullscreen = result.GetValue(fullscreen),
            VSync = !result.GetValue(noVsync),
            TargetFps = result.GetValue(fps),
            DebugView = result.GetValue(debugView),
            // Resolved now: the working folder is the user's, whatever happens later.
            ScreenshotPath = shot is null ? null : Path.GetFullPath(shot),
            Frames = result.GetResult(frames) is { Implicit: false } ? Math.Max(1, result.GetValue(frames)) : ScreenshotFramesByDefault,
            BenchRender = result.GetValue(benchRender),
            BenchWarmup = result.GetValue(benchWarmup),
            Touch = result.GetValue(touch),
            DemoHouse = result.GetValue(demoHouse),
        };
    }

    /// <summary>
    /// Shared by width and height; the option is passed in so the message names the right one. 1
    /// and 16384 pass, 0 and 16385 fail.
    /// </summary>
    private static void Positive(System.CommandLine.Parsing.OptionResult result, Option<int> option)
    {
        if (result.GetValueOrDefault<int>() is <= 0 or > MaxWindowSide)
            result.AddError($"{option.Name} must be a number of pixels from 1 to {MaxWindowSide}");
    }
}
