using Hush.Desktop.Autoplay;
using Hush.Engine.Core;
using Hush.Game.Control;
using Hush.Game.Interact.Doors;
using Hush.Game.Player;
using Xunit.Abstractions;

namespace Hush.Tests.Autoplay;

// The game played through its input alone, from the start of the house.
public class PlaythroughTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(60)]
    [InlineData(24)] // about the window's rate in software GL: the route must not depend on short frames
    public void TheGameIsPlayedFromTheStartSceneThroughTheMenuIntoTheHouseAlongItsRouteWithTheHuntersOff(int fps)
    {
        using var run = AutoplayRun.FromFile("house.txt", noHunters: true, scene: null, frameSeconds: 1f / fps);
        run.ToEnd();
        output.WriteLine($"At {fps} frames a second the house route took {run.Player.FinishedAt:0.00} s of game time, {run.H.Frame} frames, {run.Wall.Elapsed.TotalSeconds:0.00} s wall time.");

        Assert.True(run.Player.State == AutoplayState.Done, run.Player.Failure);
        Assert.Equal(["Start", "MainMenu", "LoadScene", "House"], run.H.Trace.OfKind("scene").Select(e => (string?)e["name"]));
        var scene = run.H.Scene;
        // The kitchen key was taken by looking at it and using it, and turned in the scullery door's lock.
        Assert.False(scene.FindPath("DoorScullery")!.GetComponent<Door>()!.IsBlocked);
        Assert.Null(run.H.Find<PlayerController>().inventory!.HeldItem);
        foreach (var obj in scene.Objects)
            if (obj.GetComponent<Hush.Game.Enemy.Enemy>() is not null) Assert.False(obj.ActiveInHierarchy, $"{obj.Path} was let in");
        Assert.DoesNotContain(run.H.Log.Lines, l => l.Level == LogLevel.Error);
        // The route stops at the scullery door (see the goal file): the cellar stair cannot be walked down yet.
        if (scene.FindPath("GameControll/Overlays/GameWin") is { ActiveInHierarchy: false })
            output.WriteLine("The route ends at the scullery door, short of the cellar, the puzzle and the front door: the win panel is not reached.");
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
