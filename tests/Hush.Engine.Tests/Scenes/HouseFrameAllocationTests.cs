using System.Numerics;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.Scenes;
using Hush.Game.Content.Sounds;
using Hush.Game.Control;
using Hush.Tests.Support;
using Hunter = Hush.Game.Enemy.Enemy;

namespace Hush.Tests.Scenes;

public class HouseFrameAllocationTests
{
    // The player walks a small square in the first room, turning a little, for as long as the run lasts.
    private sealed class SquareWalk : IInputSource
    {
        public void Poll(InputSnapshot snapshot, long frame)
        {
            snapshot.Clear();
            int side = (int)(frame / 60 % 4);
            snapshot.SetAxis(side % 2 == 0 ? "Vertical" : "Horizontal", side < 2 ? 1f : -1f);
            snapshot.MouseDeltaX += 0.4f;
        }
    }

    [Fact]
    public void TenThousandFramesOfTheDemoHouse_AllocateNothingOnceWarm()
    {
        var app = new Application(seed: 7);
        app.Scenes.Types.AddAssembly(GameAssembly.Assembly);
        AudioService.Install(app, new NullAudioBackend(), SoundCatalog.Default);
        ContentSetup.LoadShared(app);
        app.Input.Source = new SquareWalk();
        Assert.True(app.Scenes.LoadScene("House"));
        app.RunFrame(1f / 60f);
        var scene = app.ActiveScene!;
        SceneObject[] movers = [scene.FindPath("Hunter")!, scene.FindPath("Hunter2")!, scene.FindPath("Player")!];
        // Blind hunters (their sight rays are still cast): the run stays a patrol instead of ending in a catch.
        foreach (var hunter in movers[..2])
        {
            var enemy = hunter.GetComponent<Hunter>()!;
            enemy.enemyFOV = Vector2.Zero;
            enemy.closeDistance = 0f;
        }
        var walked = new float[movers.Length];
        var last = new Vector3[movers.Length];
        void Frame()
        {
            app.RunFrame(1f / 60f);
            for (int i = 0; i < movers.Length; i++)
            {
                var at = movers[i].Position;
                walked[i] += Vector3.Distance(last[i], at);
                last[i] = at;
            }
        }

        // Warm up for a minute of play: paths grown, doors opened, every sound and clip event heard once.
        for (int i = 0; i < 3600; i++) Frame();
        Array.Clear(walked);

        long allocated = Allocations.OverRun(Frame, frames: 10_000, warmup: 0);

        Assert.Equal(0, allocated);
        Assert.All(walked, distance => Assert.True(distance > 20f, $"walked only {distance:0.0} m"));
    }
}
