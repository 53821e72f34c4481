using System.Globalization;
using System.Text.RegularExpressions;
using Hush.Desktop;
using Hush.Tests.Support;
using Xunit.Abstractions;

namespace Hush.Tests.Robustness;

/// <summary>
/// The headless runner played for a long stretch as a player would: the autoplayer's soak round (the pistol taken,
/// the house walked with both hunters about, a save from the pause panel, the menu and Continue, over and over) under
/// restless random hands that fire, reload, run and jump. Catches end in respawns (--lives). Nothing fails and what the
/// game holds stays bounded, read from the runner's own stats lines. <c>HUSH_LONGPLAY_MINUTES</c> sets the game time
/// (30 by default; the long local run is 120).
/// </summary>
[Collection(RunsAloneCollection.Name)]
public sealed partial class SoakRunTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hush-soak-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private sealed record Stats(double Minutes, int Objects, int Routines, int Pooled, int Registrations, double MiB, int Deaths, int Shots, int LeftToMenu, int Continued);

    [GeneratedRegex(@"^Stats at (?<min>[\d.]+) min in '[^']*': (?<obj>\d+) objects, (?<rout>\d+) routines, (?<pool>\d+) pooled, (?<reg>\d+) registrations, \d+ lives, (?<mib>[\d.]+) MiB managed; (?<deaths>\d+) deaths, (?<shots>\d+) shots, (?<left>\d+) left to the menu, (?<cont>\d+) continued", RegexOptions.Multiline)]
    private static partial Regex StatsLine();

    [Fact]
    public void Hours_of_autoplay_under_random_hands_with_saves_continues_and_deaths_stay_bounded()
    {
        double minutes = double.TryParse(Environment.GetEnvironmentVariable("HUSH_LONGPLAY_MINUTES"), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 30;
        int frames = (int)(minutes * 60 * 60);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = Program.Run(
            ["--headless", "--scene", "House", "--autoplay", Path.Combine(GameContent.Folder, "autoplay", "soak.txt"), "--random-input", "3", "--seed", "3",
             "--lives", "1000000", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--stats", "300",
             "--data-dir", _dir, "--config-dir", _dir],
            stdout, stderr);

        string text = stdout.ToString();
        var stats = StatsLine().Matches(text).Select(Read).ToList();
        output.WriteLine($"{minutes} min of game time; exit {code}.");
        output.WriteLine("minute  objects  routines  pooled  registrations  managed MiB  deaths  shots  saves  continues");
        foreach (var s in stats)
            output.WriteLine(FormattableString.Invariant($"{s.Minutes,6:0.0}  {s.Objects,7}  {s.Routines,8}  {s.Pooled,6}  {s.Registrations,13}  {s.MiB,11:0.0}  {s.Deaths,6}  {s.Shots,5}  {s.LeftToMenu,5}  {s.Continued,9}"));
        output.WriteLine(text.Split('\n').LastOrDefault(l => l.StartsWith("Ran ", StringComparison.Ordinal)) ?? "");

        Assert.Equal(0, code);
        Assert.Equal("", stderr.ToString());
        Assert.Contains($"Ran {frames} frames of 'House'", text);
        Assert.Contains("; 0 error line(s) logged.", text);
        Assert.DoesNotContain("not met within", text); // the round never got stuck
        var last = stats[^1];
        // A save every three minutes or so, each continued; catches and shots all along.
        Assert.True(last.LeftToMenu >= minutes / 4 && last.Continued >= last.LeftToMenu - 1, $"{last.LeftToMenu} saves, {last.Continued} continues");
        Assert.True(last.Deaths >= minutes / 2 && last.Shots >= minutes * 2, $"{last.Deaths} deaths, {last.Shots} shots");

        var first = stats[1]; // the first line is the level's first frame, before its start steps have run
        foreach (var s in stats.Skip(1))
        {
            Assert.True(s.Objects <= first.Objects + 50, $"objects grew from {first.Objects} to {s.Objects} by minute {s.Minutes:0}");
            // Each hunter starts a wait every frame it stands at a waypoint (the first to end moves it on): the
            // longest wait (4 s) times the frame rate bounds them, twice over for the two.
            Assert.True(s.Routines <= 650, $"{s.Routines} routines pending by minute {s.Minutes:0}");
            Assert.True(s.Pooled <= 200, $"{s.Pooled} pooled copies at minute {s.Minutes:0}");
            Assert.Equal(first.Registrations, s.Registrations);
        }
        // Flat after warm-up: the first third (sounds made, pools filled, the first loads) left out.
        var warm = stats.Skip(stats.Count / 3).ToList();
        double low = warm.Min(s => s.MiB), high = warm.Max(s => s.MiB);
        Assert.True(high <= (low * 1.25) + 16, $"managed memory after warm-up ranged from {low:0.0} to {high:0.0} MiB");
    }

    private static Stats Read(Match m)
    {
        int I(string g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        double D(string g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return new Stats(D("min"), I("obj"), I("rout"), I("pool"), I("reg"), D("mib"), I("deaths"), I("shots"), I("left"), I("cont"));
    }
}
