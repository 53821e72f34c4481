namespace Hush.Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, a layer, a place in the hierarchy, a pose and its components.
/// </summary>
/// <remarks>
/// Objects made with <see cref="Scene.CreateObject"/> belong to that scene; objects made with the public constructor
/// belong to none (templates) and receive no life-cycle calls until copied into a scene.
/// Structural changes during a frame are safe: destruction is queued to the end of the frame, and components
/// added mid-frame take their first per-frame step in the next frame.
/// </remarks>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private SceneObject? _parent;
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates an object that belongs to no scene (a template).</summary>
    public SceneObject(string name) : this(name, null) { }

    internal SceneObject(string name, Scene? scene)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Scene = scene;
        _activeInHierarchy = true;
    }

    /// <summary>The object's name; not unique.</summary>
    public string Name { get; set; }

    /// <summary>A designer tag such as "Player" or "Enemy"; empty for none.</summary>
    public string Tag { get; set; } = "";

    /// <summary>The layer, 0 to 31, that cameras and queries filter by.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes (physics keeps its filters in step).</summary>
    public event Action<SceneObject>? LayerChanged;

    /// <summary>The scene the object lives in, or null for a template.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The parent object, or null at the root.</summary>
    public SceneObject? Parent => _parent;

    /// <summary>The children in sibling order.</summary>
    public IReadOnlyList<SceneObject> Children => _children;

    /// <summary>How many children the object has.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True once the object has been destroyed; a destroyed object must not be used.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while a destroy is queued or done: the object leaves at the end of the frame.</summary>
    public bool IsDestroyQueued { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>
    /// True when the object exists: not null, not destroyed and not retired to its scene's pool. Use it before touching
    /// a kept reference.
    /// </summary>
    public static bool Exists(SceneObject? obj) => obj is not null && !obj.IsDestroyed && obj.Spawn is not { InPool: true };

    /// <summary>The pooled copy of a template this object belongs to, or null.</summary>
    internal PooledSpawn? Spawn { get; set; }

    /// <summary>The child at <paramref name="index"/> in sibling order.</summary>
    public SceneObject GetChild(int index) => _children[index];

    /// <summary>The position among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get
        {
            var list = SiblingList;
            return list is null ? 0 : list.IndexOf(this);
        }
        set
        {
            var list = SiblingList ?? throw new InvalidOperationException("A template root has no siblings.");
            int old = list.IndexOf(this);
            int target = Math.Clamp(value, 0, list.Count - 1);
            if (old == target) return;
            list.RemoveAt(old);
            list.Insert(target, this);
        }
    }

    private List<SceneObject>? SiblingList => _parent is not null ? _parent._children : Scene?.RootList;

    /// <summary>Finds a direct child by name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].Name == name) return _children[i];
        return null;
    }

    /// <summary>Finds a descendant by a path of child names separated by '/', or null.</summary>
    public SceneObject? FindPath(string path)
    {
        // Walked over spans: a look-up made in play (a head found at the first look-at pass) allocates nothing.
        SceneObject? current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.IsEmpty) continue;
            current = current.FindChild(part);
            if (current is null) return null;
        }
        return current;
    }

    private SceneObject? FindChild(ReadOnlySpan<char> name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (name.SequenceEqual(_children[i].Name)) return _children[i];
        return null;
    }

    /// <summary>The path of names from the root to this object, such as "House/Door1/Handle".</summary>
    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    /// <summary>
    /// Writes <see cref="Path"/> into <paramref name="destination"/>, so a log line made during play need not build the
    /// path string; false when it does not fit.
    /// </summary>
    public bool TryWritePath(Span<char> destination, out int written)
    {
        written = 0;
        int at = 0;
        if (_parent is not null)
        {
            if (!_parent.TryWritePath(destination, out at) || at >= destination.Length) return false;
            destination[at++] = '/';
        }
        if (!Name.AsSpan().TryCopyTo(destination[at..])) return false;
        written = at + Name.Length;
        return true;
    }

    /// <inheritdoc />
    public override string ToString() => Path;

    /// <summary>
    /// Sets the object's own active flag. Deactivating ends the routines of its components and of those below it and
    /// sends them the disable step; activating sends the creation step to components that never had it, then enable.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        bool now = _activeSelf && (_parent is null || _parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (Scene is { IsLive: true } scene)
        {
            if (now) scene.OnObjectActivated(this);
            else scene.OnObjectDeactivated(this);
        }
        for (int i = 0; i < _children.Count; i++)
            _children[i].RefreshActiveInHierarchy();
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of the given type, made with its parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds an already constructed component; it must not belong to another object.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.ObjectOrNull is not null)
            throw new ArgumentException("The component already belongs to an object.", nameof(component));
        if (IsDestroyed) throw new InvalidOperationException($"'{Path}' is destroyed; components cannot be added to it.");
        component.Attach(this);
        _components.Add(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    /// <summary>The first component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i])) return _components[i];
        return null;
    }

    /// <summary>True when the object has a component of type <typeparamref name="T"/>; gives it.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) results.Add(t);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it (depth first), or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object and below it.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < _children.Count; i++)
            _children[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or an ancestor, or null.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null for the scene root), at the end of its children.
    /// With <paramref name="keepWorldPose"/> it stays where it is in the world; otherwise its local pose is kept.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        if (parent is not null)
        {
            if (parent.Scene != Scene) throw new ArgumentException("The parent belongs to another scene.", nameof(parent));
            for (var p = parent; p is not null; p = p._parent)
                if (p == this) throw new ArgumentException("An object cannot become a child of itself or its descendants.", nameof(parent));
        }
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        SiblingList?.Remove(this);
        _parent = parent;
        if (parent is not null) parent._children.Add(this);
        else Scene?.RootList.Add(this);

        if (keepWorldPose)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var ps = parent?.LossyScale ?? System.Numerics.Vector3.One;
            LocalScale = new System.Numerics.Vector3(
                ps.X != 0 ? worldScale.X / ps.X : worldScale.X,
                ps.Y != 0 ? worldScale.Y / ps.Y : worldScale.Y,
                ps.Z != 0 ? worldScale.Z / ps.Z : worldScale.Z);
        }
        MarkPoseChanged();
        ParentChanged?.Invoke(this);
        RefreshActiveInHierarchy();
    }

    /// <summary>Raised after the object was re-parented.</summary>
    public event Action<SceneObject>? ParentChanged;

    internal void DetachForDestroy()
    {
        // By reference: List.Remove would make the type's default equality comparer, in play, on the first destroy.
        if (SiblingList is { } list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (ReferenceEquals(list[i], this))
                {
                    list.RemoveAt(i);
                    break;
                }
            }
        }
        _parent = null;
    }

    internal void RecomputeActiveWithoutNotify()
    {
        _activeInHierarchy = _activeSelf && (_parent is null || _parent._activeInHierarchy);
        for (int i = 0; i < _children.Count; i++) _children[i].RecomputeActiveWithoutNotify();
    }

    internal void AddChildForBuild(SceneObject child)
    {
        child._parent = this;
        _children.Add(child);
    }

    internal void SetActiveSelfForBuild(bool active) => _activeSelf = active;

    internal void AddComponentForBuild(Component component) => _components.Add(component);

    /// <summary>
    /// Calls the operation <paramref name="operation"/> on every component of this object and of all objects below it
    /// that has one (with no parameter, or with one accepting <paramref name="argument"/>). No receiver is no error.
    /// </summary>
    public void SendMessageDownwards(string operation, object? argument = null)
    {
        if (IsDestroyed) return;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            var type = c.GetType();
            var invoker = argument is null ? OperationInvoker.FindAny(type, operation) : OperationInvoker.Find(type, operation, argument.GetType()) ?? OperationInvoker.Find(type, operation);
            invoker?.Invoke(c, argument);
        }
        for (int i = 0; i < _children.Count; i++) _children[i].SendMessageDownwards(operation, argument);
    }

    /// <summary>
    /// As <see cref="SendMessageDownwards(string, object?)"/> with a typed argument, allocating nothing for value
    /// types: receivers whose operation takes a <typeparamref name="T"/> get it; those whose operation takes none
    /// are called without it.
    /// </summary>
    public void SendMessageDownwards<T>(string operation, T argument)
    {
        if (typeof(T) == typeof(object))
        {
            SendMessageDownwards(operation, (object?)argument);
            return;
        }
        if (IsDestroyed) return;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            var type = c.GetType();
            if (OperationInvoker.Find(type, operation, typeof(T)) is { } typed) typed.Invoke(c, argument);
            else OperationInvoker.Find(type, operation)?.Invoke(c, null);
        }
        for (int i = 0; i < _children.Count; i++) _children[i].SendMessageDownwards(operation, argument);
    }
}
