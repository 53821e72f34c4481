using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.Animation;

/// <summary>
/// An animation state machine on an object: parameters set by name, states that play a clip or a procedural pose,
/// transitions on parameter conditions with an optional exit time, and a look-at pass that turns a head toward a
/// target within limits.
/// </summary>
/// <remarks>
/// Evaluated once per frame by the scene's <see cref="AnimationSystem"/> after the per-frame steps, in this order:
/// transitions (any-state first, then the current state's, first match wins, its triggers cleared), state time, poses
/// (the source of a cross-fade first, the destination blended over it), the look-at pass, then clip events (called on
/// the components of this object). A trigger that no transition takes stays set until one does or
/// <see cref="ResetTrigger"/> clears it. Disabling the component freezes the pose where it is.
/// </remarks>
public sealed partial class Animator : Component
{
    [LevelField("controller")] private AnimatorController? _controller;
    [LevelField("head")] private SceneObject? _head;
    [LevelField("speed")] private float _speed = 1f;

    /// <summary>The state machine description (level data); a replaced one starts afresh from its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set => _controller = value;
    }

    /// <summary>The head the look-at pass turns; when null, the controller's head path below this object is used.</summary>
    public SceneObject? Head
    {
        get => _head;
        set => _head = value;
    }

    /// <summary>Multiplies the time of every state.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    private AnimatorController? _bound;
    private float[] _values = [];
    private AnimatorParameterType[] _types = [];
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private CompiledTransition[] _transitions = [];
    private BoundTrack[]?[] _stateTracks = [];
    private int[] _speedParameter = [];
    private readonly Dictionary<string, IProceduralPose> _poses = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly HashSet<ClipEvent> _eventWarned = [];
    private readonly List<ClipEvent> _firedEvents = new(4); // room made with the component, not at its first event
    private AnimationSystem? _system;

    private int _current = -1;
    private float _currentTime;
    private bool _justEntered;
    private int _previous = -1;
    private float _previousTime;
    private float _blend = 1f;      // weight of the current state over the previous one
    private float _blendRate;       // per second; 0 when no cross-fade runs

    private struct CompiledTransition
    {
        public int From;            // -1 for any state
        public int To;
        public CompiledCondition[] Conditions;
        public float ExitTime;      // negative for none
        public float Duration;
        public bool CanTransitionToSelf;
    }

    private struct CompiledCondition
    {
        public int Parameter;
        public ConditionMode Mode;
        public float Threshold;
    }

    /// <summary>The name of the current state, or "" before the first evaluation and without a controller.</summary>
    public string CurrentStateName => _bound is not null && _current >= 0 ? _bound.States[_current].Name : "";

    /// <summary>Seconds spent in the current state (scaled by its speed).</summary>
    public float CurrentStateTime => _currentTime;

    /// <summary>The current state's time in clip lengths (its seconds for a state without a clip).</summary>
    public float CurrentStateNormalizedTime => Normalized(_current, _currentTime);

    /// <summary>True while a cross-fade between two states runs.</summary>
    public bool IsInTransition => _previous >= 0;

    /// <summary>True when the current state is named <paramref name="stateName"/>.</summary>
    public bool IsInState(string stateName) => CurrentStateName == stateName;

    // ─── Parameters ───────────────────────────────────────────────────────────

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    /// <summary>Clears a trigger without firing anything.</summary>
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>A float parameter's value (0 when unknown).</summary>
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    /// <summary>An int parameter's value (0 when unknown).</summary>
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    /// <summary>A bool parameter's value (false when unknown).</summary>
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    /// <summary>Whether a trigger is set and waiting for a transition.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    /// <summary>Whether the controller has a parameter named <paramref name="name"/>.</summary>
    public bool HasParameter(string name)
    {
        EnsureBound();
        return _parameterIndex.ContainsKey(name);
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = IndexOf(name, type);
        if (i >= 0) _values[i] = type == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = IndexOf(name, type);
        return i >= 0 ? _values[i] : 0f;
    }

    private int IndexOf(string name, AnimatorParameterType type)
    {
        EnsureBound();
        if (_parameterIndex.TryGetValue(name, out int i) && _types[i] == type) return i;
        if (_warned.Add(name) && ObjectOrNull?.Scene is { } scene)
            scene.App.Log.Warning($"Animator on '{Object.Path}' has no {type.ToString().ToLowerInvariant()} parameter '{name}'.");
        return -1;
    }

    // ─── States ───────────────────────────────────────────────────────────────

    /// <summary>Registers the code that writes the procedural pose named <paramref name="poseName"/>.</summary>
    public void SetProceduralPose(string poseName, IProceduralPose pose)
    {
        ArgumentException.ThrowIfNullOrEmpty(poseName);
        ArgumentNullException.ThrowIfNull(pose);
        _poses[poseName] = pose;
    }

    /// <summary>Jumps to the state <paramref name="stateName"/> at once, from its start, ending any cross-fade. False when unknown.</summary>
    public bool Play(string stateName)
    {
        EnsureBound();
        int s = StateIndex(stateName);
        if (s < 0)
        {
            if (_warned.Add(stateName) && ObjectOrNull?.Scene is { } scene)
                scene.App.Log.Warning($"Animator on '{Object.Path}' has no state '{stateName}'.");
            return false;
        }
        Enter(s, 0f);
        return true;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _system = Scene.GetOrAddSystem<AnimationSystem>();
        _system.Add(this);
        // Compiled while the level loads: a state machine switched off at the start and on in play allocates nothing then.
        EnsureBound();
        RefreshHandlers();
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => _system?.Remove(this);

    /// <summary>One frame of the state machine: transitions, time, poses, look-at pass, events.</summary>
    internal void Evaluate(float deltaTime)
    {
        EnsureBound();
        if (_bound is null || _current < 0) return;
        _firedEvents.Clear();
        RestoreHeadBase();

        TakeTransition();
        float dt = deltaTime * _speed;
        Advance(ref _currentTime, _current, dt, ref _justEntered, collectEvents: true);
        if (_previous >= 0)
        {
            bool none = false;
            Advance(ref _previousTime, _previous, dt, ref none, collectEvents: false);
            _blend = MathF.Min(1f, _blend + _blendRate * deltaTime);
            if (_blend >= 1f) _previous = -1;
        }

        if (_previous >= 0) ApplyState(_previous, _previousTime, 1f);
        ApplyState(_current, _currentTime, _previous >= 0 ? _blend : 1f);
        RunLookAtPass();
        if (_firedEvents.Count > 0) ClipSampler.Dispatch(_firedEvents, Object, App.Faults, App.Log, _eventWarned);
    }

    private void TakeTransition()
    {
        if (_previous >= 0) return; // a running cross-fade is not interrupted
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _transitions.Length; i++)
            {
                ref var t = ref _transitions[i];
                bool any = t.From < 0;
                if (pass == 0 ? !any : t.From != _current) continue;
                if (any && t.To == _current && !t.CanTransitionToSelf) continue;
                if (t.ExitTime >= 0f && Normalized(_current, _currentTime) < t.ExitTime) continue;
                if (!ConditionsHold(t.Conditions)) continue;
                ConsumeTriggers(t.Conditions);
                if (t.Duration > 0f)
                {
                    _previous = _current;
                    _previousTime = _currentTime;
                    _blend = 0f;
                    _blendRate = 1f / t.Duration;
                }
                Enter(t.To, t.Duration);
                return;
            }
        }
    }

    private void Enter(int state, float fade)
    {
        if (fade <= 0f) _previous = -1;
        _current = state;
        _currentTime = 0f;
        _justEntered = true;
    }

    private bool ConditionsHold(CompiledCondition[] conditions)
    {
        for (int i = 0; i < conditions.Length; i++)
        {
            ref var c = ref conditions[i];
            float v = _values[c.Parameter];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.EqualTo => v == c.Threshold,
                ConditionMode.NotEqualTo => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(CompiledCondition[] conditions)
    {
        for (int i = 0; i < conditions.Length; i++)
            if (_types[conditions[i].Parameter] == AnimatorParameterType.Trigger) _values[conditions[i].Parameter] = 0f;
    }

    private void Advance(ref float time, int state, float dt, ref bool justEntered, bool collectEvents)
    {
        var s = _bound!.States[state];
        float rate = s.Speed * (_speedParameter[state] >= 0 ? _values[_speedParameter[state]] : 1f);
        var clip = s.Clip;
        if (justEntered)
        {
            justEntered = false;
            if (collectEvents && clip is not null) ClipSampler.CollectEvents(clip, time, time, includeFrom: true, _firedEvents);
            return;
        }
        float from = time;
        time += dt * rate;
        if (collectEvents && clip is not null) ClipSampler.CollectEvents(clip, from, time, includeFrom: false, _firedEvents);
    }

    private void ApplyState(int state, float time, float weight)
    {
        var s = _bound!.States[state];
        if (s.Clip is { } clip)
        {
            var tracks = _stateTracks[state] ??= ClipSampler.Bind(clip, Object, App.Log);
            ClipSampler.Sample(tracks, clip.MapTime(time), weight);
        }
        if (s.Pose is { } poseName)
        {
            if (_poses.TryGetValue(poseName, out var pose)) pose.Apply(this, time, weight);
            else if (_warned.Add(poseName)) App.Log.Warning($"Animator on '{Object.Path}': no procedural pose '{poseName}' is registered.");
        }
    }

    private float Normalized(int state, float time)
    {
        if (_bound is null || state < 0) return 0f;
        var clip = _bound.States[state].Clip;
        return clip is { Length: > 0f } ? time / clip.Length : time;
    }

    private int StateIndex(string name)
    {
        if (_bound is null) return -1;
        var states = _bound.States;
        for (int i = 0; i < states.Count; i++)
            if (states[i].Name == name) return i;
        return -1;
    }

    // Compiles the controller into index tables once; a replaced controller starts afresh.
    private void EnsureBound()
    {
        if (ReferenceEquals(_bound, _controller)) return;
        _bound = _controller;
        _parameterIndex.Clear();
        _current = _previous = -1;
        if (_controller is null)
        {
            _values = [];
            _types = [];
            _transitions = [];
            return;
        }
        var ps = _controller.Parameters;
        _values = new float[ps.Count];
        _types = new AnimatorParameterType[ps.Count];
        for (int i = 0; i < ps.Count; i++)
        {
            _parameterIndex[ps[i].Name] = i;
            _types[i] = ps[i].Type;
            _values[i] = ps[i].Type == AnimatorParameterType.Trigger ? 0f : ps[i].DefaultValue;
        }
        var states = _controller.States;
        _stateTracks = new BoundTrack[]?[states.Count];
        // Each state's clip is tied to its objects now, so entering a state for the first time allocates nothing.
        if (ObjectOrNull?.Scene is { } scene)
        {
            for (int i = 0; i < states.Count; i++)
                if (states[i].Clip is { } clip)
                {
                    _stateTracks[i] = ClipSampler.Bind(clip, Object, scene.App.Log);
                    ClipSampler.ResolveReceivers(clip, Object);
                }
        }
        _speedParameter = new int[states.Count];
        for (int i = 0; i < states.Count; i++)
            _speedParameter[i] = states[i].SpeedParameter is { } sp && _parameterIndex.TryGetValue(sp, out int pi) ? pi : -1;
        var ts = _controller.Transitions;
        _transitions = new CompiledTransition[ts.Count];
        for (int i = 0; i < ts.Count; i++)
        {
            var t = ts[i];
            var conditions = new CompiledCondition[t.Conditions.Count];
            for (int c = 0; c < conditions.Length; c++)
                conditions[c] = new CompiledCondition { Parameter = _parameterIndex[t.Conditions[c].Parameter], Mode = t.Conditions[c].Mode, Threshold = t.Conditions[c].Threshold };
            _transitions[i] = new CompiledTransition
            {
                From = t.From is null ? -1 : StateIndex(t.From),
                To = StateIndex(t.To),
                Conditions = conditions,
                ExitTime = t.ExitTime ?? -1f,
                Duration = MathF.Max(0f, t.Duration),
                CanTransitionToSelf = t.CanTransitionToSelf,
            };
        }
        _lookAtHead = null;
        Enter(Math.Max(0, StateIndex(_controller.DefaultState)), 0f);
    }
}
