using Hush.Desktop.Window;
using Hush.Engine.Core;
using Hush.Tests.Harness;

namespace Hush.Tests.Desktop;

/// <summary>The start-up and load-time lines, on the game's own scenes: start screen, menu, loading screen, menu again.</summary>
public class SceneShownLogTests
{
    [Fact]
    public void TellsTheMenusFirstFrame_ThenEachLoadThroughTheLoadingScreen()
    {
        using var h = new GameHarness();
        double now = 0;
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var shown = new SceneShownLog(log, () => now);

        void RunUntil(string scene)
        {
            for (int i = 0; i < 600 && h.App.ActiveScene?.Name != scene; i++)
            {
                h.Step();
                now += 10;
                shown.FrameDrawn(h.App.ActiveScene);
            }
            Assert.Equal(scene, h.App.ActiveScene?.Name);
        }

        Assert.True(h.App.Scenes.LoadScene("Start"));
        RunUntil("Start");
        double startShown = now;
        RunUntil("MainMenu");
        Assert.Equal([$"Main menu shown {now:0} ms after start."], lines.Lines.Select(l => l.Message));

        // Back to the menu through the loading screen: timed from the loading screen's first frame.
        h.App.Settings.SetString("SceneName", "MainMenu");
        Assert.True(h.App.Scenes.LoadScene("LoadScene"));
        RunUntil("LoadScene");
        double loaderShown = now;
        RunUntil("MainMenu");
        Assert.True(loaderShown > startShown);
        Assert.Equal($"Scene 'MainMenu' loaded in {now - loaderShown:0} ms.", lines.Lines[^1].Message);
        Assert.Equal(2, lines.Lines.Count);
    }
}
