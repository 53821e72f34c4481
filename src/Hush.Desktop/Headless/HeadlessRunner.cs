using Hush.Desktop.Autoplay;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.IO;

namespace Hush.Desktop.Headless;

/// <summary>What a headless run is asked to do.</summary>
internal sealed record RunOptions
{
    public required HostOptions Host { get; init; }

    public int Frames { get; init; } = 600;

    public float FrameSeconds { get; init; } = 1f / 60f;

    public string? InputFile { get; init; }

    public string? TraceFile { get; init; }

    /// <summary>Whether --frames was given; an autoplay or a replay otherwise runs to its end.</summary>
    public bool FramesGiven { get; init; } = true;

    public PlayOptions Play { get; init; } = new();

    /// <summary>Seconds of game time between the lines on what the run holds (<see cref="RunStats"/>), or null for none.</summary>
    public double? StatsSeconds { get; init; }
}

/// <summary>
/// Runs a scene without a window at a fixed frame time and writes what happened as JSON lines. Exit codes: 0 the
/// run finished; 2 the options, the input script, a goal file, a recording or the level data were refused (one line on
/// stderr); 3 the autoplayer missed a goal. A crash (1) is never expected; <see cref="Program"/> reports it.
/// </summary>
internal static class HeadlessRunner
{
    /// <summary>The largest input script, in bytes.</summary>
    public const int MaxScriptBytes = 4 * 1024 * 1024;

    public static int Run(RunOptions options, TextWriter output, TextWriter error)
    {
        InputScript? script = null;
        if (options.InputFile is { } inputFile)
        {
            try
            {
                script = InputScript.Parse(BoundedFile.ReadAllText(inputFile, MaxScriptBytes), options.FrameSeconds, inputFile);
            }
            catch (FormatException ex)
            {
                error.WriteLine(ex.Message);
                return Program.ExitBadInput;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"The input script '{inputFile}' cannot be read: {ex.Message}");
                return Program.ExitBadInput;
            }
        }

        var host = options.Host;
        using var play = PlayModes.Open(options.Play, ref host, error);
        if (play is null) return Program.ExitBadInput;
        bool missed = false;

        JsonLinesTraceSink? traceSink = null;
        try
        {
            if (options.TraceFile is { } traceFile)
            {
                try
                {
                    traceSink = OpenTrace(traceFile);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    error.WriteLine($"The trace file '{traceFile}' cannot be written: {ex.Message}");
                    return Program.ExitBadInput;
                }
            }

            var errors = new ErrorCounter();
            var app = HostSetup.Create(host, a =>
            {
                a.Log.AddSink(errors);
                if (traceSink is not null)
                {
                    a.Trace.AddSink(traceSink);
                    a.Log.AddSink(new TraceLogSink(a.Trace));
                }
                else a.Log.AddSink(new WriterLogSink(output, error));
            });

            var sceneName = host.Scene ?? app.Scenes.BuildList.StartScene;
            if (sceneName is not null && !play.Attach(app, sceneName, host.Seed, error)) return Program.ExitBadInput;
            if (sceneName is null || !app.Scenes.LoadScene(sceneName))
            {
                // Without a trace the log line is on stderr already.
                if (traceSink is not null || errors.Last is null) error.WriteLine(errors.Last ?? "No scene to run: the build list names none.");
                return Program.ExitBadInput;
            }
            var session = new HeadlessSession(app, options.FrameSeconds, script);
            int frames = options.Frames;
            if (play.Replay is { } replay)
            {
                app.Input.Source = replay;
                replay.Screen = Hush.Engine.UI.UiScreen.Of(app);
                session.FrameTimes = replay.FrameSeconds;
                if (!options.FramesGiven) frames = replay.FrameCount;
            }
            var autoplay = play.Autoplay;
            session.Overlay = play.Overlay;
            if (autoplay is not null && !options.FramesGiven) frames = MaxAutoplayFrames;
            var stats = options.StatsSeconds is { } every ? new RunStats(app, every, output) : null;
            var wall = System.Diagnostics.Stopwatch.StartNew();
            var pace = new RunPace();
            int ran = 0;
            // Without --frames an autoplay ends the run the frame after its last goal is met (or missed).
            bool untilAutoplayEnds = autoplay is not null && !options.FramesGiven;
            while (ran < frames && !app.QuitRequested && !(untilAutoplayEnds && autoplay!.State != AutoplayState.Running))
            {
                int step = session.Step(1);
                if (step == 0) break;
                ran += step;
                pace.Frame(ran, wall.Elapsed.TotalSeconds);
                stats?.Frame(ran * (double)options.FrameSeconds);
            }
            pace.End();
            stats?.End(ran * (double)options.FrameSeconds);
            app.Faults.FlushRepeats(); // repeats still being counted belong in this run's log
            double loopSeconds = wall.Elapsed.TotalSeconds;
            output.WriteLine($"Ran {ran} frames of '{sceneName}' at {options.FrameSeconds:0.#####} s per frame{(app.QuitRequested ? " (the game quit)" : "")} in {loopSeconds:0.00} s wall time ({(loopSeconds > 0 ? ran / loopSeconds : 0):0} frames/s); {errors.Count} error line(s) logged.");
            if (pace.Report(ran, loopSeconds) is { } paceLine) output.WriteLine(paceLine);
            if (play.Summary(app, wall.Elapsed.TotalSeconds) is { } summary) output.WriteLine(summary);
            if (play.EndState(app) is { } end) output.WriteLine(end);
            if (autoplay is { Succeeded: false }) missed = true;
        }
        finally
        {
            traceSink?.Dispose();
        }
        // The run asked for a trace and did not get a whole one: not a success.
        if (traceSink?.Failure is not { } failure) return missed ? Program.ExitGoalMissed : Program.ExitDone;
        error.WriteLine($"The trace file '{options.TraceFile}' could not be written completely: {failure}");
        return Program.ExitBadInput;
    }

    /// <summary>An autoplay without --frames stops after an hour of game time at 60 frames a second.</summary>
    public const int MaxAutoplayFrames = 60 * 60 * 60;

    private static JsonLinesTraceSink OpenTrace(string traceFile)
    {
        if (Directory.Exists(traceFile))
            throw new IOException("it is a folder; give the name of a file to write");
        var dir = Path.GetDirectoryName(Path.GetFullPath(traceFile));
        if (dir is not null) Directory.CreateDirectory(dir);
        var file = File.Create(traceFile);
        try
        {
            return new JsonLinesTraceSink(file);
        }
        catch
        {
            file.Dispose(); // the sink never took the file
            throw;
        }
    }

    // The whole run's rate counts the scene's first frames and the JIT's warm-up; a long run also reports the rate
    // after its first second of wall time, its slowest thousand frames after that (catches, respawns), and what the
    // main thread allocated from frame 60 on.
    private sealed class RunPace
    {
        private const int SettledFrame = 60;
        private const int Window = 1000;
        private int _framesAtSecond = -1;
        private double _secondAt;
        private double _windowAt;
        private double _slowestWindow;
        private long _bytesAtSettled = -1;
        private long _bytesAtEnd;

        public void Frame(int ran, double seconds)
        {
            if (ran == SettledFrame) _bytesAtSettled = GC.GetAllocatedBytesForCurrentThread();
            if (_framesAtSecond < 0)
            {
                if (seconds < 1.0) return;
                _framesAtSecond = ran;
                _secondAt = _windowAt = seconds;
                return;
            }
            if ((ran - _framesAtSecond) % Window != 0) return;
            _slowestWindow = Math.Max(_slowestWindow, seconds - _windowAt);
            _windowAt = seconds;
        }

        // Read as the frames end: the lines printed after them are not the frames' allocations.
        public void End() => _bytesAtEnd = GC.GetAllocatedBytesForCurrentThread();

        public string? Report(int ran, double seconds)
        {
            if (_bytesAtSettled < 0) return null;
            long bytes = _bytesAtEnd - _bytesAtSettled;
            string rate = _framesAtSecond < 0 || ran == _framesAtSecond
                ? "the run took less than a second"
                : $"{(ran - _framesAtSecond) / (seconds - _secondAt):0} frames/s after the first second ({ran - _framesAtSecond} frames in {seconds - _secondAt:0.00} s)";
            if (_slowestWindow > 0) rate += $", {Window / _slowestWindow:0} frames/s in its slowest {Window} frames";
            return $"Pace: {rate}; {bytes} bytes allocated on the main thread over frames {SettledFrame + 1} to {ran}.";
        }
    }

    private sealed class ErrorCounter : ILogSink
    {
        public int Count { get; private set; }

        public string? Last { get; private set; }

        public void Write(LogLevel level, string message)
        {
            if (level != LogLevel.Error) return;
            Count++;
            Last = message;
        }

        public void Write(LogLevel level, ReadOnlySpan<char> message)
        {
            if (level == LogLevel.Error) Write(level, message.ToString());
        }
    }

    private sealed class WriterLogSink(TextWriter output, TextWriter error) : ILogSink
    {
        public void Write(LogLevel level, string message) => (level == LogLevel.Error ? error : output).WriteLine(message);

        public void Write(LogLevel level, ReadOnlySpan<char> message) => (level == LogLevel.Error ? error : output).WriteLine(message);
    }
}
