using System.Text.Json;
using Hush.Tests.Support;
using Raylib_cs;

namespace Hush.Tests.Desktop;

/// <summary>
/// The real window pushed about while the house is played: resized small and large, full screen on and off, the
/// focus lost and won back and the app paused and resumed, in the middle of a kill sequence (with the game paused),
/// of a save and its scene change, and of the background load of a continued game. The game never fails, and after
/// each the state is sane: the kill ends in a respawn, the save reaches the menu, Continue reaches the house again.
/// </summary>
[Collection(RunsAloneCollection.Name)]
public sealed class WindowStressTests
{
    private const int Frames = 1300;

    private const string Script = """
        # Play in the house first: the window alone.
        30 window size 800 450
        45 window size 1600 900
        60 window fullscreen
        75 window fullscreen
        85 focus lost
        90 focus gained
        95 app pause
        100 app resume
        # A kill sequence, paused in its middle while the window changes.
        120 call GameControll.ScreenFade 2
        180 down Pause
        190 window size 960 540
        200 focus lost
        210 focus gained
        220 window fullscreen
        230 window fullscreen
        240 window size 1280 720
        260 down Pause
        # A save: the scene change to the loading scene and on to the menu happens while the window changes.
        700 call SaveGameManager.Save
        702 window size 1000 600
        704 focus lost
        706 app pause
        708 app resume
        710 focus gained
        712 window size 1280 720
        # Continue: the house loads in the background while the window changes again.
        820 call MainMenu.StartGame 1
        942 window fullscreen
        950 focus lost
        956 app pause
        960 app resume
        964 focus gained
        970 window fullscreen
        """;


    [NeedsDisplayFact]
    public void Resizes_full_screen_and_focus_changes_in_a_kill_a_save_and_a_load_leave_the_game_sane()
    {
        var root = Path.Combine(Path.GetTempPath(), "hush-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var script = Path.Combine(root, "stress.txt");
        var trace = Path.Combine(root, "trace.jsonl");
        var shot = Path.Combine(root, "last.png");
        File.WriteAllText(script, Script);
        try
        {
            var (exitCode, output) = DesktopProgram.Run(TimeSpan.FromSeconds(240), "--scene", "House", "--input", script, "--trace", trace,
                "--screenshot", shot, "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--no-vsync",
                "--config-dir", Path.Combine(root, "config"), "--data-dir", Path.Combine(root, "data"));
            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");

            var events = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            string Text(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.ToString() : "";
            var errors = events.Where(e => Text(e, "kind") == "log" && Text(e, "level") == "Error").Select(e => Text(e, "message")).ToList();
            Assert.True(errors.Count == 0, string.Join("\n", errors));
            var scenes = events.Where(e => Text(e, "kind") == "scene").Select(e => Text(e, "name")).ToList();
            Assert.Equal(["House", "LoadScene", "MainMenu", "LoadScene", "House"], scenes);
            var game = events.Where(e => Text(e, "kind") == "game").Select(e => Text(e, "event")).ToList();
            Assert.Contains("respawn", game); // the kill sequence, paused in its middle, went on to its end
            Assert.True(File.Exists(Path.Combine(root, "data", "save.xml")));
            var windows = events.Count(e => Text(e, "kind") == "log" && Text(e, "message").StartsWith("Window ", StringComparison.Ordinal));
            Assert.Equal(Script.Split('\n').Count(l => l.Trim().Split(' ') is [_, "window", ..]), windows);

            // The last picture is the house at the window's size, lit, not a black or torn frame.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((1280, 720), (image.Width, image.Height));
                int lit = 0;
                for (int y = 0; y < image.Height; y += 16)
                {
                    for (int x = 0; x < image.Width; x += 16)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        if (c.R + c.G + c.B > 40) lit++;
                    }
                }
                Assert.True(lit > 200, $"only {lit} lit samples in the last frame");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
