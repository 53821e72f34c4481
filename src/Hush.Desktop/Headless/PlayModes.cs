using System.Globalization;
using System.Text;
using Hush.Desktop.Autoplay;
using Hush.Desktop.Replay;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Game.Control;
using Hush.Game.Enemy;
using Hush.Game.Player;

namespace Hush.Desktop.Headless;

/// <summary>The command line's ways of playing a run other than by hand: autoplay, no hunters, record and replay.</summary>
internal sealed record PlayOptions
{
    /// <summary>A goal file for the autoplayer.</summary>
    public string? AutoplayFile { get; init; }

    /// <summary>Keep the hunters switched off.</summary>
    public bool NoHunters { get; init; }

    /// <summary>Lives the game starts with instead of the level's, so that long runs go on through the catches.</summary>
    public int? Lives { get; init; }

    /// <summary>The most lives <see cref="Lives"/> may give.</summary>
    public const int MostLives = 1_000_000;

    /// <summary>Seed of restless random hands laid over the run's input (firing, running, jumping, view jerks), or null.</summary>
    public int? RandomInputSeed { get; init; }

    /// <summary>Write every frame's input and frame time to this file.</summary>
    public string? RecordFile { get; init; }

    /// <summary>Play this recording back.</summary>
    public string? ReplayFile { get; init; }
}

/// <summary>
/// Sets the play options up for one run, the same way headless and in the window: a replay's first line decides the
/// scene, the seed and the hunters; the hunters are switched off before the scene starts; the recording begins with the
/// first frame.
/// </summary>
internal sealed class PlayModes : IDisposable
{
    private readonly PlayOptions _options;
    private readonly List<AutoplayGoal>? _goals;

    private PlayModes(PlayOptions options, List<AutoplayGoal>? goals, InputReplay? replay)
    {
        _options = options;
        _goals = goals;
        Replay = replay;
    }

    public InputReplay? Replay { get; }

    public Autoplayer? Autoplay { get; private set; }

    public RandomHands? Hands { get; private set; }

    /// <summary>
    /// What the play modes add to each frame's input after the script's or the window's own: the random hands, then
    /// the autoplayer (whose steering has the last word); null when neither plays, or when a replay plays.
    /// </summary>
    public Action<InputSnapshot, long>? Overlay { get; private set; }

    public InputRecorder? Recorder { get; private set; }

    public bool NoHunters => _options.NoHunters || Replay?.Header.NoHunters == true;

    public int? Lives => Replay is { } replay ? replay.Header.Lives : _options.Lives;

    /// <summary>
    /// Reads the goal file and the recording. Returns null after writing one line to <paramref name="error"/> when one
    /// of them is missing or wrong; <paramref name="host"/> then takes a replay's scene and seed.
    /// </summary>
    public static PlayModes? Open(PlayOptions options, ref HostOptions host, TextWriter error)
    {
        if (options.RecordFile is not null && options.ReplayFile is not null)
        {
            error.WriteLine("--record and --replay cannot be used together.");
            return null;
        }
        try
        {
            var goals = options.AutoplayFile is { } file ? AutoplayGoal.Parse(File.ReadAllText(file), file) : null;
            var replay = options.ReplayFile is { } recorded ? InputReplay.Load(recorded) : null;
            if (replay is not null) host = host with { Scene = replay.Header.Scene, Seed = replay.Header.Seed };
            return new PlayModes(options, goals, replay);
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine(ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Attaches the modes to a new application before its first scene loads. Returns false after writing one line to
    /// <paramref name="error"/> when the recording cannot be written.
    /// </summary>
    public bool Attach(Application app, string sceneName, int seed, TextWriter error)
    {
        if (NoHunters) HunterSwitch.Install(app);
        if (Lives is { } lives) LivesSetting.Install(app, lives);
        if (_goals is not null) Autoplay = new Autoplayer(app, _goals);
        if (_options.RandomInputSeed is { } handsSeed && Replay is null) Hands = new RandomHands(app, handsSeed);
        // A replay plays what was recorded, overlays included.
        Overlay = Replay is not null ? null : Hands is not null ? ApplyHandsThenAutoplay : Autoplay is { } autoplay ? autoplay.Apply : null;
        if (_options.RecordFile is not { } record) return true;
        try
        {
            Recorder = InputRecorder.Start(app, record, new RecordingHeader(sceneName, seed, NoHunters, Lives));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"The recording '{record}' cannot be written: {ex.Message}");
            return false;
        }
    }

    /// <summary>The line a run ends with about its autoplay, or null without one.</summary>
    public string? Summary(Application app, double wallSeconds)
    {
        if (Autoplay is not { } a) return null;
        return a.State switch
        {
            AutoplayState.Done => $"Autoplay met all its goals in {a.FinishedAt:0.00} s of game time ({app.Time.FrameCount} frames, {wallSeconds:0.00} s wall time).",
            AutoplayState.Failed => a.Failure,
            _ when a.Repeats => $"Autoplay was going round its goals again (goal {a.GoalIndex + 1}) when the run ended.",
            _ => $"Autoplay stopped at goal {a.GoalIndex + 1} when the run ended.",
        };
    }

    /// <summary>
    /// One line on where a recorded, replayed or autoplayed run ended (player, view, hunters, lives, the hand), so two
    /// runs can be compared; null for other runs or without a level.
    /// </summary>
    public string? EndState(Application app)
    {
        if (Autoplay is null && Replay is null && Recorder is null) return null;
        var scene = app.ActiveScene;
        var player = scene?.FindObjectOfType<PlayerController>(includeInactive: true);
        if (scene is null || player is null) return null;
        var control = scene.FindObjectOfType<GameControll>(includeInactive: true);
        var line = new StringBuilder().Append(CultureInfo.InvariantCulture, $"End state in frame {app.Time.FrameCount}: player {Pose(player.Object)}");
        if (player.cameraTransform is { } view) line.Append(CultureInfo.InvariantCulture, $" view {view.Rotation:R}");
        foreach (var obj in scene.Objects)
            if (obj.GetComponent<Enemy>() is not null) line.Append(CultureInfo.InvariantCulture, $"; {obj.Name} {Pose(obj)}");
        if (control is not null) line.Append(CultureInfo.InvariantCulture, $"; lives {control.lifeCount}");
        line.Append("; holding ").Append(player.inventory?.HeldItem?.Name ?? "nothing");
        return line.ToString();
    }

    private void ApplyHandsThenAutoplay(InputSnapshot snapshot, long frame)
    {
        Hands!.Apply(snapshot, frame);
        Autoplay?.Apply(snapshot, frame);
    }

    private static string Pose(SceneObject obj) => string.Create(CultureInfo.InvariantCulture, $"at {obj.Position:R} facing {obj.Rotation:R}");

    public void Dispose() => Recorder?.Dispose();
}
