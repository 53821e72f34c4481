using System.Text.Json;

namespace Hush.Engine.Input;

/// <summary>Which keys and devices drive each named axis and button. Loaded from a text file so players can rebind.</summary>
public sealed class InputBindings
{
    /// <summary>Keys that hold each named button.</summary>
    public Dictionary<string, List<int>> Buttons { get; } = new(StringComparer.Ordinal);

    /// <summary>Key pairs (negative, positive) that drive each named axis.</summary>
    public Dictionary<string, List<(int Negative, int Positive)>> KeyAxes { get; } = new(StringComparer.Ordinal);

    /// <summary>Mouse-driven axes: the name, which mouse axis (0 x, 1 y) and the factor per pixel.</summary>
    public Dictionary<string, (int MouseAxis, float Scale)> MouseAxes { get; } = new(StringComparer.Ordinal);

    /// <summary>Gamepad buttons that hold each named button.</summary>
    public Dictionary<string, List<PadButton>> PadButtons { get; } = new(StringComparer.Ordinal);

    /// <summary>Gamepad buttons that hold a key code (fire, reload and running read keys, not names).</summary>
    public List<(PadButton Button, int KeyCode)> PadKeys { get; } = [];

    /// <summary>Stick-driven axes: the name, the stick axis and the factor. A stick gives a rate, not a distance.</summary>
    public Dictionary<string, (PadAxis Axis, float Scale)> PadAxes { get; } = new(StringComparer.Ordinal);

    /// <summary>Stick travel, 0 to 1, that counts as centred; past it the value is rescaled to start from 0.</summary>
    public float PadDeadZone { get; set; } = 0.18f;

    /// <summary>Whether "Mouse Y" is turned over (pushing the mouse or stick up looks down).</summary>
    public bool InvertLook { get; set; }

    /// <summary>The game's default bindings.</summary>
    public static InputBindings CreateDefault()
    {
        var b = new InputBindings();
        b.KeyAxes["Horizontal"] = [(KeyCode.A, KeyCode.D), (KeyCode.LeftArrow, KeyCode.RightArrow)];
        b.KeyAxes["Vertical"] = [(KeyCode.S, KeyCode.W), (KeyCode.DownArrow, KeyCode.UpArrow)];
        b.MouseAxes["Mouse X"] = (0, 0.1f);
        b.MouseAxes["Mouse Y"] = (1, 0.1f);
        b.Buttons["Jump"] = [KeyCode.Space];
        b.Buttons["Crouch"] = [KeyCode.C];
        b.Buttons["Drop"] = [KeyCode.G];
        b.Buttons["Unhide"] = [KeyCode.E];
        b.Buttons["Interact"] = [KeyCode.E];
        b.Buttons["Pause"] = [KeyCode.Escape];
        b.PadAxes["Horizontal"] = (PadAxis.LeftX, 1f);
        b.PadAxes["Vertical"] = (PadAxis.LeftY, 1f);
        // A full tilt turns about as fast as a brisk mouse: 160 degrees a second at the default sensitivity.
        b.PadAxes["Mouse X"] = (PadAxis.RightX, 1.6f);
        b.PadAxes["Mouse Y"] = (PadAxis.RightY, 1.6f);
        b.PadButtons["Jump"] = [PadButton.South];
        b.PadButtons["Crouch"] = [PadButton.East];
        b.PadButtons["Interact"] = [PadButton.West];
        b.PadButtons["Drop"] = [PadButton.North];
        b.PadButtons["Unhide"] = [PadButton.LeftShoulder];
        b.PadButtons["Pause"] = [PadButton.Start];
        b.PadKeys.Add((PadButton.RightTrigger, KeyCode.Mouse0));
        b.PadKeys.Add((PadButton.LeftTrigger, KeyCode.Mouse1));
        b.PadKeys.Add((PadButton.RightShoulder, KeyCode.R));
        b.PadKeys.Add((PadButton.LeftStick, KeyCode.LeftShift));
        return b;
    }

    /// <summary>A deep copy, so a player's changes can be dropped again.</summary>
    public InputBindings Clone()
    {
        var b = new InputBindings { PadDeadZone = PadDeadZone, InvertLook = InvertLook };
        foreach (var (name, keys) in Buttons) b.Buttons[name] = [.. keys];
        foreach (var (name, pairs) in KeyAxes) b.KeyAxes[name] = [.. pairs];
        foreach (var (name, mouse) in MouseAxes) b.MouseAxes[name] = mouse;
        foreach (var (name, buttons) in PadButtons) b.PadButtons[name] = [.. buttons];
        b.PadKeys.AddRange(PadKeys);
        foreach (var (name, axis) in PadAxes) b.PadAxes[name] = axis;
        return b;
    }

    /// <summary>
    /// The first key of a control: a button's name ("Jump") or an axis direction ("Vertical+", "Horizontal-").
    /// -1 when the control has no key.
    /// </summary>
    public int GetPrimaryKey(string control)
    {
        if (Buttons.TryGetValue(control, out var keys)) return keys.Count > 0 ? keys[0] : -1;
        if (TryAxisDirection(control, out var pairs, out bool positive) && pairs.Count > 0)
            return positive ? pairs[0].Positive : pairs[0].Negative;
        return -1;
    }

    /// <summary>
    /// Makes <paramref name="keyCode"/> the first key of a control (see <see cref="GetPrimaryKey"/>); the control's
    /// other keys stay. Another control of <paramref name="among"/> whose first key it was takes this control's old
    /// key, so no key ends up doing two jobs. False when the control or the key code is unknown.
    /// </summary>
    public bool SetPrimaryKey(string control, int keyCode, IReadOnlyList<string>? among = null)
    {
        if ((uint)keyCode >= KeyCode.Count) return false;
        int old = GetPrimaryKey(control);
        if (!Assign(control, keyCode)) return false;
        if (among is null || old < 0 || old == keyCode) return true;
        for (int i = 0; i < among.Count; i++)
            if (among[i] != control && GetPrimaryKey(among[i]) == keyCode) Assign(among[i], old);
        return true;
    }

    private bool Assign(string control, int keyCode)
    {
        if (Buttons.TryGetValue(control, out var keys))
        {
            if (keys.Count == 0) keys.Add(keyCode);
            else keys[0] = keyCode;
            return true;
        }
        if (!TryAxisDirection(control, out var pairs, out bool positive)) return false;
        if (pairs.Count == 0) pairs.Add((-1, -1));
        pairs[0] = positive ? (pairs[0].Negative, keyCode) : (keyCode, pairs[0].Positive);
        return true;
    }

    private bool TryAxisDirection(string control, out List<(int Negative, int Positive)> pairs, out bool positive)
    {
        positive = control.EndsWith('+');
        pairs = null!;
        return control.Length > 1 && (positive || control.EndsWith('-')) && KeyAxes.TryGetValue(control[..^1], out pairs!);
    }

    /// <summary>
    /// Reads bindings from JSON text over the defaults:
    /// <c>{ "buttons": { "Jump": ["space"] }, "axes": { "Horizontal": [["a","d"]] }, "mouse": { "Mouse X": 0.1 } }</c>.
    /// Throws <see cref="FormatException"/> naming the entry when a key name is unknown.
    /// </summary>
    public static InputBindings Parse(string json)
    {
        var b = CreateDefault();
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.TryGetProperty("buttons", out var buttons))
        {
            foreach (var p in buttons.EnumerateObject())
            {
                var keys = new List<int>();
                foreach (var k in p.Value.EnumerateArray()) keys.Add(ParseKey(k.GetString() ?? "", $"buttons.{p.Name}"));
                b.Buttons[p.Name] = keys;
            }
        }
        if (root.TryGetProperty("axes", out var axes))
        {
            foreach (var p in axes.EnumerateObject())
            {
                var pairs = new List<(int, int)>();
                foreach (var pair in p.Value.EnumerateArray())
                {
                    if (pair.GetArrayLength() != 2) throw new FormatException($"axes.{p.Name}: each entry is a pair [negative, positive].");
                    pairs.Add((ParseKey(pair[0].GetString() ?? "", $"axes.{p.Name}"), ParseKey(pair[1].GetString() ?? "", $"axes.{p.Name}")));
                }
                b.KeyAxes[p.Name] = pairs;
            }
        }
        if (root.TryGetProperty("mouse", out var mouse))
        {
            foreach (var p in mouse.EnumerateObject())
            {
                int axis = b.MouseAxes.TryGetValue(p.Name, out var old) ? old.MouseAxis : (p.Name.EndsWith('Y') ? 1 : 0);
                // A scale beyond any sensible one (or not finite) would spin the view out of all use.
                if (!p.Value.TryGetSingle(out float scale) || !float.IsFinite(scale) || MathF.Abs(scale) > 1000f)
                    throw new FormatException($"mouse.{p.Name}: the scale is a number from -1000 to 1000, such as 0.1.");
                b.MouseAxes[p.Name] = (axis, scale);
            }
        }
        if (root.TryGetProperty("pad", out var pad)) ParsePad(pad, b);
        return b;
    }

    // "pad": { "buttons": { "Jump": ["south"] }, "keys": { "mouse0": "righttrigger" }, "axes": { "Mouse X": ["rightx", 1.6] }, "deadZone": 0.18 }
    private static void ParsePad(JsonElement pad, InputBindings b)
    {
        if (pad.TryGetProperty("buttons", out var buttons))
        {
            foreach (var p in buttons.EnumerateObject())
            {
                var list = new List<PadButton>();
                foreach (var k in p.Value.EnumerateArray()) list.Add(ParsePadButton(k.GetString() ?? "", $"pad.buttons.{p.Name}"));
                b.PadButtons[p.Name] = list;
            }
        }
        if (pad.TryGetProperty("keys", out var keys))
        {
            b.PadKeys.Clear();
            foreach (var p in keys.EnumerateObject())
                b.PadKeys.Add((ParsePadButton(p.Value.GetString() ?? "", $"pad.keys.{p.Name}"), ParseKey(p.Name, $"pad.keys.{p.Name}")));
        }
        if (pad.TryGetProperty("axes", out var axes))
        {
            foreach (var p in axes.EnumerateObject())
            {
                string where = $"pad.axes.{p.Name}";
                if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != 2 || !Gamepad.TryParseAxis(p.Value[0].GetString() ?? "", out var axis))
                    throw new FormatException($"{where}: write [\"leftx\" | \"lefty\" | \"rightx\" | \"righty\", scale].");
                if (!p.Value[1].TryGetSingle(out float scale) || !float.IsFinite(scale) || MathF.Abs(scale) > 1000f)
                    throw new FormatException($"{where}: the scale is a number from -1000 to 1000, such as 1.6.");
                b.PadAxes[p.Name] = (axis, scale);
            }
        }
        if (pad.TryGetProperty("deadZone", out var dead))
        {
            if (!dead.TryGetSingle(out float zone) || !(zone is >= 0f and < 1f))
                throw new FormatException("pad.deadZone: a number from 0 up to (not including) 1, such as 0.18.");
            b.PadDeadZone = zone;
        }
    }

    private static PadButton ParsePadButton(string name, string where) =>
        Gamepad.TryParseButton(name, out var button)
            ? button
            : throw new FormatException($"{where}: unknown pad button '{name}'. Use south, east, west, north, leftshoulder, rightshoulder, lefttrigger, righttrigger, back, start, leftstick, rightstick or dpadup/down/left/right.");

    private static int ParseKey(string name, string where)
    {
        int code = KeyCode.Parse(name);
        if (code < 0) throw new FormatException($"{where}: unknown key '{name}'. Use a letter, a digit, a key code or a name such as space, leftshift, escape, up, mouse0.");
        return code;
    }
}
