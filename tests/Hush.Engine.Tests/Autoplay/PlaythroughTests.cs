using Hush.Desktop.Autoplay;
using Hush.Engine.Core;
using Hush.Game.Control;
using Hush.Game.Interact.Doors;
using Hush.Game.Player;
using Xunit.Abstractions;

namespace Hush.Tests.Autoplay;

// The game played through its input alone, from the start scene to the win.
public class PlaythroughTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(60)]
    [InlineData(24)] // about the window's rate in software GL: the route must not depend on short frames
    public void TheGameIsPlayedFromTheStartSceneThroughTheMenuAndTheHouseToTheWinPanelWithTheHuntersOff(int fps)
    {
        using var run = AutoplayRun.FromFile("house.txt", noHunters: true, scene: null, frameSeconds: 1f / fps);
        run.ToEnd();
        output.WriteLine($"At {fps} frames a second the house route took {run.Player.FinishedAt:0.00} s of game time, {run.H.Frame} frames, {run.Wall.Elapsed.TotalSeconds:0.00} s wall time.");

        Assert.True(run.Player.State == AutoplayState.Done, run.Player.Failure);
        Assert.Equal(["Start", "MainMenu", "LoadScene", "House"], run.H.Trace.OfKind("scene").Select(e => (string?)e["name"]));
        var scene = run.H.Scene;
        // Every lock on the way was worked from the hand: the scullery door by the kitchen key, the padlocked chest by
        // the small key, the library boards by the hammer, the front door by the puzzle's brass key.
        Assert.False(scene.FindPath("DoorScullery")!.GetComponent<Door>()!.IsBlocked);
        Assert.False(scene.FindPath("DoorLibrary")!.GetComponent<Door>()!.IsBlocked);
        Assert.False(scene.FindPath("DoorFront")!.GetComponent<Door>()!.IsBlocked);
        Assert.True(run.H.Find<Hush.Game.Interact.Puzzles.Puzzle>().activated);
        Assert.True(scene.FindPath("GameControll/Overlays/GameWin")!.ActiveInHierarchy);
        Assert.Equal(0, run.H.App.Settings.GetInt("HasSaveGame", -1)); // a won game leaves nothing to continue
        foreach (var obj in scene.Objects)
            if (obj.GetComponent<Hush.Game.Enemy.Enemy>() is not null) Assert.False(obj.ActiveInHierarchy, $"{obj.Path} was let in");
        Assert.DoesNotContain(run.H.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AHunterCatchesThePlayerWhoWalksUpToItAndTheRespawnPutsThePlayerBack()
    {
        using var run = AutoplayRun.FromFile("capture.txt", noHunters: false);
        run.H.Step();
        var control = run.H.Find<GameControll>();
        int lives = control.lifeCount;
        run.ToEnd();
        output.WriteLine($"The capture took {run.Player.FinishedAt:0.00} s of game time, {run.Wall.Elapsed.TotalSeconds:0.00} s wall time.");

        Assert.True(run.Player.State == AutoplayState.Done, run.Player.Failure);
        Assert.Equal(lives - 1, control.lifeCount);
        Assert.Contains(run.H.Trace.OfKind("sound"), e => (string?)e["clip"] == "hunter_catch");
        var player = run.H.Find<PlayerController>();
        Assert.False(player.locked);
        var spawn = run.H.Scene.FindPath("SpawnPoints/PlayerSpawn")!.Position;
        Assert.True(Vector3Distance(player.Object.Position, spawn) < 0.5f);
    }

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);
}
