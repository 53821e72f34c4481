using System.Diagnostics;
using Raylib_cs;

namespace Hush.Tests.Desktop;

/// <summary>A fact that runs only where a window can open: a display, or xvfb-run to make one.</summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    public NeedsDisplayFactAttribute()
    {
        if (DesktopProgram.XvfbRun is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display and no xvfb-run: install Xvfb (apt-get install xvfb xauth libgl1-mesa-dri) or run .ci/run, which does, to run the real window.";
    }
}

internal static class DesktopProgram
{
    public static readonly string? XvfbRun = FindOnPath("xvfb-run");

    /// <summary>Runs the built game with <paramref name="arguments"/>, under Xvfb when it is installed.</summary>
    public static (int ExitCode, string Output) Run(TimeSpan timeout, params string[] arguments)
    {
        // xvfb-run can fail around the game: two "-a" starts picking the same display, or its own clean-up of its
        // temporary folder failing after the game ran (exit 5, the game's own code lost). That says nothing of the
        // game, so such a run is tried again.
        for (int attempt = 1; ; attempt++)
        {
            var (exitCode, output) = RunOnce(timeout, arguments);
            bool serverFailed = XvfbRun is not null && exitCode != 0 &&
                (output.Contains("Xvfb failed to start", StringComparison.Ordinal) || output.Contains("Server is already active", StringComparison.Ordinal) ||
                 output.Contains("xvfb-run: error", StringComparison.Ordinal) || output.Contains("problem while cleaning up", StringComparison.Ordinal));
            if (!serverFailed || attempt == 3) return (exitCode, output);
            Thread.Sleep(Random.Shared.Next(200, 800));
        }
    }

    private static (int ExitCode, string Output) RunOnce(TimeSpan timeout, string[] arguments)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Hush.dll");
        Assert.True(File.Exists(program), $"the game is not built next to the tests: {program}");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? FindOnPath("dotnet") ?? "dotnet";
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (XvfbRun is not null)
        {
            start.FileName = XvfbRun;
            foreach (var a in (string[])["-a", "-s", "-screen 0 1280x720x24", dotnet])
                start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = dotnet;
        }
        start.ArgumentList.Add(program);
        foreach (var a in arguments)
            start.ArgumentList.Add(a);

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within {timeout.TotalSeconds} s");
        }
        return (process.ExitCode, output.Result + errors.Result);
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}

public class DesktopProgramTests
{
    [NeedsDisplayFact]
    public void Screenshot_ShowsAVariedPictureAndTheProgramExitsCleanly()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"hush-test-{Guid.NewGuid():N}.png");
        try
        {
            // Past the level's opening fade and lives count, so the picture is the house itself: a fixed frame time
            // puts it at 5 s of game time however fast the machine draws, before a hunter can come and catch.
            var (exitCode, output) = DesktopProgram.Run(TimeSpan.FromSeconds(90), "--screenshot", shot, "--frames", "100", "--dt", "0.05", "--no-vsync");

            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
            Assert.True(File.Exists(shot), $"no screenshot written:\n{output}");
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((1280, 720), (image.Width, image.Height));
                int count = image.Width * image.Height;
                var distinct = new HashSet<int>();
                double sum = 0, sumSquares = 0;
                for (int i = 0; i < count; i += 7)
                {
                    var c = Raylib.GetImageColor(image, i % image.Width, i / image.Width);
                    distinct.Add(c.R << 16 | c.G << 8 | c.B);
                    double l = 0.3 * c.R + 0.59 * c.G + 0.11 * c.B;
                    sum += l;
                    sumSquares += l * l;
                }
                int samples = (count + 6) / 7;
                double mean = sum / samples;
                double deviation = Math.Sqrt(sumSquares / samples - mean * mean);
                Assert.True(distinct.Count > 500, $"only {distinct.Count} colours: a blank or flat picture");
                Assert.True(mean > 4 && deviation > 4, $"brightness {mean:0.0} ± {deviation:0.0}: too dark or flat to be the scene");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
