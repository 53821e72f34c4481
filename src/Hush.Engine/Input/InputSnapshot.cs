namespace Hush.Engine.Input;

/// <summary>
/// The raw input of one frame: which keys are held, mouse motion, and axis values set directly by a device
/// (a gamepad stick) or a script. A backend or a test fills it; <see cref="InputSystem"/> turns it into named input.
/// </summary>
public sealed class InputSnapshot
{
    private readonly bool[] _keys = new bool[KeyCode.Count];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _buttons = new(StringComparer.Ordinal);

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

    /// <summary>Releases everything and zeroes the motion.</summary>
    public void Clear()
    {
        Array.Clear(_keys);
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
