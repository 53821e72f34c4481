using System.Globalization;
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.UI;
using Hush.Game.Player;

namespace Hush.Desktop.Autoplay;

/// <summary>Where an autoplay run stands.</summary>
internal enum AutoplayState
{
    /// <summary>Goals are left.</summary>
    Running,
    /// <summary>Every goal was met.</summary>
    Done,
    /// <summary>A goal was not met within its time; <see cref="Autoplayer.Failure"/> says which.</summary>
    Failed,
}

/// <summary>
/// Plays the game as a person would, through the input layer alone: each frame it reads what a player could see (where
/// the body stands and the view points, which scene and panels are up) and adds mouse motion, stick axes and key presses
/// to the frame's input until the current goal is met. Walks follow paths from the scene's navigation mesh. Nothing in
/// the game is moved or written.
/// </summary>
internal sealed partial class Autoplayer
{
    private readonly Application _app;
    private readonly IReadOnlyList<AutoplayGoal> _goals;
    private double _goalStarted = -1;
    private int _phase;
    private SceneObject? _target;
    private Scene? _targetScene;
    private Scene? _playerScene;
    private PlayerController? _player;

    // The "met" lines come all through a run: formatted into this buffer, not made strings. A miss ends the run,
    // and its text is kept as the failure, so those are made with the goals.
    private readonly char[] _line = new char[256];
    private readonly string[] _missed;

    public Autoplayer(Application app, IReadOnlyList<AutoplayGoal> goals)
    {
        _app = app ?? throw new ArgumentNullException(nameof(app));
        _goals = goals ?? throw new ArgumentNullException(nameof(goals));
        State = goals.Count == 0 ? AutoplayState.Done : AutoplayState.Running;
        _missed = new string[goals.Count];
        for (int i = 0; i < goals.Count; i++) Repeats |= goals[i].Kind == GoalKind.Repeat;
        for (int i = 0; i < goals.Count; i++)
            _missed[i] = $"Autoplay line {goals[i].Line} ({goals[i].Text}) not met within {goals[i].Limit:0.#} s.";
    }

    /// <summary>Reads a goal file; <see cref="FormatException"/> names the file and line of a mistake.</summary>
    public static Autoplayer FromFile(Application app, string path) =>
        new(app, AutoplayGoal.Parse(File.ReadAllText(path), path));

    public AutoplayState State { get; private set; }

    /// <summary>Whether the goals start over (a repeat): such a run is never done, and still running is its good end.</summary>
    public bool Repeats { get; }

    /// <summary>Whether the run, ended now, met what its goals ask: all of them, or a repeating round not failed.</summary>
    public bool Succeeded => State == AutoplayState.Done || (State == AutoplayState.Running && Repeats);

    /// <summary>Why the run stopped short, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>The goal being worked on (its index in the file's list).</summary>
    public int GoalIndex { get; private set; }

    /// <summary>Unscaled seconds since the run's start at which the last goal was met, or NaN.</summary>
    public double FinishedAt { get; private set; } = double.NaN;

    /// <summary>Raised once when the run ends, done or failed.</summary>
    public event Action<Autoplayer>? Ended;

    /// <summary>Adds this frame's input to <paramref name="snapshot"/> (after the script's or the window's own).</summary>
    public void Apply(InputSnapshot snapshot, long frame)
    {
        // A goal met at once lets the next start in the same frame; a few per frame keeps a long list from racing.
        for (int guard = 0; guard < 8 && State == AutoplayState.Running; guard++)
        {
            var goal = _goals[GoalIndex];
            double now = _app.Time.UnscaledTime;
            if (_phase == 0 && _goalStarted < 0) _goalStarted = now;
            if (Step(goal, snapshot, now - _goalStarted))
            {
                LogMet(goal, now);
                Next(now);
                continue;
            }
            if (goal.Limit > 0f && now - _goalStarted > goal.Limit)
            {
                Failure = _missed[GoalIndex];
                _app.Log.Warning(Failure);
                State = AutoplayState.Failed;
                Ended?.Invoke(this);
            }
            return;
        }
    }

    private void LogMet(AutoplayGoal goal, double now)
    {
        // The time goes in by its own TryFormat: a formatted double inside the interpolation boxes it (24 bytes a line).
        var line = _line.AsSpan();
        var culture = CultureInfo.CurrentCulture;
        if (line.TryWrite(culture, $"Autoplay line {goal.Line} ({goal.Text}) met at ", out int head)
            && now.TryFormat(line[head..], out int time, "0.00", culture)
            && " s.".AsSpan().TryCopyTo(line[(head + time)..]))
            _app.Log.Write(LogLevel.Info, line[..(head + time + 3)]);
        else
            _app.Log.Info($"Autoplay line {goal.Line} ({goal.Text}) met at {now:0.00} s.");
    }

    private void Next(double now)
    {
        GoalIndex = _goals[GoalIndex].Kind == GoalKind.Repeat ? LoopStart(GoalIndex) : GoalIndex + 1;
        _phase = 0;
        _goalStarted = -1;
        _target = null;
        ResetSteering();
        ResetSolve();
        if (GoalIndex < _goals.Count) return;
        State = AutoplayState.Done;
        FinishedAt = now;
        Ended?.Invoke(this);
    }

    // The goal after the last loop mark before a repeat, or the first goal.
    private int LoopStart(int repeat)
    {
        for (int i = repeat - 1; i >= 0; i--)
            if (_goals[i].Kind == GoalKind.Loop) return i + 1;
        return 0;
    }

    // True when the goal is met. Input for this frame goes into the snapshot.
    private bool Step(AutoplayGoal goal, InputSnapshot snapshot, double elapsed)
    {
        var scene = _app.ActiveScene;
        switch (goal.Kind)
        {
            case GoalKind.Wait:
                return elapsed >= goal.Amount;
            case GoalKind.Scene:
                return scene is not null && scene.Name == goal.Target;
            case GoalKind.Active:
                return Target(scene, goal.Target) is { ActiveInHierarchy: true };
            case GoalKind.Inactive:
                return Target(scene, goal.Target) is not { ActiveInHierarchy: true };
            case GoalKind.Press or GoalKind.Key:
                // Down for one frame, then up for one, so the next press is a new one.
                if (_phase++ == 0)
                {
                    Press(snapshot, goal);
                    return false;
                }
                return true;
            case GoalKind.Hold:
                if (elapsed < goal.Amount || _phase == 0)
                {
                    _phase = 1;
                    Press(snapshot, goal);
                    return false;
                }
                return true;
            case GoalKind.Near:
                return Player(scene) is { } p && Target(scene, goal.Target) is { } near && Flat(near.Position - p.Object.Position).Length() <= goal.Amount;
            case GoalKind.Click:
                return Click(scene, goal.Target);
            case GoalKind.Holds:
                var held = Player(scene)?.inventory?.HeldItem;
                return goal.Target == "nothing" ? held is null : held is not null && held.Name == goal.Target;
            case GoalKind.Look:
                return Player(scene) is { } looker && Target(scene, goal.Target) is { } seen && LookAt(looker, seen.Position + goal.Offset, snapshot);
            case GoalKind.Solve:
                return Player(scene) is { } solver && Target(scene, goal.Target) is { } puzzle && Solve(solver, puzzle, snapshot);
            case GoalKind.Walk:
                // A walk also ends when the game takes the player away (the win panel, a scene's end).
                if (PlayerTakenAway(scene)) return true;
                return Player(scene) is { } walker && Target(scene, goal.Target) is { } to && WalkTo(walker, to.Position, goal.Amount, snapshot);
            default:
                return true;
        }
    }

    private void Press(InputSnapshot snapshot, AutoplayGoal goal)
    {
        if (goal.Kind == GoalKind.Key)
        {
            snapshot.SetKey(KeyCode.Parse(goal.Target), true);
            return;
        }
        PressButton(snapshot, goal.Target);
    }

    // The button's first bound key, as a player at the keyboard presses it; a button with no key is held directly.
    private void PressButton(InputSnapshot snapshot, string button)
    {
        if (PlayerKeys.FirstBound(_app, button) is var key and >= 0)
            snapshot.SetKey(key, true);
        else
            snapshot.SetButton(button, true);
    }

    // As the mouse clicks it: the pointer moves onto the control's middle and goes down once the control shows and takes
    // pointers, and comes up there in the next frame.
    private bool Click(Scene? scene, string name)
    {
        if (scene?.GetSystem<UiSystem>() is not { } ui || Target(scene, name) is not { ActiveInHierarchy: true } control) return false;
        if (control.GetComponent<RectTransform>() is not { } rect) return false;
        var r = rect.GetScreenRect();
        var middle = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        var screen = UiScreen.Of(_app);
        screen.PointerPosition = middle;
        if (_phase == 0)
        {
            if (control.GetComponent<Button>() is { } button && !button.IsInteractable()) return false;
            if (ui.Raycast(middle) is not { } hit || !IsWithin(hit, control)) return false;
            screen.PointerHeld = true;
            _phase = 1;
            return false;
        }
        screen.PointerHeld = false;
        return true;
    }

    private static bool IsWithin(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (ReferenceEquals(o, root)) return true;
        return false;
    }

    private SceneObject? Target(Scene? scene, string name)
    {
        if (scene is null) return null;
        if (_target is not null && ReferenceEquals(_targetScene, scene) && !_target.IsDestroyed) return _target;
        _targetScene = scene;
        _target = scene.FindPath(name) ?? scene.FindByName(name);
        return _target;
    }

    private PlayerController? Player(Scene? scene)
    {
        if (scene is null) return null;
        if (!ReferenceEquals(_playerScene, scene) || _player is null || !Component.Exists(_player))
        {
            _playerScene = scene;
            _player = scene.FindObjectOfType<PlayerController>();
        }
        return _player is { Object.ActiveInHierarchy: true } ? _player : null;
    }

    private bool PlayerTakenAway(Scene? scene) =>
        Player(scene) is null && _player is not null && Component.Exists(_player) && ReferenceEquals(_playerScene, scene);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
