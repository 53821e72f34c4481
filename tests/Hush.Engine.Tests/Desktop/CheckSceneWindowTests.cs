using Hush.Tests.Support;
using Raylib_cs;

namespace Hush.Tests.Desktop;

/// <summary>
/// Small check scenes drawn in the real window: one with no camera (as a menu or the loading scene) shows its interface
/// alone; see-through effects blend over the wall behind them and hide behind what stands in front.
/// </summary>
[Collection(RunsAloneCollection.Name)]
public class CheckSceneWindowTests
{
    // Runs the game on the check scene and gives the picture of its fifth frame to look at.
    internal static void WithScreenshot(string scene, Action<Image> look)
    {
        var content = TestContent.StartingIn(scene);
        var shot = Path.Combine(Path.GetTempPath(), $"hush-test-{Guid.NewGuid():N}.png");
        try
        {
            var (exitCode, output) = DesktopProgram.Run(TimeSpan.FromSeconds(90), "--content-dir", content, "--screenshot", shot, "--frames", "5", "--no-vsync");

            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((1280, 720), (image.Width, image.Height));
                look(image);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(shot);
            Directory.Delete(content, recursive: true);
        }
    }

    internal static string Rgb(Raylib_cs.Color c) => $"{c.R},{c.G},{c.B}";

    [NeedsDisplayFact]
    public void EffectsBlendOverTheWallAndHideBehindWhatStandsInFront() => WithScreenshot("effects-check", image =>
    {
        var wall = Raylib.GetImageColor(image, 650, 150);
        var decal = Raylib.GetImageColor(image, 500, 360); // half-clear red over the wall
        var post = Raylib.GetImageColor(image, 353, 360); // the post in front of the decal's left edge
        var flash = Raylib.GetImageColor(image, 853, 360); // additive orange over the wall
        var pictures = $"wall {Rgb(wall)}, decal {Rgb(decal)}, post {Rgb(post)}, flash {Rgb(flash)}";

        Assert.True(wall is { B: > 70 } && wall.B > wall.R + 30, pictures);
        Assert.True(decal.R > wall.R + 60 && decal.B < wall.B - 15 && decal.B > 35, "the decal is not half over the wall: " + pictures);
        Assert.True(post is { R: < 40, G: < 40, B: < 40 }, "the decal shows through the post in front of it: " + pictures);
        Assert.True(flash.R > wall.R + 150 && flash.G > wall.G + 40 && flash.B + 5 >= wall.B, "the flash does not add to the wall: " + pictures);
        bool tracer = false;
        for (int y = 500; y < 545 && !tracer; y++)
            tracer = Raylib.GetImageColor(image, 700, y) is { R: > 200, G: > 170 };
        Assert.True(tracer, "no tracer across the wall at x 700");
    });

    [NeedsDisplayFact]
    public void AStartSceneWithoutACameraShowsItsInterface() => WithScreenshot("ui-check", image =>
    {
        // The scene's own pieces where it puts them: backdrop, the half-full bar, its empty half, the title.
        var backdrop = Raylib.GetImageColor(image, 100, 600);
        var filled = Raylib.GetImageColor(image, 450, 360);
        var empty = Raylib.GetImageColor(image, 850, 360);
        Assert.True(backdrop is { R: < 30, G: > 20 and < 45, B: > 40 and < 65 }, $"backdrop {Rgb(backdrop)}");
        Assert.True(filled is { R: > 200, G: > 110 and < 170, B: < 60 }, $"bar {Rgb(filled)}");
        Assert.True(empty is { R: < 15, G: < 15, B: < 20 }, $"empty bar {Rgb(empty)}");
        int lit = 0;
        for (int y = 250; y < 310; y++)
        {
            for (int x = 500; x < 780; x++)
            {
                if (Raylib.GetImageColor(image, x, y).R > 180)
                    lit++;
            }
        }
        Assert.True(lit > 500, $"only {lit} bright pixels where the title is");
    });

    [Fact]
    public void AStartSceneThatCannotLoadEndsTheProgramWithItsLogLine()
    {
        var content = TestContent.StartingIn("missing-scene");
        try
        {
            var (exitCode, output) = DesktopProgram.Run(TimeSpan.FromSeconds(60), "--content-dir", content, "--screenshot", "never.png", "--no-vsync");

            Assert.Equal(2, exitCode);
            Assert.Contains("missing-scene", output);
            Assert.DoesNotContain("First frame drawn", output);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
