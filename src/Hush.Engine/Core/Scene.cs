using System.Numerics;

namespace Hush.Engine.Core;

/// <summary>
/// A loaded scene: its objects, their components, the routines they run and the per-scene systems.
/// </summary>
/// <remarks>
/// A scene is built first (objects and components receive no life-cycle calls while it is built), then made live
/// with <see cref="Begin"/>, which sends the creation and enable steps to everything active, parents first.
/// <see cref="RunFrame"/> runs one frame in the order documented on <see cref="SceneSystem"/>.
/// </remarks>
public sealed partial class Scene
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<SceneObject> _objects = [];
    private readonly List<Component> _components = [];
    private readonly List<Component> _updatables = [];
    private readonly List<Component> _focusListeners = [];
    private readonly List<Component> _pendingStart = [];
    // Sized up front: the first object destroyed in play would otherwise grow them then.
    private readonly List<SceneObject> _destroyQueue = new(16);
    private readonly List<(SceneObject Obj, double At)> _delayedDestroys = new(16);
    private readonly List<SceneSystem> _systems = [];
    private SceneSystem[] _systemSnapshot = [];
    private bool _componentsDirty;
    private double _fixedAccumulator;

    /// <summary>Creates an empty scene for an application.</summary>
    public Scene(Application app, string name)
    {
        App = app ?? throw new ArgumentNullException(nameof(app));
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Scheduler = new Scheduler(app.Time, app.Faults);
    }

    /// <summary>The scene's name, as in the build list.</summary>
    public string Name { get; }

    /// <summary>The application services.</summary>
    public Application App { get; }

    /// <summary>True after <see cref="Begin"/> and before <see cref="Unload"/>: life-cycle calls are made.</summary>
    public bool IsLive { get; private set; }

    /// <summary>True after <see cref="Unload"/>.</summary>
    public bool IsUnloaded { get; private set; }

    internal Scheduler Scheduler { get; }

    /// <summary>The navigation mesh a background load baked for this scene, until its navigation takes it.</summary>
    internal Navigation.PreparedNavMesh? PreparedNavigation { get; set; }

    internal List<SceneObject> RootList => _roots;

    /// <summary>The root objects in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Every object of the scene, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>How many routines and delayed calls are pending.</summary>
    public int PendingRoutineCount => Scheduler.Count;

    /// <summary>Makes a new empty object under <paramref name="parent"/> (the root when null).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent is not null && parent.Scene != this) throw new ArgumentException("The parent belongs to another scene.", nameof(parent));
        var obj = new SceneObject(name, this);
        _objects.Add(obj);
        if (parent is null) _roots.Add(obj);
        else parent.AddChildForBuild(obj);
        obj.RecomputeActiveWithoutNotify();
        return obj;
    }

    // ─── Systems ───────────────────────────────────────────────────────────────

    /// <summary>The system of type <typeparamref name="T"/>, made and added on first use.</summary>
    public T GetOrAddSystem<T>() where T : SceneSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    /// <summary>The system of type <typeparamref name="T"/>, or null.</summary>
    public T? GetSystem<T>() where T : SceneSystem
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i] is T t) return t;
        return null;
    }

    /// <summary>Adds a system; one of each type.</summary>
    public T AddSystem<T>(T system) where T : SceneSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        if (GetSystem<T>() is not null) throw new InvalidOperationException($"The scene already has a {typeof(T).Name}.");
        system.Scene = this;
        _systems.Add(system);
        // Stable sort by order keeps insertion order among equals.
        _systemSnapshot = [.. _systems.OrderBy(s => s.Order)];
        system.OnAdded();
        return system;
    }

    // ─── Finding ───────────────────────────────────────────────────────────────

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) return o;
        }
        return null;
    }

    /// <summary>Adds every active object with the tag to <paramref name="results"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) results.Add(o);
        }
    }

    /// <summary>The first object with the name (active or not), or null.</summary>
    public SceneObject? FindByName(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
            if (!_objects[i].IsDestroyed && _objects[i].Name == name) return _objects[i];
        return null;
    }

    /// <summary>Finds an object by a path of names from a root, such as "House/Door1".</summary>
    public SceneObject? FindPath(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            var found = root.FindPath(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is T t && !c.Destroyed && (includeInactive || c.Object.ActiveInHierarchy)) return t;
        }
        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on active objects to <paramref name="results"/>.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is T t && !c.Destroyed && (includeInactive || c.Object.ActiveInHierarchy)) results.Add(t);
        }
    }

    // ─── Destruction ───────────────────────────────────────────────────────────

    /// <summary>
    /// Destroys an object and everything below it at the end of this frame, or after <paramref name="delaySeconds"/>
    /// of game time. Destroying a destroyed object does nothing. A copy spawned from a template is retired to the
    /// scene's pool instead, to be spawned again (see <see cref="Instantiate"/>).
    /// </summary>
    public void Destroy(SceneObject obj, float delaySeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed || obj.Scene != this || obj.Spawn is { InPool: true }) return;
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((obj, App.Time.Time + delaySeconds));
            return;
        }
        if (obj.IsDestroyQueued) return;
        obj.IsDestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    private void FlushDestroyed()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (App.Time.Time + 1e-9 < _delayedDestroys[i].At) continue;
            var obj = _delayedDestroys[i].Obj;
            _delayedDestroys.RemoveAt(i);
            Destroy(obj);
        }
        // Destroy steps may queue more; run until the queue is empty.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            if (obj.IsDestroyed || obj.Spawn is { InPool: true }) continue;
            if (obj.Spawn is { } spawn && spawn.Root == obj && Retire(spawn)) continue;
            obj.DetachForDestroy();
            DestroyNow(obj);
        }
        if (_destroyQueue.Count > 0)
        {
            _destroyQueue.Clear();
            _objects.RemoveAll(ObjectDestroyed);
        }
    }

    private void DestroyNow(SceneObject obj)
    {
        // Children leave first.
        for (int i = obj.ChildCount - 1; i >= 0; i--)
            DestroyNow(obj.GetChild(i));
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Destroyed) continue;
            if (c.EnableNotified) { c.EnableNotified = false; SafeCall(c, "disable step", DisableStep); }
            if (c.Created) SafeCall(c, "destroy step", DestroyStep);
            c.Destroyed = true;
            // After the last steps, so a routine started inside them ends too.
            Scheduler.StopAll(c);
            _componentsDirty = true;
        }
        for (int i = 0; i < _systemSnapshot.Length; i++) _systemSnapshot[i].OnObjectDestroyed(obj);
        obj.IsDestroyed = true;
        obj.IsDestroyQueued = true;
    }

    // ─── Life cycle ────────────────────────────────────────────────────────────

    /// <summary>Makes the scene live: creation and enable steps for every active object, parents first.</summary>
    public void Begin()
    {
        if (IsLive) return;
        IsLive = true;
        for (int i = 0; i < _roots.Count; i++) _roots[i].RecomputeActiveWithoutNotify();
        var roots = _roots.ToArray();
        foreach (var root in roots) ActivateTree(root);
    }

    private void ActivateTree(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        OnObjectActivated(obj);
        var children = obj.Children.ToArray();
        foreach (var child in children) ActivateTree(child);
    }

    internal void OnComponentAdded(Component c)
    {
        _components.Add(c);
        var info = ComponentTypeInfo.Get(c.GetType());
        if (info.HasUpdate) _updatables.Add(c);
        if (info.HasFocusOrPause) _focusListeners.Add(c);
        AddToComponentSets(c);
        if (IsLive && c.Object.ActiveInHierarchy) CreateAndEnable(c);
    }

    internal void OnObjectActivated(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) CreateAndEnable(components[i]);
    }

    private void CreateAndEnable(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            _pendingStart.Add(c);
            SafeCall(c, "creation step", CreateStep);
        }
        if (c.Enabled && !c.EnableNotified && !c.Destroyed && c.Object.ActiveInHierarchy)
        {
            c.EnableNotified = true;
            SafeCall(c, "enable step", EnableStep);
        }
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            Scheduler.StopAll(c);
            if (c.EnableNotified)
            {
                c.EnableNotified = false;
                SafeCall(c, "disable step", DisableStep);
            }
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Created || c.Destroyed || !c.Object.ActiveInHierarchy) return;
        if (c.Enabled && !c.EnableNotified)
        {
            c.EnableNotified = true;
            SafeCall(c, "enable step", EnableStep);
        }
        else if (!c.Enabled && c.EnableNotified)
        {
            c.EnableNotified = false;
            SafeCall(c, "disable step", DisableStep);
        }
    }

    /// <summary>Runs one frame: start steps, fixed steps, per-frame steps, routines, late steps, destroy flush.</summary>
    public void RunFrame()
    {
        if (!IsLive) Begin();
        RunStartSteps();

        var systems = _systemSnapshot;
        RunFixedSteps(systems);

        for (int i = 0; i < systems.Length; i++) systems[i].BeforeUpdate();

        int count = _updatables.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updatables[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try
            {
                c.OnUpdate();
            }
            catch (Exception ex)
            {
                App.Faults.Report(c, "per-frame step", ex);
            }
        }

        Scheduler.Run();

        for (int i = 0; i < systems.Length; i++) systems[i].LateUpdate();

        FlushDestroyed();
        if (_componentsDirty) CompactComponents();
    }

    // Physics keeps pace with the game clock: every whole fixed step the clock advanced runs, and the remainder (less
    // than one step) waits for the next frame. A stall is bounded before it gets here, by the frame-time clamp
    // (GameTime.MaximumDeltaTime), so there is no step cap that would let physics fall behind game time.
    private void RunFixedSteps(SceneSystem[] systems)
    {
        float fixedDt = App.Time.FixedDeltaTime;
        _fixedAccumulator += App.Time.DeltaTime;
        while (_fixedAccumulator >= fixedDt - 1e-7)
        {
            for (int i = 0; i < systems.Length; i++) systems[i].FixedStep(fixedDt);
            _fixedAccumulator -= fixedDt;
            FixedStepCount++;
        }
    }

    /// <summary>Fixed steps run since the scene began; physics time is this times <see cref="GameTime.FixedDeltaTime"/>.</summary>
    public long FixedStepCount { get; private set; }

    private void RunStartSteps()
    {
        if (_pendingStart.Count == 0) return;
        int count = _pendingStart.Count;

        // One pass per order value present, lowest first; within a value the list keeps creation order.
        long above = long.MinValue;
        while (NextStartOrder(count, above) is int order)
        {
            for (int i = 0; i < count; i++)
            {
                var c = _pendingStart[i];
                if (c.Started || c.Destroyed || !c.IsActiveAndEnabled || StartOrderOf(c) != order) continue;
                c.Started = true;
                SafeCall(c, "start step", StartStep);
            }
            above = order;
        }

        // Keep what could not start yet; components created by start steps were appended after count.
        int write = 0;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Destroyed || (i < count && c.Started)) continue;
            _pendingStart[write++] = c;
        }
        _pendingStart.RemoveRange(write, _pendingStart.Count - write);
    }

    // The lowest start order above the given one among the components ready to start, or null.
    private int? NextStartOrder(int count, long above)
    {
        long best = long.MaxValue;
        for (int i = 0; i < count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || c.Destroyed || !c.IsActiveAndEnabled) continue;
            int order = StartOrderOf(c);
            if (order > above && order < best) best = order;
        }
        return best == long.MaxValue ? null : (int)best;
    }

    private static int StartOrderOf(Component c) => ComponentTypeInfo.Get(c.GetType()).StartOrder;

    private void CompactComponents()
    {
        _componentsDirty = false;
        _components.RemoveAll(ComponentDestroyed);
        _updatables.RemoveAll(ComponentDestroyed);
        _focusListeners.RemoveAll(ComponentDestroyed);
        _pendingStart.RemoveAll(ComponentDestroyed);
        RemoveDestroyedFromComponentSets();
    }

    /// <summary>Tells every component that listens (overrides <see cref="Component.OnFocus"/>) that the window gained or lost focus.</summary>
    /// <remarks>Components added by a listener hear the next notification, not this one.</remarks>
    public void NotifyFocus(bool focused)
    {
        int count = _focusListeners.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _focusListeners[i];
            if (c.IsActiveAndEnabled && c.Created) App.Faults.Run(c, "focus step", focused, static (x, f) => x.OnFocus(f));
        }
    }

    /// <summary>Tells every component that listens (overrides <see cref="Component.OnPause"/>) that the application was paused or resumed.</summary>
    /// <remarks>Components added by a listener hear the next notification, not this one.</remarks>
    public void NotifyPause(bool paused)
    {
        int count = _focusListeners.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _focusListeners[i];
            if (c.IsActiveAndEnabled && c.Created) App.Faults.Run(c, "pause step", paused, static (x, p) => x.OnPause(p));
        }
    }

    /// <summary>Ends the scene: destroys every object (children first) and tells the systems.</summary>
    public void Unload()
    {
        if (IsUnloaded) return;
        // Spawned copies go for good with their scene, not to the pool.
        foreach (var obj in _objects) obj.Spawn = null;
        foreach (var root in _roots.ToArray()) Destroy(root);
        FlushDestroyed();
        ClearPools();
        foreach (var s in _systemSnapshot) s.OnSceneUnloaded();
        IsLive = false;
        IsUnloaded = true;
    }

    private void SafeCall(Component c, string step, Action<Component> call) => App.Faults.Run(c, step, call);

    /// <summary>Sets a spawned copy's pose: world position and rotation.</summary>
    internal static void PlaceCopy(SceneObject copy, Vector3? position, Quaternion? rotation)
    {
        if (position is { } p) copy.Position = p;
        if (rotation is { } r) copy.Rotation = r;
    }
}
