using System.Numerics;

namespace Hush.Engine.Core;

// Pooled copies of templates: destroying one retires it, and the next spawn of its template takes it back.
public sealed partial class Scene
{
    private readonly Dictionary<SceneObject, Stack<PooledSpawn>> _pools = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many retired copies of <paramref name="template"/> wait to be spawned again.</summary>
    public int PooledCount(SceneObject template) => _pools.TryGetValue(template, out var pool) ? pool.Count : 0;

    /// <summary>How many retired copies of all templates wait to be spawned again (a long run watches it stay bounded).</summary>
    public int PooledTotal
    {
        get
        {
            int total = 0;
            foreach (var (_, pool) in _pools) total += pool.Count;
            return total;
        }
    }

    private PooledSpawn? TakeFromPool(SceneObject template) =>
        _pools.TryGetValue(template, out var pool) && pool.Count > 0 ? pool.Pop() : null;

    private void Reuse(PooledSpawn spawn, Vector3? position, Quaternion? rotation, SceneObject? parent)
    {
        spawn.InPool = false;
        var objects = spawn.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var (copy, source) = objects[i];
            copy.Name = source.Name;
            copy.Tag = source.Tag;
            copy.Layer = source.Layer;
            copy.SetActiveSelfForBuild(source.ActiveSelf);
            copy.LocalPosition = source.LocalPosition;
            copy.LocalRotation = source.LocalRotation;
            copy.LocalScale = source.LocalScale;
            copy.IsDestroyQueued = false;
            _objects.Add(copy);
        }
        var root = spawn.Root;
        if (parent is null) _roots.Add(root);
        else parent.AddChildForBuild(root);

        var components = spawn.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var (copy, source) = components[i];
            copy.Enabled = source.Enabled;
            FieldReset.Apply(source, copy, spawn.Map);
            OnComponentAdded(copy, live: false);
        }
        root.RecomputeActiveWithoutNotify();
        var template = spawn.Template;
        PlaceCopy(root, position ?? (parent is null ? template.Position : null), rotation ?? (parent is null ? template.Rotation : null));

        // Parents first, as a new copy comes to life; the list is in tree order.
        if (!IsLive) return;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].Copy.ActiveInHierarchy) OnObjectActivated(objects[i].Copy);
    }

    // At the end of the frame, in place of destroying it. False when the copy was taken apart and is destroyed instead.
    private bool Retire(PooledSpawn spawn)
    {
        var root = spawn.Root;
        var objects = spawn.Objects;
        for (int i = 1; i < objects.Count; i++)
        {
            if (objects[i].Copy.IsDestroyed || !Below(objects[i].Copy, root))
            {
                DetachSpawn(spawn);
                return false;
            }
        }
        root.SetActive(false);
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i].Copy;
            // Objects put below the copy after it was spawned are not the template's: they go for good.
            for (int c = 0; c < obj.ChildCount; c++)
                if (obj.GetChild(c).Spawn != spawn) Destroy(obj.GetChild(c));
        }
        var components = spawn.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i].Copy;
            Scheduler.StopAll(c);
            if (c.EnableNotified) { c.EnableNotified = false; SafeCall(c, "disable step", static x => x.OnDisable()); }
            if (c.Created) SafeCall(c, "destroy step", static x => x.OnDestroyed());
            c.Created = false;
            c.Started = false;
            _components.Remove(c);
            _updatables.Remove(c);
            _pendingStart.Remove(c);
        }
        root.DetachForDestroy();
        for (int i = 0; i < objects.Count; i++) _objects.Remove(objects[i].Copy);
        // A delayed destroy still pending for the retired copy must not end its next life.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            if (_delayedDestroys[i].Obj.Spawn == spawn) _delayedDestroys.RemoveAt(i);
        spawn.InPool = true;
        if (!_pools.TryGetValue(spawn.Template, out var pool)) _pools[spawn.Template] = pool = new Stack<PooledSpawn>();
        pool.Push(spawn);
        return true;
    }

    private static bool Below(SceneObject obj, SceneObject root)
    {
        for (var p = obj.Parent; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    // A copy that lost a piece is an ordinary object from now on.
    private static void DetachSpawn(PooledSpawn spawn)
    {
        for (int i = 0; i < spawn.Objects.Count; i++)
            if (spawn.Objects[i].Copy.Spawn == spawn) spawn.Objects[i].Copy.Spawn = null;
    }

    // The scene ends: pooled copies are gone with it.
    private void ClearPools()
    {
        foreach (var (_, pool) in _pools)
        {
            foreach (var spawn in pool)
            {
                foreach (var (copy, _) in spawn.Objects) copy.IsDestroyed = true;
                foreach (var (copy, _) in spawn.Components) copy.Destroyed = true;
            }
        }
        _pools.Clear();
    }
}

/// <summary>A copy of a template that may be retired to its scene's pool and spawned again.</summary>
internal sealed class PooledSpawn
{
    public PooledSpawn(SceneObject template, SceneObject root, Dictionary<object, object> map)
    {
        Template = template;
        Root = root;
        Map = map;
        // The map was filled in tree order, each object before its components.
        foreach (var (from, to) in map)
        {
            if (from is SceneObject source)
            {
                var copy = (SceneObject)to;
                copy.Spawn = this;
                Objects.Add((copy, source));
            }
            else
            {
                Components.Add(((Component)to, (Component)from));
            }
        }
    }

    public SceneObject Template { get; }

    public SceneObject Root { get; }

    /// <summary>Template objects and components to their copies, for references inside the copy.</summary>
    public Dictionary<object, object> Map { get; }

    public List<(SceneObject Copy, SceneObject Source)> Objects { get; } = [];

    public List<(Component Copy, Component Source)> Components { get; } = [];

    public bool InPool { get; set; }
}
