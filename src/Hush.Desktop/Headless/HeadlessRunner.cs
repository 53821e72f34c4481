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
}

/// <summary>
/// Runs a scene without a window at a fixed frame time and writes what happened as JSON lines. Exit codes: 0 the
/// run finished; 2 the options, the input script or the level data were refused (one line on stderr). A crash (1) is
/// never expected; <see cref="Program"/> reports it.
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
            var app = HostSetup.Create(options.Host, a =>
            {
                a.Log.AddSink(errors);
                if (traceSink is not null)
                {
                    a.Trace.AddSink(traceSink);
                    a.Log.AddSink(new TraceLogSink(a.Trace));
                }
                else a.Log.AddSink(new WriterLogSink(output, error));
            });

            var sceneName = options.Host.Scene ?? app.Scenes.BuildList.StartScene;
            if (sceneName is null || !app.Scenes.LoadScene(sceneName))
            {
                // Without a trace the log line is on stderr already.
                if (traceSink is not null || errors.Last is null) error.WriteLine(errors.Last ?? "No scene to run: the build list names none.");
                return Program.ExitBadInput;
            }
            var session = new HeadlessSession(app, options.FrameSeconds, script);
            int ran = session.Step(options.Frames);
            app.Faults.FlushRepeats(); // repeats still being counted belong in this run's log
            output.WriteLine($"Ran {ran} frames of '{sceneName}' at {options.FrameSeconds:0.#####} s per frame{(app.QuitRequested ? " (the game quit)" : "")}; {errors.Count} error line(s) logged.");
        }
        finally
        {
            traceSink?.Dispose();
        }
        // The run asked for a trace and did not get a whole one: not a success.
        if (traceSink?.Failure is not { } failure) return Program.ExitDone;
        error.WriteLine($"The trace file '{options.TraceFile}' could not be written completely: {failure}");
        return Program.ExitBadInput;
    }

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
    }

    private sealed class WriterLogSink(TextWriter output, TextWriter error) : ILogSink
    {
        public void Write(LogLevel level, string message) => (level == LogLevel.Error ? error : output).WriteLine(message);
    }
}
