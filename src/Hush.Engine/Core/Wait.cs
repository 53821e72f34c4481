namespace Hush.Engine.Core;

/// <summary>What a timed routine waits for before its next step. Yield it from an <c>IEnumerator&lt;Wait&gt;</c>.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Duration = seconds;
    }

    /// <summary>The kind of wait.</summary>
    public WaitKind Kind { get; }

    /// <summary>Seconds of game time for <see cref="WaitKind.Seconds"/>.</summary>
    public float Duration { get; }

    /// <summary>Resume in the next frame (also while the time scale is 0).</summary>
    public static Wait NextFrame => new(WaitKind.Frame, 0f);

    /// <summary>Resume after <paramref name="seconds"/> of game time; stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);
}

/// <summary>Kinds of <see cref="Wait"/>.</summary>
public enum WaitKind
{
    /// <summary>One frame.</summary>
    Frame,
    /// <summary>A number of seconds of game time.</summary>
    Seconds,
}

/// <summary>A handle to a running routine or delayed call; stops it when asked.</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    private readonly Scheduler? _scheduler;

    internal RoutineHandle(Scheduler scheduler, long id)
    {
        _scheduler = scheduler;
        Id = id;
    }

    /// <summary>A unique number of the routine; 0 for no routine.</summary>
    public long Id { get; }

    /// <summary>True while the routine has steps left.</summary>
    public bool IsRunning => _scheduler is not null && _scheduler.IsRunning(Id);

    /// <summary>Stops the routine; it takes no further step.</summary>
    public void Stop() => _scheduler?.Stop(Id);

    /// <inheritdoc />
    public bool Equals(RoutineHandle other) => Id == other.Id;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);

    /// <inheritdoc />
    public override int GetHashCode() => Id.GetHashCode();

    /// <summary>Equality by id.</summary>
    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);

    /// <summary>Inequality by id.</summary>
    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}
