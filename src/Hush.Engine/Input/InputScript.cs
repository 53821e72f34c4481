using System.Globalization;
using System.Numerics;

namespace Hush.Engine.Input;

/// <summary>
/// A scripted run's input, one event per line, for the headless runner and tests:
/// <code>
/// 12 down Interact          # the button goes down in frame 12, up in 13
/// 12-90 axis Vertical 1     # the axis holds 1 from frame 12 to 90
/// 30 key 304 hold 2.5       # left shift held for 2.5 s from frame 30
/// 40-45 mouse 3 -1          # mouse motion per frame
/// 12-90 pad leftx 0.8       # a gamepad stick axis (leftx, lefty, rightx, righty; y up), before the dead zone
/// 20 pad south              # a gamepad button (south, east, west, north, start, righttrigger, ...)
/// 200 call GameControll.GameWin
/// 200 call Door.InteractDoor 1
/// 50 pointer down 640 360     # pointer 0 (the mouse or first touch) goes down at a screen point, pixels from top left
/// 51-60 pointer drag 700 360  # it glides there, arriving in frame 60
/// 61 pointer up 700 360
/// 70 pointer down 100 600 2   # a second finger: pointer id 2 (0 to 9)
/// 80 focus lost               # or gained
/// 90 app pause                # or resume: minimised and restored
/// 95 window size 800 450       # the window is resized (the headless runner has none and passes it over)
/// 99 window fullscreen         # full screen toggled
/// </code>
/// Names with spaces go in quotes ("Mouse X"). Keys are codes or names (space, leftshift, e, mouse0). "hold S" holds
/// for S seconds at the run's frame time. Values are finite and within ±<see cref="MaxValue"/>. Calls are kept in
/// <see cref="Calls"/> for the runner to make, pointer, focus and pause lines in <see cref="DeviceEvents"/> for the
/// runner to deliver at the start of their frame.
/// </summary>
public sealed class InputScript : IInputSource
{
    private readonly List<InputEvent> _events = [];

    /// <summary>The scripted operation calls in file order.</summary>
    public List<ScriptCall> Calls { get; } = [];

    /// <summary>Highest pointer id a script may use; the interface follows this many pointers plus one.</summary>
    public const int MaxPointerId = 9;

    /// <summary>Pointer, focus and pause events in file order.</summary>
    public List<DeviceEvent> DeviceEvents { get; } = [];

    /// <summary>The input events in file order.</summary>
    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>An empty script.</summary>
    public InputScript() { }

    /// <summary>
    /// Reads a script; <paramref name="frameSeconds"/> turns "hold S" into frames.
    /// </summary>
    /// <exception cref="FormatException">A line is not understood; the message gives its number and the fix.</exception>
    public static InputScript Parse(string text, float frameSeconds, string source = "input script")
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameSeconds);
        var script = new InputScript();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = IndexOfComment(line);
            if (hash >= 0) line = line[..hash];
            try
            {
                var tokens = Tokenize(line);
                if (tokens.Count > 0) script.ParseLine(tokens, frameSeconds);
            }
            catch (FormatException ex)
            {
                throw new FormatException($"{source} line {n + 1}: {ex.Message}", ex);
            }
        }
        return script;
    }

    private void ParseLine(List<string> t, float frameSeconds)
    {
        if (t.Count < 2) throw new FormatException("write FRAME VERB ..., such as \"12 down Interact\".");
        var (first, last) = ParseFrames(t[0]);
        int argEnd = t.Count;
        if (t.Count >= 4 && t[^2] == "hold")
        {
            float seconds = ParseFloat(t[^1], "hold seconds");
            if (!(seconds > 0f))
                throw new FormatException($"hold {t[^1]}: hold for more than 0 seconds.");
            last = first + Math.Max(1, (int)Math.Ceiling(seconds / frameSeconds - 1e-6)) - 1;
            argEnd -= 2;
        }
        var verb = t[1];
        int args = argEnd - 2;
        switch (verb)
        {
            case "down" or "button":
                Expect(args, 1, "down NAME");
                _events.Add(new InputEvent(first, last, InputEventKind.Button, t[2], 0, 0f, 0f));
                break;
            case "axis":
                Expect(args, 2, "axis NAME VALUE");
                _events.Add(new InputEvent(first, last, InputEventKind.Axis, t[2], 0, ParseFloat(t[3], "axis value"), 0f));
                break;
            case "key":
                Expect(args, 1, "key CODE");
                int code = KeyCode.Parse(t[2]);
                if (code < 0) throw new FormatException($"unknown key '{t[2]}'; use a key code (304) or a name (leftshift, space, e, mouse0).");
                _events.Add(new InputEvent(first, last, InputEventKind.Key, t[2], code, 0f, 0f));
                break;
            case "mouse":
                Expect(args, 2, "mouse DX DY");
                _events.Add(new InputEvent(first, last, InputEventKind.Mouse, "", 0, ParseFloat(t[2], "mouse x"), ParseFloat(t[3], "mouse y")));
                break;
            case "pad":
                if (args == 2 && Gamepad.TryParseAxis(t[2], out var axis))
                {
                    float value = ParseFloat(t[3], "pad axis value");
                    if (MathF.Abs(value) > 1f) throw new FormatException($"'{t[3]}': a stick goes from -1 to 1.");
                    _events.Add(new InputEvent(first, last, InputEventKind.PadAxis, t[2], (int)axis, value, 0f));
                }
                else if (args == 1 && Gamepad.TryParseButton(t[2], out var button))
                    _events.Add(new InputEvent(first, last, InputEventKind.PadButton, t[2], (int)button, 0f, 0f));
                else
                    throw new FormatException($"write \"FRAME pad AXIS VALUE\" (leftx, lefty, rightx, righty) or \"FRAME pad BUTTON\" (south, east, west, north, start, righttrigger, ...); '{t[2]}' is not one.");
                break;
            case "call":
                if (args is < 1 or > 2) throw new FormatException("write \"call Component.Operation [ARGUMENT]\".");
                int dot = t[2].IndexOf('.', StringComparison.Ordinal);
                if (dot <= 0 || dot == t[2].Length - 1) throw new FormatException($"'{t[2]}' must be Component.Operation, such as GameControll.GameWin.");
                if (last != first) throw new FormatException("a call happens in one frame; give one frame number.");
                Calls.Add(new ScriptCall(first, t[2][..dot], t[2][(dot + 1)..], args == 2 ? t[3] : null));
                break;
            case "pointer":
                ParsePointer(t, args, first, last);
                break;
            case "focus":
                Expect(args, 1, "focus lost|gained");
                if (last != first) throw new FormatException("a focus change happens in one frame; give one frame number.");
                DeviceEvents.Add(new DeviceEvent(first, first, t[2] switch
                {
                    "lost" => DeviceEventKind.FocusLost,
                    "gained" => DeviceEventKind.FocusGained,
                    _ => throw new FormatException($"'{t[2]}' is not lost or gained."),
                }, 0, Vector2.Zero));
                break;
            case "app":
                Expect(args, 1, "app pause|resume");
                if (last != first) throw new FormatException("a pause or resume happens in one frame; give one frame number.");
                DeviceEvents.Add(new DeviceEvent(first, first, t[2] switch
                {
                    "pause" => DeviceEventKind.Paused,
                    "resume" => DeviceEventKind.Resumed,
                    _ => throw new FormatException($"'{t[2]}' is not pause or resume."),
                }, 0, Vector2.Zero));
                break;
            case "window":
                if (last != first) throw new FormatException("a window change happens in one frame; give one frame number.");
                if (args == 1 && t[2] == "fullscreen")
                {
                    DeviceEvents.Add(new DeviceEvent(first, first, DeviceEventKind.WindowFullscreen, 0, Vector2.Zero));
                    break;
                }
                if (args != 3 || t[2] != "size") throw new FormatException("write \"FRAME window size WIDTH HEIGHT\" or \"FRAME window fullscreen\".");
                var size = new Vector2(ParseFloat(t[3], "window width"), ParseFloat(t[4], "window height"));
                if (size.X is < 1 or > 16384 || size.Y is < 1 or > 16384) throw new FormatException("a window size is 1 to 16384 pixels each way.");
                DeviceEvents.Add(new DeviceEvent(first, first, DeviceEventKind.WindowSize, 0, size));
                break;
            default:
                throw new FormatException($"unknown verb '{verb}'; use down, axis, key, mouse, pad, pointer, focus, app, window or call.");
        }
    }

    private void ParsePointer(List<string> t, int args, long first, long last)
    {
        const string form = "pointer down|drag|up X Y [ID]";
        if (args is < 3 or > 4) throw new FormatException($"write \"FRAME {form}\".");
        var kind = t[2] switch
        {
            "down" => DeviceEventKind.PointerDown,
            "drag" => DeviceEventKind.PointerDrag,
            "up" => DeviceEventKind.PointerUp,
            _ => throw new FormatException($"'{t[2]}' is not down, drag or up; write \"FRAME {form}\"."),
        };
        if (kind != DeviceEventKind.PointerDrag && last != first)
            throw new FormatException($"a pointer goes {t[2]} in one frame; give one frame number (a range glides with drag).");
        var point = new Vector2(ParseFloat(t[3], "pointer x"), ParseFloat(t[4], "pointer y"));
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) throw new FormatException("the pointer's point must be finite.");
        int id = 0;
        if (args == 4 && (!int.TryParse(t[5], NumberStyles.None, CultureInfo.InvariantCulture, out id) || id > MaxPointerId))
            throw new FormatException($"'{t[5]}' is not a pointer id from 0 to {MaxPointerId}.");
        DeviceEvents.Add(new DeviceEvent(first, last, kind, id, point));
    }

    private static void Expect(int got, int wanted, string form)
    {
        if (got != wanted) throw new FormatException($"write \"FRAME {form}\".");
    }

    private static (long First, long Last) ParseFrames(string text)
    {
        int dash = text.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0) { long f = ParseFrame(text); return (f, f); }
        long a = ParseFrame(text[..dash]), b = ParseFrame(text[(dash + 1)..]);
        if (b < a) throw new FormatException($"the range '{text}' ends before it starts.");
        return (a, b);
    }

    private static long ParseFrame(string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long f) && f >= 1
            ? f
            : throw new FormatException($"'{text}' is not a frame number (frames count from 1).");

    /// <summary>The largest axis value, mouse motion per frame or "hold" in seconds a script may give.</summary>
    public const float MaxValue = 10_000f;

    // Values are finite and bounded: NaN or 1e38 would reach the look and walk code and poison it for good.
    private static float ParseFloat(string text, string what)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
            throw new FormatException($"'{text}' is not a number ({what}).");
        if (!float.IsFinite(v) || MathF.Abs(v) > MaxValue)
            throw new FormatException($"'{text}' is out of range ({what}): give a number from -{MaxValue} to {MaxValue}.");
        return v;
    }

    private static int IndexOfComment(string line)
    {
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') quoted = !quoted;
            else if (line[i] == '#' && !quoted) return i;
        }
        return -1;
    }

    private static List<string> Tokenize(string line)
    {
        var tokens = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            if (line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0) throw new FormatException("a quote is not closed.");
                tokens.Add(line[(i + 1)..end]);
                i = end + 1;
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            tokens.Add(line[start..i]);
        }
        return tokens;
    }

    /// <summary>Adds an event in code (tests).</summary>
    public InputScript Add(InputEvent e)
    {
        _events.Add(e);
        return this;
    }

    /// <inheritdoc />
    public void Poll(InputSnapshot snapshot, long frame)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        snapshot.Clear();
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (frame < e.FirstFrame || frame > e.LastFrame) continue;
            switch (e.Kind)
            {
                case InputEventKind.Button: snapshot.SetButton(e.Name, true); break;
                case InputEventKind.Axis: snapshot.SetAxis(e.Name, e.X); break;
                case InputEventKind.Key: snapshot.SetKey(e.KeyCode, true); break;
                case InputEventKind.PadAxis: snapshot.SetPadAxis((PadAxis)e.KeyCode, e.X); break;
                case InputEventKind.PadButton: snapshot.SetPadButton((PadButton)e.KeyCode, true); break;
                case InputEventKind.Mouse:
                    snapshot.MouseDeltaX += e.X;
                    snapshot.MouseDeltaY += e.Y;
                    break;
            }
        }
    }
}

/// <summary>Kinds of scripted input.</summary>
public enum InputEventKind
{
    /// <summary>A named button held.</summary>
    Button,
    /// <summary>A named axis set to a value.</summary>
    Axis,
    /// <summary>A key held.</summary>
    Key,
    /// <summary>Mouse motion each frame.</summary>
    Mouse,
    /// <summary>A gamepad stick axis set to a value (the axis in the key code field).</summary>
    PadAxis,
    /// <summary>A gamepad button held (the button in the key code field).</summary>
    PadButton,
}

/// <summary>One scripted input, active from <paramref name="FirstFrame"/> to <paramref name="LastFrame"/> inclusive.</summary>
/// <param name="FirstFrame">First frame (frames count from 1).</param>
/// <param name="LastFrame">Last frame.</param>
/// <param name="Kind">What is held or set.</param>
/// <param name="Name">The button or axis name (the key's text for keys).</param>
/// <param name="KeyCode">The key code for keys.</param>
/// <param name="X">Axis value, or mouse x motion.</param>
/// <param name="Y">Mouse y motion.</param>
public readonly record struct InputEvent(long FirstFrame, long LastFrame, InputEventKind Kind, string Name, int KeyCode, float X, float Y);

/// <summary>Kinds of scripted device events, delivered at the start of their frame.</summary>
public enum DeviceEventKind
{
    /// <summary>A pointer went down at a point.</summary>
    PointerDown,
    /// <summary>A held pointer moved; over a range of frames it glides to the point, arriving in the last.</summary>
    PointerDrag,
    /// <summary>A pointer was released at a point.</summary>
    PointerUp,
    /// <summary>The window lost the focus.</summary>
    FocusLost,
    /// <summary>The window gained the focus.</summary>
    FocusGained,
    /// <summary>The application was paused (minimised).</summary>
    Paused,
    /// <summary>The application was resumed.</summary>
    Resumed,
    /// <summary>The window was resized to the point's x by y pixels.</summary>
    WindowSize,
    /// <summary>Full screen was toggled.</summary>
    WindowFullscreen,
}

/// <summary>One scripted pointer, focus or pause event.</summary>
/// <param name="FirstFrame">First frame (frames count from 1).</param>
/// <param name="LastFrame">Last frame; later than the first only for a gliding drag.</param>
/// <param name="Kind">What happens.</param>
/// <param name="PointerId">The pointer, 0 to <see cref="InputScript.MaxPointerId"/>.</param>
/// <param name="Point">The screen point in pixels from the window's top left.</param>
public readonly record struct DeviceEvent(long FirstFrame, long LastFrame, DeviceEventKind Kind, int PointerId, Vector2 Point);

/// <summary>A scripted call of a public operation of the first active component of a kind.</summary>
/// <param name="Frame">The frame at whose end the call is made.</param>
/// <param name="Component">The component kind, such as "GameControll".</param>
/// <param name="Operation">The operation, such as "GameWin".</param>
/// <param name="Argument">The argument as written, or null.</param>
public sealed record ScriptCall(long Frame, string Component, string Operation, string? Argument);
