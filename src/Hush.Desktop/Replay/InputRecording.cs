using System.Numerics;
using System.Text.Json;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.UI;

namespace Hush.Desktop.Replay;

/// <summary>How a recorded run began: the scene, the seed of the random numbers and whether the hunters were off.</summary>
internal sealed record RecordingHeader(string Scene, int Seed, bool NoHunters, int? Lives = null);

/// <summary>
/// Writes every frame's input snapshot and frame time as JSON lines (the runner's and the window's --record), after a
/// first line that says how the run began:
/// <code>
/// {"recording":1,"scene":"House","seed":0,"noHunters":false}
/// {"dt":0.016666668,"mx":3.5,"my":-1,"keys":[101],"axes":{"Vertical":1},"buttons":["Jump"],"px":640,"py":360,"held":true}
/// </code>
/// pad holds the gamepad's stick axes and padButtons its held buttons, when any. px, py and held are the screen's main pointer (the mouse over the interface), when there is one.
/// Empty parts are left out. Numbers are written so that they read back to the same bits.
/// </summary>
internal sealed class InputRecorder : IDisposable
{
    private static readonly byte[] s_newline = "\n"u8.ToArray();
    private readonly Application _app;
    private readonly Stream _stream;
    private readonly Utf8JsonWriter _writer;

    private InputRecorder(Application app, Stream stream, RecordingHeader header)
    {
        _app = app;
        _stream = stream;
        _writer = new Utf8JsonWriter(stream);
        _writer.WriteStartObject();
        _writer.WriteNumber("recording", 1);
        _writer.WriteString("scene", header.Scene);
        _writer.WriteNumber("seed", header.Seed);
        _writer.WriteBoolean("noHunters", header.NoHunters);
        if (header.Lives is { } lives) _writer.WriteNumber("lives", lives);
        _writer.WriteEndObject();
        EndLine();
        app.Input.Polled = Write;
    }

    /// <summary>Frames written so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Starts recording <paramref name="app"/>'s input into a new file; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.</summary>
    public static InputRecorder Start(Application app, string path, RecordingHeader header)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        return new InputRecorder(app, new BufferedStream(File.Create(path), 1 << 16), header);
    }

    private void Write(InputSnapshot snapshot, long frame)
    {
        var w = _writer;
        w.WriteStartObject();
        w.WriteNumber("dt", _app.Time.UnscaledDeltaTime);
        if (snapshot.MouseDeltaX != 0f) w.WriteNumber("mx", snapshot.MouseDeltaX);
        if (snapshot.MouseDeltaY != 0f) w.WriteNumber("my", snapshot.MouseDeltaY);
        var keys = snapshot.HeldKeys;
        bool any = false;
        for (int k = 0; k < keys.Length; k++)
        {
            if (!keys[k]) continue;
            if (!any) w.WriteStartArray("keys");
            any = true;
            w.WriteNumberValue(k);
        }
        if (any) w.WriteEndArray();
        any = false;
        var axes = snapshot.GetDirectAxes();
        while (axes.MoveNext())
        {
            if (!any) w.WriteStartObject("axes");
            any = true;
            w.WriteNumber(axes.Current.Key, axes.Current.Value);
        }
        if (any) w.WriteEndObject();
        any = false;
        var buttons = snapshot.GetDirectButtons();
        while (buttons.MoveNext())
        {
            if (!any) w.WriteStartArray("buttons");
            any = true;
            w.WriteStringValue(buttons.Current);
        }
        if (any) w.WriteEndArray();
        any = false;
        for (int a = 0; a < Gamepad.AxisCount; a++)
        {
            if (snapshot.GetPadAxis((PadAxis)a) != 0f) any = true;
        }
        if (any)
        {
            w.WriteStartArray("pad");
            for (int a = 0; a < Gamepad.AxisCount; a++) w.WriteNumberValue(snapshot.GetPadAxis((PadAxis)a));
            w.WriteEndArray();
        }
        any = false;
        for (int b = 0; b < Gamepad.ButtonCount; b++)
        {
            if (!snapshot.IsPadButtonHeld((PadButton)b)) continue;
            if (!any) w.WriteStartArray("padButtons");
            any = true;
            w.WriteNumberValue(b);
        }
        if (any) w.WriteEndArray();
        var screen = UiScreen.Of(_app);
        if (!float.IsNaN(screen.PointerPosition.X))
        {
            w.WriteNumber("px", screen.PointerPosition.X);
            w.WriteNumber("py", screen.PointerPosition.Y);
            if (screen.PointerHeld) w.WriteBoolean("held", true);
        }
        w.WriteEndObject();
        EndLine();
        Frames++;
        // Written out every second: a window closed by force keeps nearly all of its recording.
        if (Frames % 60 == 0) _stream.Flush();
    }

    private void EndLine()
    {
        _writer.Flush();
        _writer.Reset();
        _stream.Write(s_newline);
    }

    public void Dispose()
    {
        if (_app.Input.Polled == Write) _app.Input.Polled = null;
        _writer.Dispose();
        _stream.Flush();
        _stream.Dispose();
    }
}

/// <summary>
/// Plays a recording back as the input source: each frame gets the recorded snapshot, and the host runs it with the
/// recorded frame time (<see cref="FrameSeconds"/>). Past the last recorded frame nothing is held.
/// </summary>
internal sealed class InputReplay : IInputSource
{
    private readonly List<Frame> _frames;

    private InputReplay(RecordingHeader header, List<Frame> frames)
    {
        Header = header;
        _frames = frames;
    }

    private sealed record Frame(float Dt, float MouseX, float MouseY, int[] Keys, (string Name, float Value)[] Axes, string[] Buttons, Vector2 Pointer, bool Held, float[] Pad, int[] PadButtons);

    public RecordingHeader Header { get; }

    /// <summary>The screen whose main pointer the recording moves (the application's); none when null.</summary>
    public UiScreen? Screen { get; set; }

    /// <summary>Recorded frames.</summary>
    public int FrameCount => _frames.Count;

    /// <summary>The recorded frame time of frame <paramref name="frame"/> (from 1); 1/60 s past the end.</summary>
    public float FrameSeconds(long frame) => frame >= 1 && frame <= _frames.Count ? _frames[(int)(frame - 1)].Dt : 1f / 60f;

    /// <summary>Reads a recording; <see cref="FormatException"/> names the file and line of a damaged one.</summary>
    public static InputReplay Load(string path)
    {
        var lines = File.ReadAllLines(path);
        RecordingHeader? header = null;
        var frames = new List<Frame>(lines.Length);
        for (int n = 0; n < lines.Length; n++)
        {
            if (lines[n].Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(lines[n]);
                var e = doc.RootElement;
                if (header is null)
                {
                    if (!e.TryGetProperty("recording", out _)) throw new FormatException("the first line must be the recording's header ({\"recording\":1,...}).");
                    header = new RecordingHeader(e.GetProperty("scene").GetString() ?? "", e.GetProperty("seed").GetInt32(), e.TryGetProperty("noHunters", out var nh) && nh.GetBoolean(),
                        e.TryGetProperty("lives", out var lv) ? Math.Clamp(lv.GetInt32(), 1, Headless.PlayOptions.MostLives) : null);
                    continue;
                }
                frames.Add(ReadFrame(e));
            }
            catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                throw new FormatException($"{path} line {n + 1}: {ex.Message}", ex);
            }
        }
        return new InputReplay(header ?? throw new FormatException($"{path}: empty; not a recording."), frames);
    }

    private static Frame ReadFrame(JsonElement e)
    {
        float dt = e.GetProperty("dt").GetSingle();
        if (!(dt >= 0f) || !float.IsFinite(dt)) throw new FormatException($"dt {dt} is not a frame time.");
        float mx = e.TryGetProperty("mx", out var x) ? x.GetSingle() : 0f;
        float my = e.TryGetProperty("my", out var y) ? y.GetSingle() : 0f;
        var keys = new List<int>();
        if (e.TryGetProperty("keys", out var k))
            foreach (var code in k.EnumerateArray())
            {
                int c = code.GetInt32();
                if ((uint)c >= KeyCode.Count) throw new FormatException($"key code {c} is out of range.");
                keys.Add(c);
            }
        var axes = new List<(string, float)>();
        if (e.TryGetProperty("axes", out var a))
            foreach (var p in a.EnumerateObject()) axes.Add((p.Name, p.Value.GetSingle()));
        var buttons = new List<string>();
        if (e.TryGetProperty("buttons", out var b))
            foreach (var name in b.EnumerateArray()) buttons.Add(name.GetString() ?? "");
        var pointer = e.TryGetProperty("px", out var px) && e.TryGetProperty("py", out var py)
            ? new Vector2(px.GetSingle(), py.GetSingle())
            : new Vector2(float.NaN);
        bool held = e.TryGetProperty("held", out var h) && h.GetBoolean();
        var pad = new List<float>();
        if (e.TryGetProperty("pad", out var sticks))
            foreach (var v in sticks.EnumerateArray()) pad.Add(v.GetSingle());
        if (pad.Count is not (0 or Gamepad.AxisCount)) throw new FormatException($"pad has {pad.Count} axes, not {Gamepad.AxisCount}.");
        var padButtons = new List<int>();
        if (e.TryGetProperty("padButtons", out var pb))
            foreach (var v in pb.EnumerateArray())
            {
                int i = v.GetInt32();
                if ((uint)i >= Gamepad.ButtonCount) throw new FormatException($"pad button {i} is out of range.");
                padButtons.Add(i);
            }
        return new Frame(dt, mx, my, [.. keys], [.. axes], [.. buttons], pointer, held, [.. pad], [.. padButtons]);
    }

    /// <inheritdoc />
    public void Poll(InputSnapshot snapshot, long frame)
    {
        snapshot.Clear();
        if (frame < 1 || frame > _frames.Count) return;
        var f = _frames[(int)(frame - 1)];
        snapshot.MouseDeltaX = f.MouseX;
        snapshot.MouseDeltaY = f.MouseY;
        foreach (var k in f.Keys) snapshot.SetKey(k, true);
        foreach (var (name, value) in f.Axes) snapshot.SetAxis(name, value);
        foreach (var name in f.Buttons) snapshot.SetButton(name, true);
        for (int a = 0; a < f.Pad.Length; a++) snapshot.SetPadAxis((PadAxis)a, f.Pad[a]);
        foreach (var b in f.PadButtons) snapshot.SetPadButton((PadButton)b, true);
        if (Screen is { } screen && !float.IsNaN(f.Pointer.X))
        {
            screen.PointerPosition = f.Pointer;
            screen.PointerHeld = f.Held;
        }
    }
}
