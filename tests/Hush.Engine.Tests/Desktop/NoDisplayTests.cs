/*
 * Checks what happens on Linux when no display can be reached, at two levels. The first test asks
 * DisplayProbe directly with a made-up environment; the second starts the built game as a child
 * process and reads its exit code and streams. On other systems both return early and pass without
 * checking anything.
 */
using System.Diagnostics;
using Hush.Desktop.Window;

namespace Hush.Tests.Desktop;

/// <summary>Without a display the window is not attempted: one line says what is missing, and the exit code is 2.</summary>
public class NoDisplayTests
{
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":4093", "':4093' does not answer")]
    [InlineData("nowhere", "'nowhere' does not answer")]
    public void TheProbeSaysWhatIsMissingAndWhatToDo(string? display, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The lookup answers only for DISPLAY, so the machine's own display settings cannot change
        // the result.
        var problem = DisplayProbe.Problem(name => name == "DISPLAY" ? display : null);
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
        Assert.Contains("xvfb-run", problem);
        Assert.Contains("--headless", problem);
    }

    [Theory]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--bench-render")]
    [InlineData("--frames", "5")]
    public async Task TheGameWithoutADisplayExitsWithOneLine(params string[] arguments)
    {
        if (!OperatingSystem.IsLinux()) return;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Hush.dll"));
        foreach (var a in arguments) start.ArgumentList.Add(a);
        // The child inherits this process's environment, so both variables must go or the game
        // could open a window on a developer's desktop.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["HUSH_CONFIG_DIR"] = Path.Combine(Path.GetTempPath(), "hush-nodisplay-" + Guid.NewGuid().ToString("N"));

        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);

        Assert.Equal(2, process.ExitCode);
        // Exactly one non-empty line may reach standard error, and standard output must stay
        // empty.
        Assert.Contains("no display", Assert.Single((await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal("", await output);
    }
}
