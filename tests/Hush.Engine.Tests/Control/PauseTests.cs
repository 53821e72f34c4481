/*
 * Checks the pause button in a small scene built in code, which holds only a panel and a
 * GameControll, so no level data plays a part. Level builds the scene and steps it once, and Press
 * then gives one full press and release. The test pauses and resumes, once with hideCursor and
 * once without.
 */
using Hush.Engine.Scenes;
using Hush.Game.Control;
using Hush.Tests.Harness;

namespace Hush.Tests.Control;

public class PauseTests
{
    /// <summary>
    /// Hands the harness over to the caller, who has to dispose it.
    /// </summary>
    private static (GameHarness Harness, GameControll Control) Level(bool hideCursor)
    {
        var h = new GameHarness();
        h.Load(new SceneBuilder("Pause")
            .Object("PausePanel")
            .Object("GameControll", o => o.Component<GameControll>(c => c.Set("hideCursor", hideCursor).Set("pausePanel", "PausePanel"))));
        h.Step();
        return (h, h.Find<GameControll>());
    }

    private static void Press(GameHarness h)
    {
        h.Input.Button("Pause");
        h.Step();
        // The release gets a step of its own. If the button stayed down, the second Press would
        // not count as a new one and the pause would never end.
        h.Input.Button("Pause", false);
        h.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PauseStopsGameTimeAndFreesTheCursorAndTheSecondPressResumes(bool hideCursor)
    {
        var (h, control) = Level(hideCursor);
        using var _ = h;
        var panel = h.Scene.FindByName("PausePanel")!;
        var input = h.App.Input;
        Assert.False(panel.ActiveSelf); // hidden at the start of the level
        Assert.Equal(hideCursor, input.CursorLocked);

        Press(h);
        Assert.True(control.Paused);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, h.App.Time.TimeScale);
        Assert.True(input.CursorVisible);
        Assert.False(input.CursorLocked);
        double clock = h.App.Time.Time;
        // At 60 frames a second these steps would add half a second to a running clock.
        h.Step(30);
        Assert.Equal(clock, h.App.Time.Time); // game time stands still

        Press(h);
        Assert.False(control.Paused);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, h.App.Time.TimeScale);
        Assert.Equal(hideCursor, input.CursorLocked); // without hideCursor the cursor stays free
        // The two must differ: visible without hideCursor, hidden again with it.
        Assert.True(input.CursorVisible != hideCursor);
    }
}
