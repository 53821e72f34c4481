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
public sealed class NavObstacle : NavBoxComponent
{
    [LevelField("Carving")] private bool _carving = true;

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

    private protected override bool IsWalkable => false;

    /// <inheritdoc/>
    protected internal override void OnEnable() => Scene.GetOrAddSystem<NavigationSystem>().Register(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Scene.GetOrAddSystem<NavigationSystem>().Unregister(this);
}
