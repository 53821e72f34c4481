using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.Navigation;

/// <summary>
/// A box that carves the navigation mesh while <see cref="Carving"/> is set and the component is enabled: a
/// locked or barred door. Agents then route around it; clearing the flag reopens the way.
/// </summary>
/// <remarks>
/// The scene's <see cref="NavigationSystem"/> applies changes of the flag, of the enabled state and of the
/// object's pose once per frame, before the agents move; each change re-cuts only the polygons near the box.
/// </remarks>
public sealed class NavObstacle : Component
{
    [LevelField("Center")] private Vector3 _center;
    [LevelField("Size")] private Vector3 _size = Vector3.One;
    [LevelField("Carving")] private bool _carving = true;

    /// <summary>Centre of the box in the object's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => _center = value;
    }

    /// <summary>Full size of the box in the object's own space (scaled by the object).</summary>
    public Vector3 Size
    {
        get => _size;
        set => _size = value;
    }

    /// <summary>Whether the box carves the mesh now; may be switched at any time.</summary>
    public bool Carving
    {
        get => _carving;
        set => _carving = value;
    }

    internal int Handle;
    internal NavMesh? CarvedMesh;
    internal long CarvedPose;

    /// <summary>Whether the box is cut out of the mesh at the moment.</summary>
    public bool IsCarved => CarvedMesh != null;

    /// <summary>The box in world space.</summary>
    public NavBox WorldBox => NavSceneBox.FromObject(Object, _center, _size, walkable: false);

    /// <inheritdoc/>
    protected internal override void OnEnable() => Scene.GetOrAddSystem<NavigationSystem>().Register(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Scene.GetOrAddSystem<NavigationSystem>().Unregister(this);
}
