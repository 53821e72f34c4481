using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Scenes;
using Hush.Game.Content.Sounds;
using Hush.Game.Control;

namespace Hush.Benchmarks.Enemy;

/// <summary>
/// One frame of the hunters' test floor: two hunters casting their sight rays, testing their cones, casting their
/// door rays and walking their patrols (standing and waiting at waypoints too), with the player in the house.
/// The whole frame runs (physics, navigation, animation, audio); the steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class HunterFrameBenchmark
{
    private Application _app = null!;

    [GlobalSetup]
    public void Setup()
    {
        _app = new Application(seed: 5);
        _app.Scenes.Types.AddAssembly(GameAssembly.Assembly);
        AudioService.Install(_app, new NullAudioBackend(), SoundCatalog.Default);
        ContentSetup.LoadShared(_app);
        _app.Scenes.AllowFixtures = true;
        if (!_app.Scenes.LoadScene("hunter-floor")) throw new InvalidOperationException("hunter-floor did not load.");
        _app.RunFrame(1f / 60f);
        // In the north-west room, out of both hunters' way: they patrol rather than chase.
        var player = _app.ActiveScene!.FindPath("Player")!;
        player.Position = new Vector3(-6f, 1f, 6f);
        // Warm up: pools of waits, path buffers, clip states, every waypoint visited at least once.
        for (int i = 0; i < 60 * 90; i++) Frame();
    }

    [Benchmark]
    public void Frame() => _app.RunFrame(1f / 60f);
}
