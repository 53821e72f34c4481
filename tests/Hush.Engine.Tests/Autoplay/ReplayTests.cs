/*
 * Records input to a JSON-lines file, loads it again and checks that nothing was lost. The first
 * test records an autoplayed run, feeds the file to a fresh harness as its input source, screen
 * pointer and frame times, and compares end state and sounds exactly. The second sets one of each
 * kind of input in a single frame and polls the replay directly, with no game behind it. The last
 * feeds damaged text to the loader. In each test the recorder must be finished with the file
 * before it is loaded.
 */
using System.Numerics;
using Hush.Desktop.Autoplay;
using Hush.Desktop.Replay;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Game.Control;
using Hush.Game.Player;
using Hush.Tests.Harness;
using Xunit.Abstractions;

namespace Hush.Tests.Autoplay;

// A recorded run played back ends where the run ended, to the bit.
public sealed class ReplayTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "hush-replay-" + Guid.NewGuid().ToString("N") + ".jsonl");

    /// <summary>
    /// File.Delete does nothing when the file is absent, so a test that fails before writing one
    /// still ends cleanly.
    /// </summary>
    public void Dispose() => File.Delete(_file);

    [Fact]
    public void ARecordedRunWithTheHuntersAboutReplaysToTheSameEndState()
    {
        // From the start scene through the menu's click to mid-route in the house, both hunters patrolling: nothing has
        // been put back at a spawn point to hide a drift.
        EndState recorded;
        // Counted by the recorder rather than taken as 850, since the run stops early if the
        // autoplayer finishes or fails.
        long frames;
        string[] sounds;
        using (var run = AutoplayRun.FromFile("house.txt", noHunters: false, seed: 3, scene: null))
        {
            using (var recorder = InputRecorder.Start(run.H.App, _file, new RecordingHeader(run.Scene, 3, false)))
            {
                run.ToEnd(maxFrames: 850);
                frames = recorder.Frames;
            }
            // Taken after the recorder is disposed but while the harness is still alive, as the
            // state is read from its live scene.
            recorded = EndState.Of(run.H);
            sounds = Sounds(run.H);
        }

        var replay = InputReplay.Load(_file);
        // The run was given no scene, so the header must hold the name it resolved to, the build
        // list's start scene.
        Assert.Equal(new RecordingHeader("Start", 3, false), replay.Header);
        Assert.Equal(frames, replay.FrameCount);
        using var h = new GameHarness(seed: replay.Header.Seed);
        // The source, screen and frame times are all in place before the scene loads and the first
        // frame is stepped, so no frame runs on other input. The pointer goes through the screen
        // rather than the input snapshot, and the menu's click depends on it.
        h.App.Input.Source = replay;
        replay.Screen = Engine.UI.UiScreen.Of(h.App);
        h.Session.FrameTimes = replay.FrameSeconds;
        Assert.True(h.App.Scenes.LoadScene(replay.Header.Scene));
        h.Step(replay.FrameCount);
        var replayed = EndState.Of(h);

        output.WriteLine($"After {frames} frames:\n  recorded {recorded}\n  replayed {replayed}");
        Assert.Equal(recorded, replayed);
        // The sounds carry frame, clip and position, so a drift along the way shows up even if the
        // end states happen to agree.
        Assert.Equal(sounds, Sounds(h));
        // Shows that the comparison was not made with the player standing at the spawn point,
        // where a respawn would have hidden a drift.
        Assert.NotEqual(h.Scene.FindPath("SpawnPoints/PlayerSpawn")!.Position, replayed.Player);
    }

    private static string[] Sounds(GameHarness h) => [.. h.Trace.OfKind("sound").Select(e => $"{e.Frame} {e["clip"]} {e["position"]}")];

    [Fact]
    public void EveryKindOfInputComesBackInItsFrame()
    {
        using (var h = new GameHarness(frameSeconds: 0.02f))
        {
            // Declared after the harness, so it is disposed first, while the app it records still
            // exists.
            using var recorder = InputRecorder.Start(h.App, _file, new RecordingHeader("Demo", 0, true));
            h.Session.Overlay = (s, frame) =>
            {
                if (frame != 2) return;
                s.SetKey(KeyCode.E, true);
                s.MouseDeltaX = 0.1f;
                s.MouseDeltaY = -3.75f;
                s.SetAxis("Vertical", 0.3f);
                s.SetButton("Jump", true);
                s.SetPadAxis(PadAxis.RightX, -0.7f);
                s.SetPadButton(PadButton.Start, true);
                var screen = Engine.UI.UiScreen.Of(h.App);
                screen.PointerPosition = new Vector2(640.5f, 12f);
                screen.PointerHeld = true;
            };
            h.Step(3);
        }
        var replay = InputReplay.Load(_file);
        Assert.Equal(3, replay.FrameCount);
        // Compared without a tolerance: the frame time must come back from the text as the same
        // float.
        Assert.Equal(0.02f, replay.FrameSeconds(2));
        var screenAfter = new Engine.UI.UiScreen();
        replay.Screen = screenAfter;
        // One snapshot serves both polls, so the second also shows that what the first set is
        // cleared and does not linger.
        var snapshot = new InputSnapshot();
        replay.Poll(snapshot, 2);
        Assert.Equal((true, 0.1f, -3.75f, 0.3f, true, -0.7f, true), (snapshot.IsKeyHeld(KeyCode.E), snapshot.MouseDeltaX, snapshot.MouseDeltaY,
            snapshot.GetDirectAxis("Vertical"), snapshot.IsDirectButtonHeld("Jump"), snapshot.GetPadAxis(PadAxis.RightX), snapshot.IsPadButtonHeld(PadButton.Start)));
        Assert.Equal((new Vector2(640.5f, 12f), true), (screenAfter.PointerPosition, screenAfter.PointerHeld));
        replay.Poll(snapshot, 3); // the frame after: all let go
        Assert.Equal((false, 0f, 0f, false), (snapshot.IsKeyHeld(KeyCode.E), snapshot.GetDirectAxis("Vertical"), snapshot.GetPadAxis(PadAxis.RightX), snapshot.IsPadButtonHeld(PadButton.Start)));
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"dt\":0.016}\n", "line 1")]
    [InlineData("{\"recording\":1,\"scene\":\"House\",\"seed\":0}\n{\"dt\":-1}\n", "line 2")]
    [InlineData("{\"recording\":1,\"scene\":\"House\",\"seed\":0}\n{\"dt\":0.01,\"keys\":[9999]}\n", "line 2")]
    [InlineData("{\"recording\":1,\"scene\":\"House\",\"seed\":0}\nnot json\n", "line 2")]
    public void ADamagedRecordingIsRefusedNamingTheLine(string text, string named)
    {
        File.WriteAllText(_file, text);
        var ex = Assert.Throws<FormatException>(() => InputReplay.Load(_file));
        Assert.Contains(named, ex.Message);
    }

    /// <summary>
    /// Record equality compares each field with no tolerance, so the smallest drift in a position
    /// or rotation fails the test. Body and View are kept apart because the camera turns separately
    /// from the player's body.
    /// </summary>
    private readonly record struct EndState(Vector3 Player, Quaternion Body, Quaternion View, Vector3 Hunter, Quaternion HunterFacing, Vector3 Hunter2, int Lives, string? Held, long Frame)
    {
        /// <summary>
        /// Needs a scene with a player, a camera and both hunters; only the held item may be
        /// missing, which gives a null name.
        /// </summary>
        public static EndState Of(GameHarness h)
        {
            var player = h.Find<PlayerController>();
            var control = h.Find<GameControll>();
            return new EndState(player.Object.Position, player.Object.Rotation, player.cameraTransform!.Rotation,
                control.enemy!.Object.Position, control.enemy.Object.Rotation, control.enemy2!.Object.Position,
                control.lifeCount, player.inventory?.HeldItem?.Name, h.Frame);
        }
    }
}
