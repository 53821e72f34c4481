/*
 * Checks what leaving a level writes to the settings and what the player sees next. The exit test
 * loads House.json from the content folder and calls MainMenuExit, either with the game's build
 * list or with one that BuildListOverride cuts down to the level alone. The win test calls GameWin
 * on a CaptureLevel and looks at the panels, the characters and the cursor.
 */
using Hush.Engine.Scenes;
using Hush.Game.Control;
using Hush.Tests.Harness;

namespace Hush.Tests.Capture;

// Leaving a level: the win, and the way back to the menu with or without a game to continue.
public class LevelExitTests
{
    [Theory]
    [InlineData(true, "LoadScene")]
    [InlineData(false, "House")]
    public void MainMenuExitRecordsTheSaveFlagAndLeavesThroughTheLoadingSceneOrWithoutOneRestartsTheLevel(bool withLoadingScene, string next)
    {
        using var h = new GameHarness();
        if (!withLoadingScene)
            h.App.Scenes.Content = new BuildListOverride(h.App.Scenes.Content!, "{ \"scenes\": [ \"House\" ] }");
        h.LoadFile(Path.Combine(HouseFolder(), "House.json"));
        h.Step();
        var first = h.Scene;
        var control = h.Find<GameControll>();

        control.MainMenuExit(2); // neither value: nothing at all
        Assert.False(h.App.Settings.HasKey("HasSaveGame"));
        Assert.False(h.App.Settings.HasKey("SceneName"));
        Assert.False(h.App.Scenes.IsSwitchPending);

        control.MainMenuExit(1);
        Assert.Equal(1, h.App.Settings.GetInt("HasSaveGame"));
        Assert.Equal("MainMenu", h.App.Settings.GetString("SceneName"));
        // The exit only asks for the switch and the next step carries it out, so the scene has to
        // be read again afterwards.
        h.Step();
        Assert.NotSame(first, h.Scene);
        Assert.Equal(next, h.Scene.Name);
        Assert.DoesNotContain(h.Log.Lines, l => l.Level == Engine.Core.LogLevel.Error);
        if (withLoadingScene) return;

        // The restarted level brings a new GameControll, which is looked up again to check that
        // the value 0 is stored as well.
        h.Find<GameControll>().MainMenuExit(0);
        Assert.Equal(0, h.App.Settings.GetInt("HasSaveGame", -1));
    }

    // The game's level data with a build list of its own.
    private sealed class BuildListOverride(IContentSource inner, string buildList) : IContentSource
    {
        /// <summary>
        /// Answers yes for the build list even where the inner source has none, so that Exists and
        /// ReadText agree.
        /// </summary>
        public bool Exists(string relativePath) => relativePath == BuildList.FileName || inner.Exists(relativePath);

        public string? ReadText(string relativePath) => relativePath == BuildList.FileName ? buildList : inner.ReadText(relativePath);

        public string Describe(string relativePath) => inner.Describe(relativePath);
    }

    [Fact]
    public void TheWinHidesThePlayerTheHuntersAndThePlayInterface()
    {
        using var level = new CaptureLevel();
        level.PastStart();
        level.Control.GameWin();
        Assert.False(level.Control.gameControllPanel!.ActiveSelf);
        Assert.True(level.Control.gameWinPanel!.ActiveSelf);
        // With the three joined by "or", a single one still active fails the check.
        Assert.False(level.Player.Object.ActiveSelf || level.Hunter.Object.ActiveSelf || level.Hunter2.Object.ActiveSelf);
        Assert.Equal(0, level.H.App.Settings.GetInt("HasSaveGame", -1));
        Assert.True(level.H.App.Input.CursorVisible); // its button can be clicked
    }

    private static string HouseFolder()
    {
        // Climbs from the test binaries towards the root and takes the first content/scenes folder
        // that holds House.json, so the working directory does not matter. Running out of parents
        // ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "scenes");
            if (File.Exists(Path.Combine(candidate, "House.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/scenes/House.json not found above the test binaries.");
    }
}
