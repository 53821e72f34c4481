using Hush.Engine.Core;

namespace Hush.Engine.Animation;

/// <summary>
/// Plays named clips on its object and the objects below it: play, rewind, stop, cross-fades and queued cross-fades,
/// playback rate per clip, and clip events called by name on the components of an object (its own by default).
/// </summary>
/// <remarks>
/// Clips are sampled once per frame by the scene's <see cref="AnimationSystem"/>, after the components' per-frame steps
/// and routines, with the scaled frame time (so clips stand still while the game is paused). A clip started during a
/// frame shows its first pose in that frame. Events are called on the components of <see cref="EventReceiver"/> (the
/// player's own object by default) after the frame's poses are written; an event may play,
/// stop or queue clips on this player. Nothing here allocates per frame once every clip has been played once.
/// </remarks>
public sealed class ClipPlayer : Component
{
    [LevelField("clips")] private List<AnimationClip> _clips = [];
    [LevelField("clip")] private AnimationClip? _clip;
    [LevelField("playAutomatically")] private bool _playAutomatically = true;
    [LevelField("eventReceiver")] private SceneObject? _eventReceiver;

    /// <summary>The clips this player knows (level data, found by name); add more with <see cref="AddClip"/>.</summary>
    public IReadOnlyList<AnimationClip> Clips => _clips;

    /// <summary>The default clip, played when the player is enabled if <see cref="PlayAutomatically"/> is set.</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }

    /// <summary>Whether the default clip starts by itself each time the player is enabled.</summary>
    public bool PlayAutomatically
    {
        get => _playAutomatically;
        set => _playAutomatically = value;
    }

    /// <summary>The object whose components receive clip events; the player's own object when null.</summary>
    public SceneObject? EventReceiver
    {
        get => _eventReceiver;
        set => _eventReceiver = value;
    }

    private readonly List<ClipState> _states = [];   // in the order they last started: later ones blend over earlier ones
    private readonly List<(ClipState State, float Fade)> _queue = [];
    private readonly List<ClipEvent> _firedEvents = new(4); // room made with the component, not at its first event
    private readonly HashSet<string> _missingWarned = new(StringComparer.Ordinal);
    private readonly HashSet<ClipEvent> _eventWarned = [];
    private int _knownClipCount = -1;
    private AnimationSystem? _system;

    /// <summary>True while any clip plays (or fades out).</summary>
    public bool IsPlayingAny
    {
        get
        {
            for (int i = 0; i < _states.Count; i++)
                if (_states[i].Playing) return true;
            return false;
        }
    }

    /// <summary>True while any clip plays; the same as <see cref="IsPlayingAny"/>.</summary>
    public bool IsPlaying() => IsPlayingAny;

    /// <summary>True while the clip <paramref name="name"/> plays (or fades out).</summary>
    public bool IsPlaying(string name) => Find(name, warn: false) is { Playing: true };

    /// <summary>Whether the player has a clip named <paramref name="name"/>.</summary>
    public bool HasClip(string name) => Find(name, warn: false) is not null;

    /// <summary>The clip named <paramref name="name"/>, or null.</summary>
    public AnimationClip? GetClip(string name) => Find(name, warn: false)?.Clip;

    /// <summary>The clip's length in seconds at rate 1, or 0 when the player has no such clip.</summary>
    public float GetLength(string name) => Find(name, warn: false)?.Clip.Length ?? 0f;

    /// <summary>The clip's playback rate (1 is normal speed), or 0 when the player has no such clip.</summary>
    public float GetSpeed(string name) => Find(name, warn: false)?.Speed ?? 0f;

    /// <summary>Sets the clip's playback rate; negative plays backward. Keeps its value across plays.</summary>
    public void SetSpeed(string name, float rate)
    {
        if (!float.IsFinite(rate)) throw new ArgumentOutOfRangeException(nameof(rate), rate, "The rate must be a finite number.");
        if (Find(name, warn: true) is { } state) state.Speed = rate;
    }

    /// <summary>Seconds the clip has played since it started (0 when stopped or unknown).</summary>
    public float GetTime(string name) => Find(name, warn: false)?.Time ?? 0f;

    /// <summary>Moves the clip to <paramref name="seconds"/>; it is shown there in this frame's sampling.</summary>
    public void SetTime(string name, float seconds)
    {
        if (Find(name, warn: true) is not { } state) return;
        state.Time = seconds;
        state.JustStarted = state.Playing;
    }

    /// <summary>Adds a clip (replacing one of the same name).</summary>
    public void AddClip(AnimationClip newClip)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        for (int i = 0; i < _clips.Count; i++)
            if (_clips[i].Name == newClip.Name) { _clips[i] = newClip; _knownClipCount = -1; return; }
        _clips.Add(newClip);
    }

    /// <summary>Plays the default clip. False when there is none.</summary>
    public bool Play() => _clip is not null && Play(_clip.Name);

    /// <summary>
    /// Plays the clip <paramref name="name"/> at full weight and stops every other clip. A clip already playing goes on
    /// where it is, without rewinding; a stopped one starts from its beginning. False (and nothing happens) when the
    /// player has no such clip.
    /// </summary>
    public bool Play(string name)
    {
        if (Find(name, warn: true) is not { } state) return false;
        for (int i = 0; i < _states.Count; i++)
            if (_states[i] != state && _states[i].Playing) _states[i].Halt();
        if (!state.Playing) BeginState(state, 1f);
        state.Weight = state.TargetWeight = 1f;
        state.FadeRate = 0f;
        return true;
    }

    /// <summary>
    /// Fades the clip <paramref name="name"/> in over <paramref name="fadeSeconds"/> while every other clip fades out.
    /// A playing clip goes on without rewinding. False when the player has no such clip.
    /// </summary>
    public bool CrossFade(string name, float fadeSeconds = 0.3f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(fadeSeconds);
        if (Find(name, warn: true) is not { } state) return false;
        float rate = fadeSeconds > 0f ? 1f / fadeSeconds : 0f;
        for (int i = 0; i < _states.Count; i++)
        {
            var other = _states[i];
            if (other == state || !other.Playing) continue;
            if (rate == 0f) other.Halt();
            else { other.TargetWeight = 0f; other.FadeRate = rate; }
        }
        if (!state.Playing) BeginState(state, rate == 0f ? 1f : 0f);
        state.TargetWeight = 1f;
        state.FadeRate = rate;
        if (rate == 0f) state.Weight = 1f;
        return true;
    }

    /// <summary>
    /// Queues a cross-fade to <paramref name="name"/> that begins once every clip playing now has ended. Asking again for
    /// the clip already waiting at the end of the queue does nothing, so the request may be made every frame.
    /// False when the player has no such clip.
    /// </summary>
    public bool CrossFadeQueued(string name, float fadeSeconds = 0.3f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(fadeSeconds);
        if (Find(name, warn: true) is not { } state) return false;
        if (_queue.Count > 0 && _queue[^1].State == state) return true;
        _queue.Add((state, fadeSeconds));
        return true;
    }

    /// <summary>Queues <paramref name="name"/> to start at full weight once every clip playing now has ended.</summary>
    public bool PlayQueued(string name) => CrossFadeQueued(name, 0f);

    /// <summary>Puts the clip back to its start; a playing clip goes on from there, a stopped one stays stopped.</summary>
    public void Rewind(string name)
    {
        if (Find(name, warn: true) is not { } state) return;
        state.Time = 0f;
        state.JustStarted = state.Playing;
    }

    /// <summary>Puts every clip back to its start.</summary>
    public void Rewind()
    {
        for (int i = 0; i < _states.Count; i++)
        {
            _states[i].Time = 0f;
            _states[i].JustStarted = _states[i].Playing;
        }
    }

    /// <summary>Stops the clip <paramref name="name"/>; the objects keep the pose it last gave them.</summary>
    public void Stop(string name) => Find(name, warn: true)?.Halt();

    /// <summary>Stops every clip and empties the queue.</summary>
    public void Stop()
    {
        for (int i = 0; i < _states.Count; i++) _states[i].Halt();
        _queue.Clear();
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _system = Scene.GetOrAddSystem<AnimationSystem>();
        _system.Add(this);
        if (_playAutomatically && _clip is not null)
        {
            if (Find(_clip.Name, warn: false) is null) AddClip(_clip);
            Play(_clip.Name);
        }
        // Tie every clip to its objects now, so a clip first played in the middle of a level costs no allocation.
        SyncClips();
        for (int i = 0; i < _states.Count; i++)
        {
            _states[i].Tracks ??= ClipSampler.Bind(_states[i].Clip, Object, App.Log);
            ClipSampler.ResolveReceivers(_states[i].Clip, _eventReceiver ?? Object);
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => _system?.Remove(this);

    /// <summary>Advances every playing clip by <paramref name="deltaTime"/>, writes the poses and calls the events passed.</summary>
    internal void Advance(float deltaTime)
    {
        _firedEvents.Clear();
        int count = _states.Count;
        int playing = 0;
        for (int i = 0; i < count; i++)
            if (_states[i].Playing) playing++;
        bool first = true;
        for (int i = 0; i < count; i++)
        {
            var s = _states[i];
            if (!s.Playing) continue;
            // The lowest of several clips is the base the others blend over; a clip alone blends over the held pose.
            Step(s, deltaTime, asBase: first && playing > 1);
            first = false;
        }
        StartQueuedIfIdle();
        if (_firedEvents.Count > 0) ClipSampler.Dispatch(_firedEvents, _eventReceiver ?? Object, App.Faults, App.Log, _eventWarned);
    }

    private void Step(ClipState s, float deltaTime, bool asBase)
    {
        var c = s.Clip;
        if (s.JustStarted)
        {
            s.JustStarted = false;
            ClipSampler.CollectEvents(c, s.Time, s.Time, includeFrom: true, _firedEvents);
        }
        else
        {
            float from = s.Time;
            s.Time += deltaTime * s.Speed;
            if (c.WrapMode is ClipWrapMode.Once or ClipWrapMode.Hold) s.Time = Math.Clamp(s.Time, 0f, c.Length);
            ClipSampler.CollectEvents(c, from, s.Time, includeFrom: false, _firedEvents);
        }

        if (s.FadeRate > 0f && s.Weight != s.TargetWeight)
        {
            float step = s.FadeRate * deltaTime;
            s.Weight = s.Weight < s.TargetWeight ? MathF.Min(s.TargetWeight, s.Weight + step) : MathF.Max(s.TargetWeight, s.Weight - step);
        }

        s.Tracks ??= ClipSampler.Bind(c, Object, App.Log);
        ClipSampler.Sample(s.Tracks, c.MapTime(s.Time), asBase && s.Weight > 0f ? 1f : s.Weight);

        bool ended = c.WrapMode == ClipWrapMode.Once && (s.Speed >= 0f ? s.Time >= c.Length : s.Time <= 0f);
        bool fadedOut = s.TargetWeight == 0f && s.Weight <= 0f;
        if (ended || fadedOut) s.Halt();
    }

    private void StartQueuedIfIdle()
    {
        if (_queue.Count == 0 || IsPlayingAny) return;
        var (state, fade) = _queue[0];
        _queue.RemoveAt(0);
        CrossFade(state.Clip.Name, fade);
        Step(state, 0f, asBase: false); // shown in this frame, so the queue leaves no gap frame
    }

    private void BeginState(ClipState state, float weight)
    {
        state.Start(weight);
        // Later starts blend over earlier ones.
        _states.Remove(state);
        _states.Add(state);
    }

    private ClipState? Find(string name, bool warn)
    {
        ArgumentNullException.ThrowIfNull(name);
        SyncClips();
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Clip.Name == name) return _states[i];
        if (warn && ObjectOrNull?.Scene is { } scene && _missingWarned.Add(name))
            scene.App.Log.Warning($"ClipPlayer on '{Object.Path}' has no clip '{name}'; nothing plays.");
        return null;
    }

    // The clip list is designer data and may be edited; states follow it.
    private void SyncClips()
    {
        if (_knownClipCount == _clips.Count) return;
        _knownClipCount = _clips.Count;
        foreach (var c in _clips)
        {
            if (c is null) continue;
            int at = _states.FindIndex(s => s.Clip.Name == c.Name);
            if (at < 0) _states.Add(new ClipState(c));
            else if (_states[at].Clip != c) _states[at] = new ClipState(c);
        }
    }
}
