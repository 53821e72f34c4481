namespace Hush.Engine.Core;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>. Public fields are the designer's settings and links.
/// </summary>
/// <remarks>
/// Life-cycle order, each step at most once unless noted:
/// <list type="number">
/// <item><see cref="OnCreate"/> when the component comes into being in a live scene and its object is active in the
/// hierarchy (at scene load for the loaded objects; at once for components added or spawned later; on first activation
/// for objects that start inactive).</item>
/// <item><see cref="OnEnable"/> after creation and each time the component or its object becomes enabled and active.</item>
/// <item><see cref="OnStart"/> at the beginning of the component's first frame, before any per-frame step.</item>
/// <item><see cref="OnUpdate"/> every frame while enabled and active.</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed while enabled.</item>
/// <item><see cref="OnDestroyed"/> at the end of the frame in which its object was destroyed (children first).</item>
/// </list>
/// Deactivating or destroying the object ends the component's routines and delayed calls; disabling it does not.
/// </remarks>
public abstract class Component
{
    private SceneObject? _object;
    private bool _enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool EnableNotified;
    internal bool Destroyed;

    /// <summary>The object the component is attached to.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    internal SceneObject? ObjectOrNull => _object;

    /// <summary>The scene of the component's object.</summary>
    public Scene Scene => Object.Scene ?? throw new InvalidOperationException($"'{Object.Path}' is a template and has no scene.");

    /// <summary>The application services (time, log, random numbers, input, settings, scenes).</summary>
    public Application App => Scene.App;

    /// <summary>The frame clock.</summary>
    public GameTime Time => Scene.App.Time;

    /// <summary>True when the component exists: not null, not destroyed and not retired with its object to a pool.</summary>
    public static bool Exists(Component? component) =>
        component is not null && !component.Destroyed && component._object?.Spawn is not { InPool: true };

    /// <summary>Whether the component takes its per-frame steps; toggling sends enable and disable notifications.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_object?.Scene is { IsLive: true } scene) scene.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _object is { ActiveInHierarchy: true } && !Destroyed;

    internal void Attach(SceneObject obj) => _object = obj;

    /// <summary>The creation step.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>The component became enabled and active.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>The start step, before the first per-frame step.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>The per-frame step.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>The component became disabled or inactive, or is being destroyed.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>The destruction step.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>The application's window gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnFocus(bool focused) { }

    /// <summary>The application was paused (true, e.g. minimised) or resumed (false).</summary>
    protected internal virtual void OnPause(bool paused) { }

    /// <summary>Starts a timed routine owned by this component; its first segment runs at once.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Scene.Scheduler.Start(this, routine);
    }

    /// <summary>
    /// Makes room in the scene's routine list for <paramref name="count"/> more routines than reserved so far, so a
    /// component that will run that many at once does not grow the list in the middle of play.
    /// </summary>
    public void ReserveRoutines(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        Scene.Scheduler.Reserve(count);
    }

    /// <summary>Ends every routine and delayed call of this component.</summary>
    public void StopAllRoutines()
    {
        if (_object?.Scene is { } scene) scene.Scheduler.StopAll(this);
    }

    /// <summary>Calls the operation <paramref name="operation"/> of this component after <paramref name="delaySeconds"/> of game time.</summary>
    public RoutineHandle Invoke(string operation, float delaySeconds)
    {
        var invoker = OperationInvoker.Find(GetType(), operation)
            ?? throw new ArgumentException($"{GetType().Name} has no operation '{operation}' without parameters.", nameof(operation));
        return Scene.Scheduler.Delay(this, invoker, delaySeconds);
    }

    /// <summary>Cancels pending delayed calls of <paramref name="operation"/> (all of them when null).</summary>
    public void CancelInvoke(string? operation = null) => Scene.Scheduler.StopCalls(this, operation);

    /// <summary>True while a delayed call of <paramref name="operation"/> is pending.</summary>
    public bool IsInvoking(string operation) => Scene.Scheduler.HasCall(this, operation);

    /// <summary>Shorthand for <see cref="SceneObject.GetComponent{T}"/> on this component's object.</summary>
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name} on '{_object?.Path}'";
}
