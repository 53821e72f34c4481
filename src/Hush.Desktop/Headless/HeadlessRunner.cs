using Hush.Engine.Core;
using Hush.Engine.Input;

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
/// run finished, 1 there is no such scene to load, 2 the options, the input script or the scene's level data are wrong.
/// </summary>
internal static class HeadlessRunner
{
    public static int Run(RunOptions options, TextWriter output, TextWriter error)
    {
        InputScript? script = null;
        if (options.InputFile is { } inputFile)
        {
            try
            {
                script = InputScript.Parse(File.ReadAllText(inputFile), options.FrameSeconds, inputFile);
            }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
            {
                error.WriteLine(ex.Message);
                return 2;
            }
        }

        JsonLinesTraceSink? traceSink = null;
        if (options.TraceFile is { } traceFile)
        {
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(traceFile));
                if (dir is not null) Directory.CreateDirectory(dir);
                traceSink = new JsonLinesTraceSink(File.Create(traceFile));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"The trace file '{traceFile}' cannot be written: {ex.Message}");
                return 2;
            }
        }

        try
        {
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
                if (traceSink is not null) error.WriteLine(errors.Last ?? "No scene to run: the build list is empty.");
                // A listed scene that fails to load has bad level data, which is the caller's to mend like bad options.
                return sceneName is not null && app.Scenes.BuildList.Contains(sceneName) ? 2 : 1;
            }
            var session = new HeadlessSession(app, options.FrameSeconds, script);
            int ran = session.Step(options.Frames);
            app.Faults.FlushRepeats(); // repeats still being counted belong in this run's log
            output.WriteLine($"Ran {ran} frames of '{sceneName}' at {options.FrameSeconds:0.#####} s per frame{(app.QuitRequested ? " (the game quit)" : "")}; {errors.Count} error line(s) logged.");
            return 0;
        }
        finally
        {
            traceSink?.Dispose();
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
