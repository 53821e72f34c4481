using System.Numerics;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.Scenes;
using Hush.Game.Content.Sounds;
using Hush.Game.Control;
using Hunter = Hush.Game.Enemy.Enemy;

namespace Hush.Benchmarks.Scenes;

/// <summary>
/// The demo house as the headless runner plays it: both hunters on their rounds and the player walking a small
/// square in the first room by scripted input, repeated for as long as the run lasts. The hunters do not notice
/// the player, so the run stays a patrol however long it lasts.
/// </summary>
internal sealed class HouseRun
{
    public const float FrameSeconds = 1f / 60f;

    // One lap of the walk, frames 1 to 240, then again: forward, right, back, left, turning a little on the way.
    private const string Walk = """
        1-60 axis Vertical 1
        61-120 axis Horizontal 1
        121-180 axis Vertical -1
        181-240 axis Horizontal -1
        1-240 mouse 0.4 0
        """;

    private const int Lap = 240;

    private readonly SceneObject[] _hunters;

    public HouseRun(int seed = 7)
    {
        App = new Application(seed);
        App.Scenes.Types.AddAssembly(GameAssembly.Assembly);
        AudioService.Install(App, new NullAudioBackend(), SoundCatalog.Default);
        ContentSetup.LoadShared(App);
        App.Input.Source = new LoopedScript(InputScript.Parse(Walk, FrameSeconds), Lap);
        if (!App.Scenes.LoadScene("House")) throw new InvalidOperationException("House did not load.");
        App.RunFrame(FrameSeconds);
        var scene = App.ActiveScene!;
        _hunters = [scene.FindPath("Hunter")!, scene.FindPath("Hunter2")!];
        // Blind to the player (no view cone, no hearing reach), so the rounds never end in a catch; their sight rays
        // are still cast every frame.
        foreach (var hunter in _hunters)
        {
            var enemy = hunter.GetComponent<Hunter>()!;
            enemy.enemyFOV = Vector2.Zero;
            enemy.closeDistance = 0f;
        }
        Player = scene.FindPath("Player")!;
    }

    public Application App { get; }

    public SceneObject Player { get; }

    public void Frame() => App.RunFrame(FrameSeconds);

    /// <summary>Runs <paramref name="frames"/> frames and returns how far the hunters walked, the least of the two.</summary>
    public float RunMeasuringHunters(int frames)
    {
        var a = _hunters[0].Position;
        var b = _hunters[1].Position;
        float walkedA = 0f, walkedB = 0f;
        for (int i = 0; i < frames; i++)
        {
            App.RunFrame(FrameSeconds);
            var na = _hunters[0].Position;
            var nb = _hunters[1].Position;
            walkedA += Vector3.Distance(a, na);
            walkedB += Vector3.Distance(b, nb);
            a = na;
            b = nb;
        }
        return MathF.Min(walkedA, walkedB);
    }

    // The walk's frame numbers count round its lap.
    private sealed class LoopedScript(InputScript script, int lap) : IInputSource
    {
        public void Poll(InputSnapshot snapshot, long frame) => script.Poll(snapshot, (frame - 1) % lap + 1);
    }
}
