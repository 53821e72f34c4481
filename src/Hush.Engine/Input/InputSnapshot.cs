namespace Hush.Engine.Input;

/// <summary>
/// The raw input of one frame: which keys are held, mouse motion, and axis values set directly by a device
/// (a gamepad stick) or a script. A backend or a test fills it; <see cref="InputSystem"/> turns it into named input.
/// </summary>
public sealed class InputSnapshot
{
    private readonly bool[] _keys = new bool[KeyCode.Count];
    // Room for a few names made up front: the first axis or button set in play would otherwise make the tables then.
    private const int DirectNames = 8;
    private readonly Dictionary<string, float> _axes = new(DirectNames, StringComparer.Ordinal);
    private readonly HashSet<string> _buttons = new(DirectNames, StringComparer.Ordinal);
    private readonly float[] _padAxes = new float[Gamepad.AxisCount];
    private readonly bool[] _padButtons = new bool[Gamepad.ButtonCount];

    /// <summary>Mouse motion since the last frame in pixels, x right.</summary>
    public float MouseDeltaX { get; set; }

    /// <summary>Mouse motion since the last frame in pixels, y up.</summary>
    public float MouseDeltaY { get; set; }

    /// <summary>Whether a key is held.</summary>
    public bool IsKeyHeld(int keyCode) => (uint)keyCode < KeyCode.Count && _keys[keyCode];

    /// <summary>Sets whether a key is held.</summary>
    public void SetKey(int keyCode, bool held)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(keyCode);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(keyCode, KeyCode.Count);
        _keys[keyCode] = held;
    }

    /// <summary>Sets a named axis directly (a gamepad stick or a script); 0 removes it.</summary>
    public void SetAxis(string name, float value)
    {
        if (value == 0f) _axes.Remove(name);
        else _axes[name] = value;
    }

    /// <summary>A directly set axis value, or 0.</summary>
    public float GetDirectAxis(string name) => _axes.GetValueOrDefault(name);

    /// <summary>Holds a named button directly (a gamepad button or a script).</summary>
    public void SetButton(string name, bool held)
    {
        if (held) _buttons.Add(name);
        else _buttons.Remove(name);
    }

    /// <summary>Whether a named button is held directly.</summary>
    public bool IsDirectButtonHeld(string name) => _buttons.Contains(name);

    /// <summary>Which keys are held, indexed by key code.</summary>
    public ReadOnlySpan<bool> HeldKeys => _keys;

    /// <summary>The directly set axes (a recording writes them down).</summary>
    public Dictionary<string, float>.Enumerator GetDirectAxes() => _axes.GetEnumerator();

    /// <summary>The directly held buttons (a recording writes them down).</summary>
    public HashSet<string>.Enumerator GetDirectButtons() => _buttons.GetEnumerator();

    /// <summary>Sets a gamepad stick axis, -1 to 1 (x right, y up), before the dead zone.</summary>
    public void SetPadAxis(PadAxis axis, float value) =>
        _padAxes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    /// <summary>A gamepad stick axis as the pad reported it.</summary>
    public float GetPadAxis(PadAxis axis) => (uint)axis < Gamepad.AxisCount ? _padAxes[(int)axis] : 0f;

    /// <summary>Sets whether a gamepad button is held.</summary>
    public void SetPadButton(PadButton button, bool held)
    {
        if ((uint)button < Gamepad.ButtonCount) _padButtons[(int)button] = held;
    }

    /// <summary>Whether a gamepad button is held.</summary>
    public bool IsPadButtonHeld(PadButton button) => (uint)button < Gamepad.ButtonCount && _padButtons[(int)button];

    /// <summary>Releases every gamepad button and centres the sticks (no pad attached).</summary>
    public void ClearPad()
    {
        Array.Clear(_padAxes);
        Array.Clear(_padButtons);
    }

    /// <summary>Releases everything and zeroes the motion.</summary>
    public void Clear()
    {
        Array.Clear(_keys);
        ClearPad();
        _axes.Clear();
        _buttons.Clear();
        MouseDeltaX = MouseDeltaY = 0f;
    }

    internal void CopyKeysTo(bool[] into) => Array.Copy(_keys, into, _keys.Length);
}

/// <summary>Fills the raw input of a frame. A window backend, a script or a test implements it.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of each frame; writes the current state into <paramref name="snapshot"/>.</summary>
    void Poll(InputSnapshot snapshot, long frame);
}
