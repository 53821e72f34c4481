using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Hush.Engine.Core;

// Spawning copies of templates (or of live objects).
public sealed partial class Scene
{
    /// <summary>
    /// Spawns a copy of <paramref name="original"/> with its whole subtree, components and designer field values.
    /// References that point inside the original's subtree point into the copy; others are kept.
    /// The copy is placed under <paramref name="parent"/> (the root when null) at the given world pose, if any.
    /// Its components receive their creation and enable steps at once and start next frame.
    /// </summary>
    /// <remarks>
    /// Copies of a template (an object of no scene, as level data and <see cref="Scenes.SceneManager.TryGetTemplate"/>
    /// give them) are pooled: destroying one retires it at the end of the frame (disable and destruction steps, out of
    /// the scene) and a later spawn of the same template takes it back instead of building a new copy, with the
    /// template's pose, active flags and designer field values, and fresh creation, enable and start steps. So effects
    /// spawned every shot allocate nothing once the pool holds enough. A reference kept to a retired copy sees it
    /// as gone (<see cref="SceneObject.Exists"/> is false) until a spawn brings it back.
    /// </remarks>
    public SceneObject Instantiate(SceneObject original, Vector3? position = null, Quaternion? rotation = null, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException("Cannot copy a destroyed object.", nameof(original));
        if (parent is not null && parent.Scene != this) throw new ArgumentException("The parent belongs to another scene.", nameof(parent));
        if (original.Scene is null && TakeFromPool(original) is { } pooled)
        {
            Reuse(pooled, position, rotation, parent);
            return pooled.Root;
        }
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, parent, map);
        copy.RecomputeActiveWithoutNotify();
        PlaceCopy(copy, position ?? (parent is null ? original.Position : null), rotation ?? (parent is null ? original.Rotation : null));

        // Fields are copied after every object and component exists, so inner references can be remapped.
        foreach (var (from, to) in map)
            if (from is Component source) CopyFields(source, (Component)to, map);

        // The whole copy is built; now it comes to life, parents first.
        foreach (var (from, to) in map)
            if (to is Component c) OnComponentAdded(c, live: false);
        if (original.Scene is null) copy.Spawn = new PooledSpawn(original, copy, map);
        if (IsLive) ActivateTree(copy);
        return copy;
    }

    /// <summary>
    /// Spawns a copy of the object <paramref name="original"/> is on, as <see cref="Instantiate(SceneObject, Vector3?, Quaternion?, SceneObject?)"/>
    /// does, and returns the copy's component that matches <paramref name="original"/>. A component field set from a
    /// template in level data (<c>{ "template": "Bullet" }</c>) holds such an original.
    /// </summary>
    public T Instantiate<T>(T original, Vector3? position = null, Quaternion? rotation = null, SceneObject? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var source = original.Object;
        int index = 0;
        while (!ReferenceEquals(source.Components[index], original)) index++;
        // Components are copied in order, so the copy's component at the same place is the match.
        return (T)Instantiate(source, position, rotation, parent).Components[index];
    }

    private SceneObject CopyTree(SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        var obj = new SceneObject(source.Name, this) { Tag = source.Tag };
        obj.Layer = source.Layer;
        obj.SetActiveSelfForBuild(source.ActiveSelf);
        _objects.Add(obj);
        if (parent is null) _roots.Add(obj);
        else parent.AddChildForBuild(obj);
        obj.LocalPosition = source.LocalPosition;
        obj.LocalRotation = source.LocalRotation;
        obj.LocalScale = source.LocalScale;
        map[source] = obj;
        foreach (var c in source.Components)
        {
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.Attach(obj);
            cc.Enabled = c.Enabled;
            obj.AddComponentForBuild(cc);
            map[c] = cc;
        }
        foreach (var child in source.Children) CopyTree(child, obj, map);
        return obj;
    }

    private void OnComponentAdded(Component c, bool live)
    {
        _components.Add(c);
        if (ComponentTypeInfo.Get(c.GetType()).HasUpdate) _updatables.Add(c);
        AddToComponentSets(c);
        if (live && IsLive && c.Object.ActiveInHierarchy) CreateAndEnable(c);
    }

    /// <summary>Copies every designer field of <paramref name="source"/> into <paramref name="target"/>, remapping references found in <paramref name="map"/>.</summary>
    internal static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        foreach (var field in ComponentTypeInfo.Get(source.GetType()).Fields)
            field.SetValue(target, CopyValue(field.GetValue(source), map));
    }

    internal static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case string:
                return value;
            case Array array:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType:
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list) copy.Add(CopyValue(item, map));
                    return copy;
                }
        }
        var type = value.GetType();
        if (type.IsValueType || !type.IsDefined(typeof(SerializableAttribute), false)) return value;
        // A plain data record (a designer event, a database entry): copied by value, so copies never share it.
        var record = Activator.CreateInstance(type)!;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            f.SetValue(record, CopyValue(f.GetValue(value), map));
        return record;
    }
}
