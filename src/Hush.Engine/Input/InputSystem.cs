namespace Hush.Engine.Input;

/// <summary>
/// The input layer: named axes and buttons, keys by code, the cursor state, and virtual input from on-screen controls.
/// Each frame it polls its source into a snapshot and keeps the previous one, so "went down" is exact.
/// </summary>
public sealed class InputSystem
{
    private readonly InputSnapshot _current = new();
    private readonly bool[] _keysNow = new bool[KeyCode.Count];
    private readonly bool[] _keysBefore = new bool[KeyCode.Count];
    private readonly Dictionary<string, bool> _buttonsNow = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _buttonsBefore = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _virtualAxes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _virtualHeld = new(StringComparer.Ordinal);
    private readonly HashSet<string> _virtualDownThisFrame = new(StringComparer.Ordinal);
    private readonly HashSet<string> _virtualDownPending = new(StringComparer.Ordinal);
    private readonly List<string> _scratchNames = [];
    private bool _anyKeyDown;

    /// <summary>Creates the input layer with the default bindings and no source.</summary>
    public InputSystem()
    {
        BaseBindings = InputBindings.CreateDefault();
        Bindings = BaseBindings.Clone();
    }

    /// <summary>The key and device bindings in use, the base ones with the player's changes.</summary>
    public InputBindings Bindings { get; set; }

    /// <summary>The bindings as the game's input file gives them, before the player changes any.</summary>
    public InputBindings BaseBindings { get; private set; }

    /// <summary>Makes <paramref name="bindings"/> the base bindings and uses a copy of them.</summary>
    public void LoadBindings(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        BaseBindings = bindings;
        Bindings = bindings.Clone();
    }

    /// <summary>
    /// While set, every named button reads released and every named axis 0; keys by code still read. A screen that
    /// waits for a key to bind sets it, so the key it is given does not also jump, pause or walk. Buttons held when
    /// it ends count as held before, so they do not go down then.
    /// </summary>
    public bool NamedInputSuspended { get; set; }

    /// <summary>Where raw input comes from; null reads nothing (all released).</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Called each frame once the source has filled the snapshot, with the frame's number (a recording).</summary>
    public Action<InputSnapshot, long>? Polled { get; set; }

    /// <summary>The raw state of the current frame (after <see cref="BeginFrame"/>).</summary>
    public InputSnapshot Snapshot => _current;

    /// <summary>Whether the cursor is locked to the window centre (relative mouse look).</summary>
    public bool CursorLocked { get; set; }

    /// <summary>Whether the cursor is drawn.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>Starts a frame: remembers the last state and polls the source.</summary>
    public void BeginFrame(long frame)
    {
        Array.Copy(_keysNow, _keysBefore, _keysNow.Length);
        _current.MouseDeltaX = _current.MouseDeltaY = 0f;
        Source?.Poll(_current, frame);
        Polled?.Invoke(_current, frame);
        _current.CopyKeysTo(_keysNow);
        // Fire, reload and running read key codes, so a pad button can hold a key.
        var padKeys = Bindings.PadKeys;
        for (int i = 0; i < padKeys.Count; i++)
            if (_current.IsPadButtonHeld(padKeys[i].Button) && (uint)padKeys[i].KeyCode < KeyCode.Count) _keysNow[padKeys[i].KeyCode] = true;
        _anyKeyDown = false;
        for (int i = 0; i < _keysNow.Length; i++)
            if (_keysNow[i] && !_keysBefore[i]) { _anyKeyDown = true; break; }

        _virtualDownThisFrame.Clear();
        foreach (var name in _virtualDownPending) _virtualDownThisFrame.Add(name);
        _virtualDownPending.Clear();

        _scratchNames.Clear();
        foreach (var name in Bindings.Buttons.Keys) _scratchNames.Add(name);
        foreach (var name in _buttonsNow.Keys)
            if (!Bindings.Buttons.ContainsKey(name)) _scratchNames.Add(name);
        foreach (var name in _scratchNames)
        {
            bool held = ComputeButtonHeld(name);
            // Suspended: no edges, so nothing goes down when it ends either.
            _buttonsBefore[name] = NamedInputSuspended ? held : _buttonsNow.GetValueOrDefault(name);
            _buttonsNow[name] = held;
        }
    }

    /// <summary>Whether the key is held this frame.</summary>
    public bool GetKey(int keyCode) => (uint)keyCode < KeyCode.Count && _keysNow[keyCode];

    /// <summary>Whether the key went down this frame.</summary>
    public bool GetKeyDown(int keyCode) => (uint)keyCode < KeyCode.Count && _keysNow[keyCode] && !_keysBefore[keyCode];

    /// <summary>Whether the key was released this frame.</summary>
    public bool GetKeyUp(int keyCode) => (uint)keyCode < KeyCode.Count && !_keysNow[keyCode] && _keysBefore[keyCode];

    /// <summary>Whether any key went down this frame.</summary>
    public bool AnyKeyDown => _anyKeyDown;

    /// <summary>
    /// The value of a named axis: the stronger (by magnitude) of the hardware value (keys, mouse, direct device value)
    /// and the virtual one. 0 for an unknown name.
    /// </summary>
    public float GetAxis(string name) => GetAxis(name, out _);

    /// <summary>
    /// The value of a named axis, as <see cref="GetAxis(string)"/>; <paramref name="isMouseDelta"/> tells whether it is
    /// the mouse's movement in this frame (a distance, whatever the frame time) rather than a rate such as a stick's.
    /// </summary>
    public float GetAxis(string name, out bool isMouseDelta)
    {
        isMouseDelta = false;
        if (NamedInputSuspended) return 0f;
        float value = RawAxis(name, ref isMouseDelta);
        return Bindings.InvertLook && name == "Mouse Y" ? -value : value;
    }

    private float RawAxis(string name, ref bool isMouseDelta)
    {
        float hardware = _current.GetDirectAxis(name);
        if (Bindings.PadAxes.TryGetValue(name, out var stick))
        {
            float s = Stick(_current.GetPadAxis(stick.Axis), Bindings.PadDeadZone) * stick.Scale;
            if (MathF.Abs(s) > MathF.Abs(hardware)) hardware = s;
        }
        if (Bindings.KeyAxes.TryGetValue(name, out var pairs))
        {
            float keys = 0f;
            for (int i = 0; i < pairs.Count; i++)
            {
                if (GetKey(pairs[i].Positive)) keys += 1f;
                if (GetKey(pairs[i].Negative)) keys -= 1f;
            }
            keys = Math.Clamp(keys, -1f, 1f);
            if (MathF.Abs(keys) > MathF.Abs(hardware)) hardware = keys;
        }
        if (Bindings.MouseAxes.TryGetValue(name, out var mouse))
        {
            float m = (mouse.MouseAxis == 0 ? _current.MouseDeltaX : _current.MouseDeltaY) * mouse.Scale;
            if (MathF.Abs(m) > MathF.Abs(hardware))
            {
                hardware = m;
                isMouseDelta = true;
            }
        }
        float virtualValue = _virtualAxes.GetValueOrDefault(name);
        if (!(MathF.Abs(virtualValue) > MathF.Abs(hardware))) return hardware;
        isMouseDelta = false;
        return virtualValue;
    }

    // Past the dead zone the travel is rescaled, so a small tilt starts from zero rather than jumping to the zone's edge.
    private static float Stick(float value, float deadZone)
    {
        float magnitude = MathF.Abs(value);
        if (magnitude <= deadZone) return 0f;
        return MathF.Sign(value) * MathF.Min((magnitude - deadZone) / (1f - deadZone), 1f);
    }

    /// <summary>Whether the named button is held this frame.</summary>
    public bool GetButton(string name) => Track(name) && _buttonsNow[name] && !NamedInputSuspended;

    /// <summary>Whether the named button went down this frame (a virtual press counts as going down that frame).</summary>
    public bool GetButtonDown(string name)
    {
        if (NamedInputSuspended) return false;
        if (_virtualDownThisFrame.Contains(name)) return true;
        return Track(name) && _buttonsNow[name] && !_buttonsBefore[name];
    }

    /// <summary>Whether the named button was released this frame.</summary>
    public bool GetButtonUp(string name) => Track(name) && !_buttonsNow[name] && _buttonsBefore[name] && !NamedInputSuspended;

    // A button is tracked from the first time anyone asks for it; its state is then refreshed every frame.
    private bool Track(string name)
    {
        if (_buttonsNow.ContainsKey(name)) return true;
        bool held = ComputeButtonHeld(name);
        _buttonsNow[name] = held;
        _buttonsBefore[name] = held; // first sight: no edge
        return true;
    }

    private bool ComputeButtonHeld(string name)
    {
        if (_virtualHeld.Contains(name) || _current.IsDirectButtonHeld(name)) return true;
        if (Bindings.Buttons.TryGetValue(name, out var keys))
            for (int i = 0; i < keys.Count; i++)
                if (GetKey(keys[i])) return true;
        if (Bindings.PadButtons.TryGetValue(name, out var pad))
            for (int i = 0; i < pad.Count; i++)
                if (_current.IsPadButtonHeld(pad[i])) return true;
        return false;
    }

    /// <summary>Sets a virtual axis value (from an on-screen stick); merged into <see cref="GetAxis(string)"/>.</summary>
    public void SetVirtualAxis(string name, float value) => _virtualAxes[name] = value;

    /// <summary>Removes a virtual axis.</summary>
    public void RemoveVirtualAxis(string name) => _virtualAxes.Remove(name);

    /// <summary>Presses a virtual button: it goes down in the next frame and is held until <see cref="VirtualButtonUp"/>.</summary>
    public void VirtualButtonDown(string name)
    {
        _virtualHeld.Add(name);
        _virtualDownPending.Add(name);
    }

    /// <summary>Releases a virtual button.</summary>
    public void VirtualButtonUp(string name) => _virtualHeld.Remove(name);
}
