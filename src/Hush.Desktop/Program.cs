/*
 * Builds the command line, checks it and hands the run to one of two runners, whose return value
 * becomes the process exit code. Main passes the console to Run, which declares the options,
 * parses the arguments and stops with ExitBadInput if parsing left any error. Otherwise the root
 * command's action gathers the values into option objects and calls HeadlessRunner or the
 * WindowedRunner delegate. WindowedRunner has to be set before Run is called, and WindowOptions is
 * static state that each windowed run replaces. Exceptions from either runner come back to Run,
 * which maps them to exit codes.
 */
using System.CommandLine;
using System.Globalization;
using Hush.Desktop.Headless;
using Hush.Desktop.Window;
using Hush.Engine.Scenes;

namespace Hush.Desktop;

/// <summary>
/// The program and its command line. With no options it opens the game window; with --headless it runs a scene
/// without a window (see <see cref="HeadlessRunner"/>).
/// </summary>
/// <remarks>
/// Exit codes, so a script can tell a refusal from a crash: <see cref="ExitDone"/> the run finished,
/// <see cref="ExitCrash"/> an unexpected fault (a bug; its stack goes to stderr), <see cref="ExitBadInput"/> the
/// options, the level data, an input script or the machine (no display) were refused with one line on stderr,
/// <see cref="ExitGoalMissed"/> the autoplayer missed a goal of its file.
/// </remarks>
internal static class Program
{
    public const int ExitDone = 0;
    public const int ExitCrash = 1;
    public const int ExitBadInput = 2;
    /// <summary>
    /// Not returned by this class itself: a runner's result passes through the action and Invoke
    /// unchanged.
    /// </summary>
    public const int ExitGoalMissed = 3;

    /// <summary>The longest frame time a headless run may ask for, in seconds.</summary>
    public const float MaxFrameSeconds = 1f;

    /// <summary>
    /// The windowed game, set by the window code (from a module initialiser) so this file does not depend on it.
    /// Returns the process exit code.
    /// </summary>
    internal static Func<HostOptions, int>? WindowedRunner { get; set; }

    /// <summary>The window's own options (size, fullscreen, vsync, screenshot, render benchmark) of the last run.</summary>
    internal static DesktopOptions WindowOptions { get; private set; } = new();

    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Takes its writers as parameters, so a caller can capture the parser's messages and the
    /// headless runner's output instead of using the console. The windowed delegate is given
    /// neither writer.
    /// </summary>
    internal static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var headless = new Option<bool>("--headless") { Description = "Run a scene without a window at a fixed frame time." };
        var scene = new Option<string?>("--scene") { Description = "The scene to start in (a name from content/build.json); the build list's first by default." };
        // With the default --dt of 1/60 second, 600 frames make 10 seconds of game time.
        var frames = new Option<int>("--frames") { Description = "Headless: frames to run.", DefaultValueFactory = _ => 600 };
        // A given value goes through ParseSeconds rather than the library's own conversion. The
        // default does not, so it has to lie within the accepted range by itself.
        var dt = new Option<float>("--dt")
        {
            Description = $"Seconds per frame, more than 0 and at most {MaxFrameSeconds} (headless; in the window a fixed frame time instead of the measured one).",
            DefaultValueFactory = _ => 1f / 60f,
            CustomParser = ParseSeconds,
        };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random numbers.", DefaultValueFactory = _ => 0 };
        var input = new Option<string?>("--input") { Description = "Input script (headless, or over the window's input), a line per event (\"12 down Interact\", \"50 pointer down 640 360\", \"80 focus lost\", \"200 call GameControll.GameWin\")." };
        var trace = new Option<string?>("--trace") { Description = "Write log lines, scene loads, settings writes and sounds (in the window also the view's turns) as JSON lines to this file." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save file (else $HUSH_DATA_DIR, $XDG_DATA_HOME/hush, ~/.local/share/hush)." };
        var configDir = new Option<string?>("--config-dir") { Description = "Folder for the settings (else $HUSH_CONFIG_DIR, $XDG_CONFIG_HOME/hush, ~/.config/hush)." };
        var contentDir = new Option<string?>("--content-dir") { Description = "Folder of the level data (else $HUSH_CONTENT_DIR or the game's content folder)." };

        var autoplay = new Option<string?>("--autoplay") { Description = "Let the autoplayer play: a goal file, a goal a line (\"walk Key\", \"look Key\", \"press Interact\", \"active GameControll/Overlays/GameWin\"); see content/autoplay/README.md." };
        var noHunters = new Option<bool>("--no-hunters") { Description = "Keep the hunters switched off." };
        // Nullable, so that leaving the option out stays distinct from any number given.
        var lives = new Option<int?>("--lives") { Description = $"Start the game with this many lives (1 to {PlayOptions.MostLives}), so that a long run goes on through the catches." };

        var randomInput = new Option<int?>("--random-input") { Description = "Lay seeded restless hands over the input: firing, aiming, reloading, running, jumping, crouching, now and then using, and jerking the view (never pausing)." };
        var stats = new Option<double?>("--stats") { Description = "Headless: every this many seconds of game time, a line on what the game holds (objects, routines, pooled copies, save registrations, memory) and the run's deaths, shots, saves and continues." };
        stats.Validators.Add(r =>
        {
            // Written as a negated range so that NaN is refused too, since both comparisons are
            // false for it. Values above 1,000,000 are also refused, while an absent option is
            // null, does not match the pattern and passes.
            if (r.GetValueOrDefault<double?>() is { } v && !(v > 0 && v <= 1e6))
                r.AddError("--stats must be a number of seconds above 0.");
        });

        var record = new Option<string?>("--record") { Description = "Write every frame's input and frame time to this file." };
        var replay = new Option<string?>("--replay") { Description = "Play a recording back (its scene, seed and hunters included)." };

        var root = new RootCommand("Hush: a first-person game of hide and seek.")
        {
            headless, scene, frames, dt, seed, input, trace, dataDir, configDir, contentDir, autoplay, noHunters, lives, randomInput, stats, record, replay,
        };
        foreach (var path in (Option<string?>[])[input, trace, dataDir, configDir, contentDir])
        {
            var option = path;
            option.Validators.Add(r =>
            {
                // An absent option is null and passes. A path of nothing but spaces counts as
                // empty, and one holding a NUL character is refused with the same message.
                if (r.GetValueOrDefault<string?>() is { } v && (v.Trim().Length == 0 || v.Contains('\0', StringComparison.Ordinal)))
                    r.AddError($"{option.Name} needs a path; it was given an empty one.");
            });
        }
        contentDir.Validators.Add(r =>
        {
            // Looks only at paths that are non-empty and free of NUL: the validator above already
            // reports the others, and Path.GetFullPath throws on a NUL.
            if (r.GetValueOrDefault<string?>() is { Length: > 0 } v && !v.Contains('\0', StringComparison.Ordinal) && !Directory.Exists(v))
                r.AddError($"--content-dir: there is no folder '{Path.GetFullPath(v)}'; give the game's content folder.");
        });
        var window = new DesktopCommandLine(root, frames);
        // Runs only from Invoke below, after parsing has succeeded, so the validators have already
        // passed every value read here.
        root.SetAction(parse =>
        {
            var host = new HostOptions
            {
                Scene = parse.GetValue(scene),
                Seed = parse.GetValue(seed),
                DataDir = parse.GetValue(dataDir),
                ConfigDir = parse.GetValue(configDir),
                ContentDir = parse.GetValue(contentDir),
            };
            // A null does not match the pattern, so leaving out --lives passes, while 0 or
            // MostLives + 1 is refused. Being checked here and not in a validator, it prints its
            // one line without the --help hint.
            if (parse.GetValue(lives) is < 1 or > PlayOptions.MostLives)
            {
                error.WriteLine($"--lives must be from 1 to {PlayOptions.MostLives}.");
                return ExitBadInput;
            }
            var play = new PlayOptions
            {
                AutoplayFile = parse.GetValue(autoplay),
                NoHunters = parse.GetValue(noHunters),
                Lives = parse.GetValue(lives),
                RandomInputSeed = parse.GetValue(randomInput),
                RecordFile = parse.GetValue(record),
                ReplayFile = parse.GetValue(replay),
            };
            if (!parse.GetValue(headless))
            {
                // Must be set before the delegate is called: the delegate receives only the host
                // options, so input, trace, play and frame time reach the window code through this
                // property. FrameSeconds is filled only when --dt was actually typed; otherwise
                // the 1/60 default would replace the measured frame time.
                WindowOptions = window.Read(parse) with
                {
                    InputFile = parse.GetValue(input),
                    TraceFile = parse.GetValue(trace),
                    Play = play,
                    FrameSeconds = parse.GetResult(dt) is { Implicit: false } && parse.GetValue(dt) is > 0f and < 1f ? parse.GetValue(dt) : null,
                };
                if (WindowedRunner is { } windowed) return windowed(host);
                output.WriteLine("Hush: the game window is not built yet; run with --headless --scene NAME.");
                return 0;
            }
            int frameCount = parse.GetValue(frames);
            float frameSeconds = parse.GetValue(dt);
            // Any typed --dt has already been held to this range by ParseSeconds, so in practice
            // this stops a negative --frames. Zero frames is accepted.
            if (frameCount < 0 || !(frameSeconds > 0f && frameSeconds <= MaxFrameSeconds))
            {
                error.WriteLine($"--frames must be 0 or more and --dt a number of seconds above 0 and at most {MaxFrameSeconds}.");
                return ExitBadInput;
            }
            // FramesGiven lets the runner tell a typed "--frames 600" from the default 600, which
            // Frames alone cannot show.
            return HeadlessRunner.Run(new RunOptions
            {
                Host = host,
                Frames = frameCount,
                FrameSeconds = frameSeconds,
                InputFile = parse.GetValue(input),
                TraceFile = parse.GetValue(trace),
                FramesGiven = parse.GetResult(frames) is { Implicit: false },
                Play = play,
                StatsSeconds = parse.GetValue(stats),
            }, output, error);
        });
        var parsed = root.Parse(args);
        // Validator and ParseSeconds errors are collected during parsing, so several bad options
        // are reported together, a line each, and nothing is run.
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) error.WriteLine(e.Message);
            error.WriteLine("Run with --help for the options.");
            return ExitBadInput;
        }
        try
        {
            // The library's own exception handler is switched off so that exceptions reach the
            // catches below; otherwise it would swallow them and refused level data could not be
            // told from a crash.
            return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        }
        catch (LevelDataException ex)
        {
            // Only the message is printed, without a stack, because the data was refused and the
            // program did not fail.
            error.WriteLine(ex.Message);
            return ExitBadInput;
        }
        catch (Exception ex)
        {
            // Never expected: a bug. The stack says where; the code says it was not the input.
            error.WriteLine($"Hush crashed: {ex}");
            return ExitCrash;
        }
    }

    // Seconds in the invariant form only: "0,5" must not silently mean 5 (a thousands separator).
    private static float ParseSeconds(System.CommandLine.Parsing.ArgumentResult result)
    {
        // Anything other than exactly one token becomes empty text, which fails to parse and ends
        // in the error below.
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // The styles leave out thousands separators and surrounding spaces. "0.02" and "2e-2" both
        // give 0.02, "0,5" fails to parse, and "2" parses but is out of range, as is "NaN", whose
        // comparisons are false.
        if (float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out float v)
            && v > 0f && v <= MaxFrameSeconds)
            return v;
        // The recorded error makes Run stop before the action, so the 0 returned after it is never
        // used as a frame time.
        result.AddError($"--dt: '{text}' is not a number of seconds above 0 and at most {MaxFrameSeconds}, such as 0.02 (with a point).");
        return 0f;
    }
}
