namespace Hush.Engine.Core;

// Live sets of the components that are of a kind (an interface such as the immediate-mode handlers or the
// visibility listeners), so a system can walk them each frame without scanning every component of the scene.
public sealed partial class Scene
{
    private ComponentSet[] _componentSets = [];

    /// <summary>
    /// Every component of the scene that is a <typeparamref name="T"/>, active or not, in creation order; kept up to
    /// date as components are added, spawned and destroyed. Made on first use with one scan, then free to read.
    /// </summary>
    /// <remarks>
    /// A destroyed component leaves the set at the end of the frame it was destroyed in; until then it is still
    /// listed, so check <see cref="Component.IsActiveAndEnabled"/> before calling it. <see cref="ComponentSet.Version"/>
    /// changes whenever a component joins or leaves.
    /// </remarks>
    public ComponentSet<T> GetComponentSet<T>() where T : class
    {
        var sets = _componentSets;
        for (int i = 0; i < sets.Length; i++)
            if (sets[i] is ComponentSet<T> found) return found;
        var set = new ComponentSet<T>();
        for (int i = 0; i < _components.Count; i++)
            if (!_components[i].Destroyed) set.TryAdd(_components[i]);
        _componentSets = [.. sets, set];
        return set;
    }

    private void AddToComponentSets(Component c)
    {
        var sets = _componentSets;
        for (int i = 0; i < sets.Length; i++) sets[i].TryAdd(c);
    }

    private void RemoveDestroyedFromComponentSets()
    {
        var sets = _componentSets;
        for (int i = 0; i < sets.Length; i++) sets[i].RemoveDestroyed();
    }
}

/// <summary>The components of a scene that are of one kind; see <see cref="Scene.GetComponentSet{T}"/>.</summary>
public abstract class ComponentSet
{
    private protected readonly List<Component> _components = [];

    /// <summary>How many components are in the set.</summary>
    public int Count => _components.Count;

    /// <summary>Changes whenever a component joins or leaves the set.</summary>
    public int Version { get; private protected set; }

    /// <summary>The component at <paramref name="index"/>.</summary>
    public Component ComponentAt(int index) => _components[index];

    internal abstract void TryAdd(Component c);

    // A loop, not RemoveAll with a cached predicate: that static would be made on the first destroy in play.
    internal void RemoveDestroyed()
    {
        int write = 0;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.Destroyed) _components[write++] = c;
        }
        int removed = _components.Count - write;
        if (removed == 0) return;
        _components.RemoveRange(write, removed);
        Version++;
        OnRemoved();
    }

    private protected abstract void OnRemoved();
}

/// <summary>The components of a scene that are a <typeparamref name="T"/>, in creation order.</summary>
/// <typeparam name="T">The kind, usually an interface.</typeparam>
public sealed class ComponentSet<T> : ComponentSet where T : class
{
    private readonly List<T> _items = [];

    /// <summary>The component at <paramref name="index"/> as a <typeparamref name="T"/>.</summary>
    public T this[int index] => _items[index];

    internal override void TryAdd(Component c)
    {
        if (c is not T item) return;
        _components.Add(c);
        _items.Add(item);
        Version++;
    }

    private protected override void OnRemoved()
    {
        _items.Clear();
        for (int i = 0; i < _components.Count; i++) _items.Add((T)(object)_components[i]);
    }
}
