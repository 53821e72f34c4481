/*
 * Setup loads the TestRoom scene with a null audio backend, places the player, and swaps the input
 * source for CircleWalk, which derives its input from the frame number alone. The game types and
 * shared content are registered before the scene is loaded. Frame is both the warm-up step and the
 * timed body, so the 600 warm-up frames, 10 s of play, follow the same path as the measured ones.
 */
using BenchmarkDotNet.Attributes;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Scenes;
using Hush.Game.Content.Sounds;
using Hush.Game.Control;
using Hush.Game.Player;

namespace Hush.Benchmarks.Player;

/// <summary>
/// One frame of the test room with the player walking in a circle, looking about and easing between crouch and
/// stand while stamina drains and regenerates. The steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PlayerFrameBenchmark
{
    private Application _app = null!;
    private PlayerController _player = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _app = new Application(seed: 1);
        _app.Scenes.Types.AddAssembly(GameAssembly.Assembly);
        AudioService.Install(_app, new NullAudioBackend(), SoundCatalog.Default);
        ContentSetup.LoadShared(_app);
        _app.Scenes.AllowFixtures = true;
        if (!_app.Scenes.LoadScene("TestRoom")) throw new InvalidOperationException("TestRoom did not load.");
        _app.RunFrame(1f / 60f);
        _player = _app.ActiveScene!.FindObjectOfType<PlayerController>()!;
        _player.Object.Position = new System.Numerics.Vector3(-7f, 0.92f, -6f);
        _app.Input.Source = new CircleWalk();
        for (int i = 0; i < 600; i++) Frame();
    }

    private sealed class CircleWalk : Hush.Engine.Input.IInputSource
    {
        public void Poll(Hush.Engine.Input.InputSnapshot snapshot, long frame)
        {
            snapshot.SetAxis("Vertical", 1f);
            snapshot.SetAxis("Mouse X", 0.9f);
            // The vertical look reverses every 90 frames, so its input sums to zero over 180
            // frames, while the constant Mouse X keeps turning the same way.
            snapshot.SetAxis("Mouse Y", (frame / 90) % 2 == 0 ? 0.3f : -0.3f);
            // Shift is held for 240 frames and released for 240, that is 4 s each at this step.
            snapshot.SetKey(Hush.Engine.Input.KeyCode.LeftShift, (frame / 240) % 2 == 0);
            // Down for one frame in 120, so this is a short press every 2 s and not a hold.
            snapshot.SetButton("Crouch", frame % 120 == 0);
        }
    }

    [Benchmark]
    public void Frame()
    {
        _app.RunFrame(1f / 60f);
        _frame++;
    }
}
