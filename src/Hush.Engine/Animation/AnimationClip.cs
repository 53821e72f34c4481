namespace Hush.Engine.Animation;

/// <summary>What a clip does when its time runs past its length.</summary>
public enum ClipWrapMode
{
    /// <summary>Plays to the end, leaves the last pose and stops.</summary>
    Once,
    /// <summary>Starts again from the beginning, for ever.</summary>
    Loop,
    /// <summary>Plays forward, then backward, for ever.</summary>
    PingPong,
    /// <summary>Plays to the end and holds the last pose; the clip counts as playing until stopped.</summary>
    Hold,
}

/// <summary>
/// The keyframed curves of one property of one object, addressed by a path of child names from the object that plays
/// the clip ("" for that object itself).
/// </summary>
/// <remarks>
/// Properties: "position", "rotation" (Euler degrees), "quaternion" (x, y, z, w), "scale" (all local, one curve per
/// channel x, y, z), "active" (on when the value is at least 0.5), or "Component.member" such as "CanvasGroup.alpha",
/// "Image.color" (r, g, b, a), "Image.fillAmount", "Light.intensity" or "Image.enabled". A missing channel (null curve)
/// keeps the value the property has.
/// </remarks>
public sealed class ClipTrack
{
    /// <summary>Makes a track; <paramref name="channels"/> holds one curve (or null) per channel of the property.</summary>
    public ClipTrack(string path, string property, params AnimationCurve?[] channels)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentException.ThrowIfNullOrEmpty(property);
        ArgumentNullException.ThrowIfNull(channels);
        Path = path;
        Property = property;
        Channels = channels;
        Kind = property switch
        {
            "position" => TrackKind.Position,
            "rotation" => TrackKind.Euler,
            "quaternion" => TrackKind.Quaternion,
            "scale" => TrackKind.Scale,
            "active" => TrackKind.Active,
            _ => TrackKind.Component,
        };
        int expected = Kind switch
        {
            TrackKind.Position or TrackKind.Euler or TrackKind.Scale => 3,
            TrackKind.Quaternion => 4,
            TrackKind.Active => 1,
            _ => 0,
        };
        if (expected != 0 && channels.Length != expected)
            throw new ArgumentException($"The property '{property}' has {expected} channels, not {channels.Length}.", nameof(channels));
        if (Kind == TrackKind.Component)
        {
            int dot = property.IndexOf('.', StringComparison.Ordinal);
            if (dot <= 0 || dot == property.Length - 1)
                throw new ArgumentException($"'{property}' is no property: use position, rotation, quaternion, scale, active or Component.member.", nameof(property));
            ComponentTypeName = property[..dot];
            MemberName = property[(dot + 1)..];
        }
    }

    /// <summary>Path of child names from the playing object; "" is the object itself.</summary>
    public string Path { get; }

    /// <summary>The animated property.</summary>
    public string Property { get; }

    /// <summary>One curve per channel; null keeps that channel as it is.</summary>
    public IReadOnlyList<AnimationCurve?> Channels { get; }

    internal TrackKind Kind { get; }
    internal string ComponentTypeName { get; } = "";
    internal string MemberName { get; } = "";

    /// <summary>The time of the last key of any channel.</summary>
    public float EndTime
    {
        get
        {
            float end = 0f;
            foreach (var c in Channels)
                if (c is not null && c.EndTime > end) end = c.EndTime;
            return end;
        }
    }
}

internal enum TrackKind { Position, Euler, Quaternion, Scale, Active, Component }

/// <summary>
/// An operation called by name on the components of the playing object when the clip's time passes
/// <paramref name="Time"/> (footsteps, the blow). <paramref name="Argument"/> is null, an int, a float or a string.
/// </summary>
public sealed record ClipEvent(float Time, string Operation, object? Argument = null);

/// <summary>
/// A named animation: curves on properties of the objects below the player, a wrap mode and timed events.
/// Clips are level data (JSON under content/clips) and are shared by every player that plays them.
/// </summary>
public sealed class AnimationClip
{
    private readonly ClipTrack[] _tracks;
    private readonly ClipEvent[] _events;

    /// <summary>Makes a clip. The length is <paramref name="length"/> when given, otherwise the last key or event time.</summary>
    public AnimationClip(string name, IEnumerable<ClipTrack> tracks, ClipWrapMode wrapMode = ClipWrapMode.Once,
        IEnumerable<ClipEvent>? events = null, float? length = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(tracks);
        Name = name;
        WrapMode = wrapMode;
        _tracks = [.. tracks];
        _events = events is null ? [] : [.. events];
        Array.Sort(_events, static (a, b) => a.Time.CompareTo(b.Time));
        float end = 0f;
        foreach (var t in _tracks) end = MathF.Max(end, t.EndTime);
        foreach (var e in _events) end = MathF.Max(end, e.Time);
        if (length is { } l)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(l, nameof(length));
            end = l;
        }
        Length = end;
    }

    /// <summary>The clip's name, by which players and level data find it.</summary>
    public string Name { get; }

    /// <summary>Seconds from start to end at playback rate 1.</summary>
    public float Length { get; }

    /// <summary>What happens past the end.</summary>
    public ClipWrapMode WrapMode { get; }

    /// <summary>The animated properties.</summary>
    public IReadOnlyList<ClipTrack> Tracks => _tracks;

    /// <summary>The timed events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    internal ClipTrack[] TrackArray => _tracks;
    internal ClipEvent[] EventArray => _events;

    /// <summary>The time inside the clip (0 to length) shown at <paramref name="playedTime"/> seconds since the start.</summary>
    public float MapTime(float playedTime)
    {
        float length = Length;
        if (length <= 0f) return 0f;
        switch (WrapMode)
        {
            case ClipWrapMode.Loop:
                {
                    float t = playedTime % length;
                    return t < 0f ? t + length : t;
                }
            case ClipWrapMode.PingPong:
                {
                    float t = playedTime % (2f * length);
                    if (t < 0f) t += 2f * length;
                    return t <= length ? t : 2f * length - t;
                }
            default:
                return Math.Clamp(playedTime, 0f, length);
        }
    }

    /// <inheritdoc />
    public override string ToString() => $"clip '{Name}' ({Length:0.###} s, {WrapMode})";
}
