namespace Hush.Engine.Animation;

/// <summary>The kind of a state machine parameter.</summary>
public enum AnimatorParameterType
{
    /// <summary>A number.</summary>
    Float,
    /// <summary>A whole number.</summary>
    Int,
    /// <summary>On or off.</summary>
    Bool,
    /// <summary>A one-shot flag: set by a call, cleared by the transition it fires.</summary>
    Trigger,
}

/// <summary>A named parameter and its starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);

/// <summary>How a condition compares its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A bool is on, or a trigger is set.</summary>
    If,
    /// <summary>A bool is off.</summary>
    IfNot,
    /// <summary>A number is above the threshold.</summary>
    Greater,
    /// <summary>A number is below the threshold.</summary>
    Less,
    /// <summary>An int equals the threshold.</summary>
    EqualTo,
    /// <summary>An int differs from the threshold.</summary>
    NotEqualTo,
}

/// <summary>One test of a transition.</summary>
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A state: it plays a clip (looping or held at its end while the state lasts) or a procedural pose registered on the
/// state machine under <see cref="Pose"/>, at <see cref="Speed"/> times the value of <see cref="SpeedParameter"/> if set.
/// </summary>
public sealed class AnimatorState
{
    /// <summary>Makes a state.</summary>
    public AnimatorState(string name, AnimationClip? clip = null, string? pose = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Clip = clip;
        Pose = pose;
    }

    /// <summary>The state's name.</summary>
    public string Name { get; }

    /// <summary>The clip played while in the state, or null.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>The name of a procedural pose (see <see cref="Animator.SetProceduralPose"/>), or null.</summary>
    public string? Pose { get; }

    /// <summary>Rate of the state's time.</summary>
    public float Speed { get; init; } = 1f;

    /// <summary>A float parameter multiplying <see cref="Speed"/> (a walk cycle driven by speed), or null.</summary>
    public string? SpeedParameter { get; init; }
}

/// <summary>
/// A move from one state (or from any state) to another when all conditions hold and, with an exit time, once the
/// source state's normalised time (1 = one clip length) has reached it. Triggers among the conditions are cleared when
/// the transition fires.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Makes a transition; <paramref name="from"/> null means from any state.</summary>
    public AnimatorTransition(string? from, string to, params AnimatorCondition[] conditions)
    {
        ArgumentException.ThrowIfNullOrEmpty(to);
        From = from;
        To = to;
        Conditions = conditions ?? [];
    }

    /// <summary>The source state, or null for any state.</summary>
    public string? From { get; }

    /// <summary>The destination state.</summary>
    public string To { get; }

    /// <summary>All must hold.</summary>
    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    /// <summary>Normalised time of the source state from which the transition may fire; null for none.</summary>
    public float? ExitTime { get; init; }

    /// <summary>Seconds of cross-fade from the source pose to the destination.</summary>
    public float Duration { get; init; } = 0.25f;

    /// <summary>Whether an any-state transition may fire while already in its destination.</summary>
    public bool CanTransitionToSelf { get; init; }
}

/// <summary>
/// A state machine description shared by every <see cref="Animator"/> that uses it: parameters, states, transitions
/// and the look-at set-up. Level data (JSON under content/clips) or code builds it.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>Makes a controller; the first state is the default unless <see cref="DefaultState"/> says otherwise.</summary>
    public AnimatorController(string name, IEnumerable<AnimatorParameter> parameters, IEnumerable<AnimatorState> states,
        IEnumerable<AnimatorTransition> transitions)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Parameters = [.. parameters];
        States = [.. states];
        Transitions = [.. transitions];
        if (States.Count == 0) throw new ArgumentException($"State machine '{name}' needs at least one state.", nameof(states));
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in States)
            if (!names.Add(s.Name)) throw new ArgumentException($"State machine '{name}' has two states named '{s.Name}'.", nameof(states));
        var parameterNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in Parameters)
            if (!parameterNames.Add(p.Name)) throw new ArgumentException($"State machine '{name}' has two parameters named '{p.Name}'.", nameof(parameters));
        foreach (var t in Transitions)
        {
            if (t.From is not null && !names.Contains(t.From)) throw new ArgumentException($"State machine '{name}': a transition starts at unknown state '{t.From}'.", nameof(transitions));
            if (!names.Contains(t.To)) throw new ArgumentException($"State machine '{name}': a transition leads to unknown state '{t.To}'.", nameof(transitions));
            foreach (var c in t.Conditions)
                if (!parameterNames.Contains(c.Parameter))
                    throw new ArgumentException($"State machine '{name}': a transition to '{t.To}' tests unknown parameter '{c.Parameter}'.", nameof(transitions));
        }
        DefaultState = States[0].Name;
    }

    /// <summary>The controller's name, by which level data finds it.</summary>
    public string Name { get; }

    /// <summary>The parameters in order.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    /// <summary>The states in order.</summary>
    public IReadOnlyList<AnimatorState> States { get; }

    /// <summary>The transitions; any-state ones are tested first, then those of the current state, each in list order.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    /// <summary>The state entered at start.</summary>
    public string DefaultState { get; init; }

    /// <summary>Path below the animated object of the head that the look-at pass turns, or null.</summary>
    public string? LookAtHead { get; init; }

    /// <summary>Largest angle in degrees the look-at pass turns the head away from its animated pose at full clamp weight.</summary>
    public float LookAtLimit { get; init; } = 70f;
}
