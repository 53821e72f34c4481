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
    private const int Frames = 1500;

    private const string Script = """
        # Play in the house first: the window alone.
        60 window size 800 450
        90 window size 1600 900
        120 window fullscreen
        150 window fullscreen
        170 focus lost
        180 focus gained
        190 app pause
        200 app resume
        # A kill sequence, paused in its middle while the window changes.
        240 call GameControll.ScreenFade 2
        300 down Pause
        310 window size 960 540
        320 focus lost
        330 focus gained
        340 window fullscreen
        350 window fullscreen
        360 window size 1280 720
        380 down Pause
        # A save: the scene change to the loading scene and on to the menu happens while the window changes.
        900 call SaveGameManager.Save
        902 window size 1000 600
        904 focus lost
        906 app pause
        908 app resume
        910 focus gained
        912 window size 1280 720
        # Continue: the house loads in the background while the window changes again.
        1100 call MainMenu.StartGame 1
        1222 window fullscreen
        1230 focus lost
        1236 app pause
        1240 app resume
        1244 focus gained
        1250 window fullscreen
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
