using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.Audio;

/// <summary>Where a captioned sound came from, seen from the listener.</summary>
public enum CaptionDirection
{
    /// <summary>At the listener, or no listener: no direction is given.</summary>
    Here,
    /// <summary>In front.</summary>
    Ahead,
    /// <summary>Behind.</summary>
    Behind,
    /// <summary>To the left.</summary>
    Left,
    /// <summary>To the right.</summary>
    Right,
    /// <summary>On a floor above.</summary>
    Upstairs,
    /// <summary>On a floor below.</summary>
    Downstairs,
}

/// <summary>How one clip is captioned: its words ("a door creaks") and whether it is left out at the listener (one's own footsteps).</summary>
/// <param name="Words">What is heard, without brackets.</param>
/// <param name="QuietAtListener">Not captioned when it sounds at the listener.</param>
public readonly record struct CaptionText(string Words, bool QuietAtListener = false);

/// <summary>
/// Captions for sounds, so the game can be played without hearing it: every sound that starts loud enough to be heard
/// gets a short line ("[a door creaks upstairs]", "[footsteps behind you]") that stays for <see cref="LineSeconds"/>
/// of real time; the newest <see cref="MaxLines"/> are kept, and a line heard again is refreshed rather than repeated.
/// Clips without a caption of their own are named from their clip name ("tin_clatter" reads "[tin clatter]").
/// On while the settings key <see cref="SettingsKey"/> is not 0 (on by default).
/// </summary>
public sealed class CaptionService
{
    /// <summary>The settings key that turns captions off (0) and on (1, the default).</summary>
    public const string SettingsKey = "Captions";

    /// <summary>Lines kept at once.</summary>
    public const int MaxLines = 3;

    /// <summary>Seconds a line stays.</summary>
    public const double LineSeconds = 3.5;

    /// <summary>Level below which a started sound is not heard.</summary>
    public const float AudibleGain = 0.04f;

    // Heights from the listener's ears past which a sound is on another floor: a storey is about three metres.
    private const float UpstairsRise = 1.5f, DownstairsDrop = 2.5f;
    private const float AtListener = 1f;

    private readonly Application _app;
    private readonly Dictionary<string, CaptionText> _texts = new(StringComparer.Ordinal);
    // Every line text made so far, by clip and direction: captions allocate only the first time each is heard.
    // Its own comparer: the default one for the tuple makes the enum's comparer at the first hit, which is the first
    // sound heard in play (Prepare at load only misses).
    private readonly Dictionary<(string Clip, CaptionDirection Direction), string> _lines = new(LineKeyComparer.Instance);
    private readonly string[] _shown = new string[MaxLines];
    private readonly double[] _until = new double[MaxLines];
    private int _count;

    private CaptionService(Application app) => _app = app;

    /// <summary>Registers captions for <paramref name="app"/> with the clips' texts; the audio reports sounds to it.</summary>
    public static CaptionService Install(Application app, IEnumerable<KeyValuePair<string, CaptionText>> texts)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(texts);
        var service = new CaptionService(app);
        foreach (var (clip, text) in texts) service._texts[clip] = text;
        app.SetService(service);
        return service;
    }

    /// <summary>Whether captions are shown (the settings key, read each time).</summary>
    public bool Enabled => _app.Settings.GetInt(SettingsKey, 1) != 0;

    /// <summary>Copies the lines still showing, oldest first, into <paramref name="into"/>; returns how many.</summary>
    public int CopyLines(Span<string> into)
    {
        double now = _app.Time.UnscaledTime;
        int n = 0;
        for (int i = 0; i < _count && n < into.Length; i++)
            if (_until[i] > now) into[n++] = _shown[i];
        return n;
    }

    /// <summary>
    /// Makes the lines for <paramref name="clips"/> from every direction now (the scene's audio does this as it loads),
    /// so a sound first heard from a new side in play does not build its text then.
    /// </summary>
    public void Prepare(IReadOnlyList<SoundClip> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        _lines.EnsureCapacity(_lines.Count + clips.Count * (CaptionDirection.Downstairs + 1 - CaptionDirection.Here));
        for (int i = 0; i < clips.Count; i++)
            for (var d = CaptionDirection.Here; d <= CaptionDirection.Downstairs; d++)
                LineFor(clips[i].Name, d);
    }

    /// <summary>The line for a clip heard from a direction, such as "[a door creaks upstairs]".</summary>
    public string LineFor(string clip, CaptionDirection direction)
    {
        if (_lines.TryGetValue((clip, direction), out var line)) return line;
        string words = _texts.TryGetValue(clip, out var text) ? text.Words : clip.Replace('_', ' ');
        line = "[" + words + direction switch
        {
            CaptionDirection.Ahead => " ahead",
            CaptionDirection.Behind => " behind you",
            CaptionDirection.Left => " to your left",
            CaptionDirection.Right => " to your right",
            CaptionDirection.Upstairs => " upstairs",
            CaptionDirection.Downstairs => " downstairs",
            _ => "",
        } + "]";
        _lines[(clip, direction)] = line;
        return line;
    }

    /// <summary>Where <paramref name="position"/> lies seen from a listener at <paramref name="ears"/> facing <paramref name="facing"/>.</summary>
    public static CaptionDirection DirectionOf(Vector3 ears, Quaternion facing, Vector3 position)
    {
        var d = position - ears;
        if (d.Y > UpstairsRise) return CaptionDirection.Upstairs;
        if (d.Y < -DownstairsDrop) return CaptionDirection.Downstairs;
        var flat = new Vector2(d.X, d.Z);
        if (flat.Length() < AtListener) return CaptionDirection.Here;
        var forward = Vector3.Transform(Vector3.UnitZ, facing);
        var right = Vector3.Transform(Vector3.UnitX, facing);
        float ahead = (flat.X * forward.X) + (flat.Y * forward.Z);
        float side = (flat.X * right.X) + (flat.Y * right.Z);
        // The nearer of the four quarters around the listener.
        if (MathF.Abs(ahead) >= MathF.Abs(side)) return ahead >= 0f ? CaptionDirection.Ahead : CaptionDirection.Behind;
        return side >= 0f ? CaptionDirection.Right : CaptionDirection.Left;
    }

    /// <summary>
    /// A sound started (or a loop rose into hearing) at <paramref name="position"/> with <paramref name="gain"/> after
    /// distance; captions it if heard. A sound mostly without place (<paramref name="spatialBlend"/> under one half: music,
    /// a drone) gets no direction.
    /// </summary>
    internal void Heard(SoundClip clip, Vector3 position, float spatialBlend, float gain, AudioListener? listener)
    {
        if (!(gain >= AudibleGain) || !Enabled) return;
        var direction = listener is null || spatialBlend < 0.5f
            ? CaptionDirection.Here
            : DirectionOf(listener.Object.Position, listener.Object.Rotation, position);
        if (direction == CaptionDirection.Here && _texts.TryGetValue(clip.Name, out var text) && text.QuietAtListener) return;
        Show(LineFor(clip.Name, direction));
    }

    private void Show(string line)
    {
        double now = _app.Time.UnscaledTime;
        // Drop the line if it is up already, and the expired ones, then add it as the newest.
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            if (string.Equals(_shown[i], line, StringComparison.Ordinal) || _until[i] <= now) continue;
            _shown[kept] = _shown[i];
            _until[kept++] = _until[i];
        }
        if (kept == MaxLines)
        {
            Array.Copy(_shown, 1, _shown, 0, MaxLines - 1);
            Array.Copy(_until, 1, _until, 0, MaxLines - 1);
            kept--;
        }
        _shown[kept] = line;
        _until[kept] = now + LineSeconds;
        _count = kept + 1;
    }
}

/// <summary>Compares caption line keys by clip name (ordinal) and direction, with no comparer made on first use.</summary>
internal sealed class LineKeyComparer : IEqualityComparer<(string Clip, CaptionDirection Direction)>
{
    public static readonly LineKeyComparer Instance = new();

    public bool Equals((string Clip, CaptionDirection Direction) x, (string Clip, CaptionDirection Direction) y) =>
        x.Direction == y.Direction && string.Equals(x.Clip, y.Clip, StringComparison.Ordinal);

    public int GetHashCode((string Clip, CaptionDirection Direction) key) =>
        HashCode.Combine(StringComparer.Ordinal.GetHashCode(key.Clip), (int)key.Direction);
}
