/*
 * Drives scene loading by name through an Application whose content, log and trace live in memory,
 * so a test can check which files were opened and what was reported. NewApp builds that set-up
 * from small JSON scenes; a test then asks for a load, calls RunFrame and looks at ActiveScene.
 * The order matters: a request does not switch scenes itself, and a frame must run before the new
 * scene is there. The last test leaves the in-memory content and walks the game's real build list
 * through GameHarness.
 */
using Hush.Engine.Core;
using Hush.Engine.Scenes;

namespace Hush.Tests.Scenes;

/// <summary>Loading by name: only from the build list, switched in at the start of a frame, or in the background.</summary>
public class SceneManagerTests
{
    private static (Application App, MemoryContent Content, MemoryLogSink Log, MemoryTraceSink Trace) NewApp()
    {
        var app = new Application();
        var log = new MemoryLogSink();
        var trace = new MemoryTraceSink();
        app.Log.AddSink(log);
        app.Trace.AddSink(trace);
        app.Scenes.Types.AddAssembly(typeof(Probe).Assembly);
        // Secret has a file but is not in the build list, so a refusal cannot come from missing
        // data. Broken is listed but names an unknown component type, so it passes the list and
        // fails later.
        var content = new MemoryContent()
            .Add("build.json", """{ "scenes": [ "Menu", "Level", "Broken" ] }""")
            .Add("scenes/Menu.json", """{ "objects": [ { "name": "Menu", "components": [ { "type": "Lamp" } ] } ] }""")
            .Add("scenes/Level.json", """{ "objects": [ { "name": "Level" } ] }""")
            .Add("scenes/Broken.json", """{ "objects": [ { "name": "Level", "components": [ { "type": "Nope" } ] } ] }""")
            .Add("scenes/Secret.json", """{ "objects": [ { "name": "Secret" } ] }""");
        app.Scenes.Content = content;
        app.Scenes.DeterministicLoading = true; // these tests count frames
        return (app, content, log, trace);
    }

    /// <summary>
    /// "../scenes/Menu" would lead to a listed scene's file and "menu" differs only in case, so a
    /// name must match a list entry exactly.
    /// </summary>
    [Theory]
    [InlineData("Secret")]
    [InlineData("../scenes/Menu")]
    [InlineData("menu")]
    [InlineData("")]
    public void ANameOutsideTheBuildListIsRefusedWithoutOpeningAFile(string name)
    {
        var (app, content, log, _) = NewApp();
        Assert.True(app.Scenes.LoadScene("Menu"));
        app.RunFrame(0.02f);
        // Forget the reads made by the Menu load, so that the check below sees only those of the
        // refused requests.
        content.Reads.Clear();

        Assert.False(app.Scenes.LoadScene(name));
        Assert.Null(app.Scenes.LoadSceneAsync(name));
        app.RunFrame(0.02f);

        Assert.Empty(content.Reads);
        Assert.Equal("Menu", app.ActiveScene!.Name);
        // One error from LoadScene and one from LoadSceneAsync.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void ALoadReplacesTheSceneFromTheNextFrameAndTracesIt()
    {
        var (app, _, _, trace) = NewApp();
        app.Scenes.LoadScene("Menu");
        app.RunFrame(0.02f);
        var menu = app.ActiveScene!;
        var lamp = menu.FindObjectOfType<Lamp>()!;

        Assert.True(app.Scenes.LoadScene("Level"));
        Assert.Same(menu, app.ActiveScene); // the current frame finishes in the old scene
        app.RunFrame(0.02f);

        Assert.Equal("Level", app.ActiveScene!.Name);
        Assert.True(menu.IsUnloaded);
        Assert.False(Component.Exists(lamp));
        // Frames count from 1 and the switch is traced in the frame that makes it: Menu in the
        // first RunFrame, Level in the second.
        Assert.Equal([(1L, "Menu"), (2L, "Level")], trace.OfKind("scene").Select(e => (e.Frame, (string)e["name"]!)));
    }

    [Fact]
    public void ABackgroundLoadReportsProgressAndWaitsForActivationWhenAsked()
    {
        var (app, _, _, _) = NewApp();
        app.Scenes.LoadScene("Menu");
        app.RunFrame(0.02f);
        app.Time.TimeScale = 0f; // loading still moves while the game is paused

        var op = app.Scenes.LoadSceneAsync("Level")!;
        op.AllowSceneActivation = false;
        var seen = new List<(float, bool, string)>();
        for (int i = 0; i < 6; i++)
        {
            // Sampled before the frame runs, so the first entry is the untouched 0 and the sixth
            // shows the state after five frames.
            seen.Add((op.Progress, op.IsDone, app.ActiveScene!.Name));
            app.RunFrame(0.02f);
        }
        op.AllowSceneActivation = true;
        app.RunFrame(0.02f);
        seen.Add((op.Progress, op.IsDone, app.ActiveScene!.Name));

        // Read, check, build, bake (none to do here): one stage a frame, then the bar holds full until allowed.
        Assert.Equal([(0f, false, "Menu"), (0.135f, false, "Menu"), (0.225f, false, "Menu"), (0.36f, false, "Menu"), (0.9f, false, "Menu"), (0.9f, false, "Menu"), (1f, true, "Level")],
            seen.Select(s => (MathF.Round(s.Item1, 3), s.Item2, s.Item3)));
    }

    [Fact]
    public void ABackgroundLoadOfBadDataEndsWithItsErrorAndTheSceneRunsOn()
    {
        var (app, _, log, _) = NewApp();
        app.Scenes.LoadScene("Menu");
        app.RunFrame(0.02f);

        var op = app.Scenes.LoadSceneAsync("Broken")!;
        for (int i = 0; i < 4; i++) app.RunFrame(0.02f);

        // A failed load is done too, so a caller must look at Error to tell the two endings apart.
        Assert.True(op.IsDone);
        Assert.Contains("unknown component type 'Nope'", op.Error);
        Assert.Equal("Menu", app.ActiveScene!.Name);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void TheStartSceneIsTheFirstOfTheBuildList()
    {
        var (app, _, _, _) = NewApp();
        Assert.Equal("Menu", app.Scenes.BuildList.StartScene);
        Assert.Equal(["Menu", "Level", "Broken"], app.Scenes.BuildList.Scenes);
    }

    [Fact]
    public void ATestSceneLoadsOnlyWhereFixturesAreAllowed()
    {
        var (app, content, log, _) = NewApp();
        // This replaces the build.json from NewApp and BuildList shows the new one, so assigning
        // Content does not yet fix the list.
        content.Add("build.json", """{ "scenes": [ "Menu", "Level" ], "fixtures": [ "Secret" ] }""");
        Assert.Equal(["Menu", "Level"], app.Scenes.BuildList.Scenes);
        Assert.False(app.Scenes.LoadScene("Secret"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("test scene", StringComparison.Ordinal));

        app.Scenes.AllowFixtures = true;
        Assert.True(app.Scenes.LoadScene("Secret"));
        app.RunFrame(0.02f);
        Assert.Equal("Secret", app.ActiveScene!.Name);
    }

    [Fact]
    public void EverySceneOfTheGamesBuildListLoads()
    {
        using var h = new Hush.Tests.Harness.GameHarness(); // the full set-up: game components, asset resolvers
        var scenes = h.App.Scenes.BuildList.Scenes;
        Assert.NotEmpty(scenes);
        foreach (var name in scenes)
        {
            // Arguments are evaluated left to right, so the message includes the log lines of this
            // very load.
            Assert.True(h.App.Scenes.LoadScene(name), string.Join("\n", h.Log.Lines));
            h.Step();
            Assert.Equal(name, h.Scene.Name);
        }
    }
}
