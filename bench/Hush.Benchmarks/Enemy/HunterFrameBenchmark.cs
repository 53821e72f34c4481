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
/// door rays and walking their patrols, with the player shut in the locked room out of their way. The timed frames
/// hold hunters on the move, stopping only for their waits at waypoints: cleanup checks that each walked on average
/// at least <see cref="LeastWalkingSpeed"/> metres per second of timed frames. The whole frame runs (physics,
/// navigation, animation, audio); the steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class HunterFrameBenchmark
{
    private const float FrameSeconds = 1f / 60f;

    /// <summary>Metres per second that each hunter must average over the timed frames (its walk is 1.6, its waits 4 s).</summary>
    public const float LeastWalkingSpeed = 0.5f;

    private Application _app = null!;
    private SceneObject[] _hunters = null!;
    private Vector3[] _last = null!;
    private float[] _walked = null!;
    private long _timedFrames;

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
        var scene = _app.ActiveScene!;
        _hunters = [scene.FindPath("Hunter")!, scene.FindPath("Hunter2")!];
        // Warm up: pools of waits, path buffers, clip states, every waypoint visited at least once.
        for (int i = 0; i < 60 * 90; i++) _app.RunFrame(FrameSeconds);
        _last = [_hunters[0].Position, _hunters[1].Position];
        _walked = new float[_hunters.Length];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        float seconds = _timedFrames * FrameSeconds;
        for (int i = 0; i < _hunters.Length; i++)
        {
            float speed = seconds > 0f ? _walked[i] / seconds : 0f;
            Console.WriteLine($"// {_hunters[i].Name} walked {_walked[i]:0.0} m in {seconds:0.0} s of timed frames ({speed:0.00} m/s)");
            if (seconds > 10f && speed < LeastWalkingSpeed)
                throw new InvalidOperationException($"{_hunters[i].Name} mostly stood during the timed frames ({speed:0.00} m/s): the figure is not that of walking hunters.");
        }
    }

    [Benchmark]
    public void Frame()
    {
        _app.RunFrame(FrameSeconds);
        // Two distances a frame, next to a whole frame of the game: what the cleanup checks.
        for (int i = 0; i < _hunters.Length; i++)
        {
            var at = _hunters[i].Position;
            _walked[i] += Vector3.Distance(at, _last[i]);
            _last[i] = at;
        }
        _timedFrames++;
    }
}
