using Hush.Engine.Core;
using Hush.Engine.Input;

namespace Hush.Desktop.Autoplay;

/// <summary>
/// A restless pair of hands over the run's own input: from a seed, every fraction of a second it fires or bursts,
/// aims, reloads, runs, jumps, crouches, now and then uses, unhides or drops, and jerks the view a little. It never
/// pauses, so a goal file's menus stay its own; with the autoplayer it plays under the autoplayer's steering. The same
/// seed makes the same hands frame for frame. Nothing is allocated once it runs.
/// </summary>
internal sealed class RandomHands
{
    private const int NoKey = -1;
    private readonly Application _app;
    private readonly Random _random;
    private long _nextChoice;
    private int _heldKey = NoKey;
    private long _heldUntil;
    private float _turnX, _turnY;
    private long _turnUntil;

    public RandomHands(Application app, int seed)
    {
        _app = app ?? throw new ArgumentNullException(nameof(app));
        _random = new Random(seed);
    }

    /// <summary>Adds this frame's presses and view jerks to <paramref name="snapshot"/>.</summary>
    public void Apply(InputSnapshot snapshot, long frame)
    {
        if (frame >= _nextChoice) Choose(frame);
        if (_heldKey != NoKey && frame <= _heldUntil) snapshot.SetKey(_heldKey, true);
        if (frame <= _turnUntil)
        {
            snapshot.MouseDeltaX += _turnX;
            snapshot.MouseDeltaY += _turnY;
        }
    }

    private void Choose(long frame)
    {
        _nextChoice = frame + _random.Next(12, 90);
        switch (_random.Next(20))
        {
            case < 5: Hold(KeyCode.Mouse0, frame, _random.Next(1, 4) == 1 ? 20 : 1); break; // a shot, now and then a burst
            case < 7: Hold(KeyCode.Mouse1, frame, 30 + _random.Next(90)); break;             // aims
            case 7: Hold(KeyCode.R, frame, 1); break;                                       // reloads
            case < 10: Hold(KeyCode.LeftShift, frame, 60 + _random.Next(180)); break;       // runs
            case 10: Button("Jump", frame); break;
            case 11: Button("Crouch", frame); break;
            case 12: Button("Interact", frame); break;
            case 13: Button(_random.Next(2) == 0 ? "Unhide" : "Drop", frame); break;
            default:
                _turnX = (_random.NextSingle() - 0.5f) * 16f;
                _turnY = (_random.NextSingle() - 0.5f) * 6f;
                _turnUntil = frame + _random.Next(6, 40);
                break;
        }
    }

    // The button's first bound key, as a player presses it, down for one frame.
    private void Button(string name, long frame)
    {
        if (PlayerKeys.FirstBound(_app, name) is var key and >= 0) Hold(key, frame, 1);
    }

    private void Hold(int key, long frame, int frames)
    {
        _heldKey = key;
        _heldUntil = frame + frames - 1;
    }
}
