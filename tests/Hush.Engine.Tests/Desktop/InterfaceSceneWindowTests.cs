/*
 * Starts the built game as a separate process on a temporary copy of its content, whose build list
 * names a single scene. The result is judged from outside, by exit code, printed output and, for
 * the drawn scene, the pixels of a screenshot. Each test makes its own content folder through
 * ContentStartingIn and deletes it in a finally block.
 */
using Hush.Tests.Support;
using Raylib_cs;

namespace Hush.Tests.Desktop;

/// <summary>A scene with no camera (a menu, the loading scene) is drawn as its interface alone, in the real window.</summary>
[Collection(RunsAloneCollection.Name)]
public class InterfaceSceneWindowTests
{
    // The game's content with a build list that starts in the interface-only check scene.
    private static string ContentStartingIn(string scene)
    {
        // A new name for each call keeps runs apart; File.Copy below throws if its target already
        // exists.
        var folder = Path.Combine(Path.GetTempPath(), $"hush-content-{Guid.NewGuid():N}");
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Written after the copying, so that it replaces any build.json that came along. In this
        // kind of string single braces are plain JSON and double ones insert the value, giving {
        // "scenes": [ "ui-check" ] }.
        File.WriteAllText(Path.Combine(folder, "build.json"), $$"""{ "scenes": [ "{{scene}}" ] }""");
        return folder;
    }

    [NeedsDisplayFact]
    public void AStartSceneWithoutACameraShowsItsInterface()
    {
        var content = ContentStartingIn("ui-check");
        var shot = Path.Combine(Path.GetTempPath(), $"hush-test-{Guid.NewGuid():N}.png");
        try
        {
            var (exitCode, output) = DesktopProgram.Run(TimeSpan.FromSeconds(90), "--content-dir", content, "--screenshot", shot, "--frames", "5", "--no-vsync");

            // Checked before the picture is loaded, so a failed run is reported with its own
            // output and not as a missing image.
            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            var image = Raylib.LoadImage(shot);
            try
            {
                // The pixel positions below only hold for a picture of this size.
                Assert.Equal((1280, 720), (image.Width, image.Height));
                // The scene's own pieces where it puts them: backdrop, the half-full bar, its empty half, the title.
                var backdrop = Raylib.GetImageColor(image, 100, 600);
                var filled = Raylib.GetImageColor(image, 450, 360);
                var empty = Raylib.GetImageColor(image, 850, 360);
                // Channels are held to ranges, so slight differences in drawing pass; a failure
                // prints the colour found.
                Assert.True(backdrop is { R: < 30, G: > 20 and < 45, B: > 40 and < 65 }, $"backdrop {backdrop.R},{backdrop.G},{backdrop.B}");
                Assert.True(filled is { R: > 200, G: > 110 and < 170, B: < 60 }, $"bar {filled.R},{filled.G},{filled.B}");
                Assert.True(empty is { R: < 15, G: < 15, B: < 20 }, $"empty bar {empty.R},{empty.G},{empty.B}");
                int lit = 0;
                // The searched area is 280 by 60, or 16,800 pixels, of which more than 500, about
                // 3%, must be bright in red.
                for (int y = 250; y < 310; y++)
                {
                    for (int x = 500; x < 780; x++)
                    {
                        if (Raylib.GetImageColor(image, x, y).R > 180)
                            lit++;
                    }
                }
                Assert.True(lit > 500, $"only {lit} bright pixels where the title is");
            }
            finally
            {
                // The image lives in native memory that the garbage collector does not free, so it
                // is released even when an assertion throws.
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            // Deleting a file that was never written does not throw, so the content folder is
            // still removed after a failed run.
            File.Delete(shot);
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// A plain Fact, so it also runs on machines where the window test is skipped.
    /// </summary>
    [Fact]
    public void AStartSceneThatCannotLoadEndsTheProgramWithItsLogLine()
    {
        var content = ContentStartingIn("missing-scene");
        try
        {
            var (exitCode, output) = DesktopProgram.Run(TimeSpan.FromSeconds(60), "--content-dir", content, "--screenshot", "never.png", "--no-vsync");

            // The exit code must be exactly 2, and the output must name the scene that could not
            // be loaded.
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
