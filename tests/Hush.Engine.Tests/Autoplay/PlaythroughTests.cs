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
        // Every lock on the way was opened by using it: the key turned, both boards came off, the doors swung.
        Assert.False(scene.FindPath("DoorBack")!.GetComponent<Door>()!.IsBlocked);
        Assert.NotEqual(0, scene.FindPath("DoorBack")!.GetComponent<Door>()!.state);
        Assert.Equal(0, scene.FindPath("DoorStudy")!.GetComponent<Door>()!.locksCount);
        Assert.Equal("Hammer", run.H.Find<PlayerController>().inventory!.HeldItem?.Name);
        foreach (var obj in scene.Objects)
            if (obj.GetComponent<Hush.Game.Enemy.Enemy>() is not null) Assert.False(obj.ActiveInHierarchy, $"{obj.Path} was let in");
        Assert.DoesNotContain(run.H.Log.Lines, l => l.Level == LogLevel.Error);
        // The house has no way out past the study yet, so the win panel cannot be reached by playing.
        if (scene.FindPath("GameControll/Overlays/GameWin") is { ActiveInHierarchy: false })
            output.WriteLine("The route ends at the study door: the house has no exit to win by yet.");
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
