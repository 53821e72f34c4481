using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.Navigation;

/// <summary>
/// The scene's navigation: bakes the mesh, carves the obstacles that are set to and moves the agents.
/// </summary>
/// <remarks>
/// The mesh is baked from <see cref="Geometry"/> (plain boxes and meshes given by the level loader or the
/// physics colliders) together with the boxes of every active <see cref="NavMeshSource"/>, on first need, when
/// <see cref="Bake()"/> is called, or ahead on a worker thread while a background load builds the scene (from the scene as
/// built, before its creation steps; a start step that moves level geometry calls <see cref="Bake()"/> again). In its late step, after the components' per-frame steps and routines,
/// the system applies obstacle changes and then steps every agent by the frame's scaled time, so agents stand
/// while the game is paused.
/// </remarks>
public sealed class NavigationSystem : SceneSystem
{
    private readonly NavCrowd _crowd = new();
    private readonly List<NavMeshAgent> _agents = [];
    private readonly List<NavObstacle> _obstacles = [];
    private readonly List<NavMeshSource> _sources = [];
    private readonly HashSet<NavObstacle> _unusableObstacles = [];
    private NavMesh? _mesh;

    /// <summary>The agent's size and abilities for the bake.</summary>
    public NavBuildSettings BuildSettings { get; set; } = new();

    /// <summary>Plain geometry baked along with the scene's <see cref="NavMeshSource"/> boxes.</summary>
    public NavGeometry Geometry { get; } = new();

    /// <summary>Whether the bake also takes the scene's static physics colliders as level geometry (on by default).</summary>
    public bool CollectColliders { get; set; } = true;

    /// <summary>The baked mesh; baked now if it was not yet.</summary>
    public NavMesh Mesh => _mesh ?? TakePrepared() ?? Bake();

    /// <summary>Whether a mesh has been baked (one baked ahead by the scene's load counts once it is used).</summary>
    public bool IsBaked => _mesh != null;

    /// <summary>The simulation of the scene's agents.</summary>
    public NavCrowd Crowd => _crowd;

    /// <summary>The agent components of the scene, disabled ones included, for the debug overlay.</summary>
    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>Bakes the mesh from <see cref="Geometry"/> and the scene's sources, replacing any earlier one.</summary>
    /// <remarks>Agents find their place on the new mesh at their next step; carving obstacles are cut again.</remarks>
    public NavMesh Bake()
    {
        var geometry = CollectGeometry(Scene, Geometry, CollectColliders, _sources);
        NavMesh mesh;
        try
        {
            mesh = NavMesh.Bake(geometry, BuildSettings);
        }
        catch (ArgumentException ex)
        {
            // The level's geometry cannot be baked (it spans too far): the scene runs without a walkable mesh.
            Scene.App.Log.Error($"Navigation mesh of '{Scene.Name}' cannot be baked: {ex.Message} The hunters cannot walk.");
            mesh = NavMesh.Bake(new NavGeometry(), BuildSettings);
        }
        return Use(mesh, geometry);
    }

    /// <summary>The geometry a bake of <paramref name="scene"/> reads now: <paramref name="extra"/>, the static colliders and the sources.</summary>
    internal static NavGeometry CollectGeometry(Scene scene, NavGeometry extra, bool colliders, List<NavMeshSource> scratch)
    {
        var geometry = new NavGeometry();
        geometry.Boxes.AddRange(extra.Boxes);
        geometry.Meshes.AddRange(extra.Meshes);
        if (colliders) NavColliderGeometry.Collect(scene, geometry);
        scratch.Clear();
        scene.FindObjectsOfType(scratch);
        foreach (var source in scratch)
            geometry.Add(source.WorldBox);
        scratch.Clear();
        DropUnusableBoxes(scene, geometry);
        return geometry;
    }

    // A mesh baked ahead by the load is used when the scene still asks for the bake it was made for.
    private NavMesh? TakePrepared()
    {
        if (Scene.PreparedNavigation is not { } prepared) return null;
        Scene.PreparedNavigation = null;
        bool same = CollectColliders && Geometry.Boxes.Count == 0 && Geometry.Meshes.Count == 0 && prepared.Settings == BuildSettings;
        return same ? Use(prepared.Mesh, prepared.Geometry) : null;
    }

    private NavMesh Use(NavMesh mesh, NavGeometry geometry)
    {
        _mesh = mesh;
        _crowd.Mesh = mesh;
        foreach (var obstacle in _obstacles)
            obstacle.CarvedMesh = null;
        Scene.App.Log.Info($"Navigation mesh of '{Scene.Name}': {mesh.LivePolygonCount} polygons from {geometry.Boxes.Count} boxes in {mesh.BakeTime.TotalMilliseconds:F1} ms.");
        return mesh;
    }

    // A box of no size or far outside the world (a zero scale, a stray size in level data) would stop the bake or
    // make it cover the whole world; it is left out with one line.
    private static void DropUnusableBoxes(Scene scene, NavGeometry geometry)
    {
        int dropped = 0;
        for (int i = geometry.Boxes.Count - 1; i >= 0; i--)
        {
            if (IsUsable(geometry.Boxes[i])) continue;
            geometry.Boxes.RemoveAt(i);
            dropped++;
        }
        if (dropped > 0)
            scene.App.Log.Warning($"Navigation mesh of '{scene.Name}': {dropped} box(es) of no size or outside the world (±{Scenes.LevelLimits.WorldExtent}) left out.");
    }

    private static bool IsUsable(NavBox b) =>
        b.HalfExtents.X > 0f && b.HalfExtents.Y > 0f && b.HalfExtents.Z > 0f && Within(b.HalfExtents) && Within(b.Center);

    private static bool Within(Vector3 v)
    {
        const float extent = Scenes.LevelLimits.WorldExtent;
        return MathF.Abs(v.X) <= extent && MathF.Abs(v.Y) <= extent && MathF.Abs(v.Z) <= extent;
    }

    /// <summary>Replaces <see cref="Geometry"/> with the given geometry and bakes.</summary>
    public NavMesh Bake(NavGeometry geometry)
    {
        ArgumentNullException.ThrowIfNull(geometry);
        Geometry.Boxes.Clear();
        Geometry.Meshes.Clear();
        Geometry.Boxes.AddRange(geometry.Boxes);
        Geometry.Meshes.AddRange(geometry.Meshes);
        return Bake();
    }

    /// <summary>The point of the mesh nearest to a position within a radius, if there is one.</summary>
    public bool FindNearestPoint(Vector3 position, float radius, out Vector3 point)
    {
        bool found = Mesh.FindNearestPoint(position, radius, out var hit);
        point = hit.Position;
        return found;
    }

    /// <summary>
    /// A path between two points over the mesh as the obstacles stand now (pending carves are applied first), as
    /// <see cref="NavMesh.FindPath"/> gives it.
    /// </summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 goal, Span<Vector3> corners, out int cornerCount)
    {
        var mesh = Mesh;
        for (int i = 0; i < _obstacles.Count; i++)
            UpdateCarve(_obstacles[i], mesh);
        return mesh.FindPath(start, goal, corners, out cornerCount);
    }

    internal void Register(NavMeshAgent agent)
    {
        if (_agents.Contains(agent))
            return;
        _agents.Add(agent);
        _crowd.Add(agent.Agent);
    }

    internal void Unregister(NavMeshAgent agent)
    {
        int at = _agents.IndexOf(agent);
        if (at < 0)
            return;
        _agents[at] = _agents[^1];
        _agents.RemoveAt(_agents.Count - 1);
        _crowd.Remove(agent.Agent);
    }

    internal void Register(NavObstacle obstacle)
    {
        if (!_obstacles.Contains(obstacle))
            _obstacles.Add(obstacle);
    }

    internal void Unregister(NavObstacle obstacle)
    {
        int at = _obstacles.IndexOf(obstacle);
        if (at < 0)
            return;
        Uncarve(obstacle);
        _obstacles[at] = _obstacles[^1];
        _obstacles.RemoveAt(_obstacles.Count - 1);
    }

    /// <inheritdoc/>
    protected internal override void LateUpdate()
    {
        if (_agents.Count == 0 && _obstacles.Count == 0)
            return;
        var mesh = Mesh;
        for (int i = 0; i < _obstacles.Count; i++)
            UpdateCarve(_obstacles[i], mesh);

        for (int i = 0; i < _agents.Count; i++)
        {
            if (_agents[i].IsActiveAndEnabled)
                _agents[i].BeforeStep();
        }

        _crowd.Step(Scene.App.Time.DeltaTime);
        for (int i = 0; i < _agents.Count; i++)
        {
            if (_agents[i].IsActiveAndEnabled)
                _agents[i].AfterStep();
        }
    }

    /// <inheritdoc/>
    protected internal override void OnSceneUnloaded()
    {
        _unusableObstacles.Clear();
        _agents.Clear();
        _obstacles.Clear();
    }

    private void UpdateCarve(NavObstacle obstacle, NavMesh mesh)
    {
        bool wanted = obstacle.Carving && obstacle.IsActiveAndEnabled;
        bool moved = obstacle.CarvedMesh != null && obstacle.CarvedPose != obstacle.Object.PoseVersion;
        if (obstacle.CarvedMesh != null && (!wanted || moved || obstacle.CarvedMesh != mesh))
            Uncarve(obstacle);
        if (wanted && obstacle.CarvedMesh == null)
        {
            var box = obstacle.WorldBox;
            if (!IsUsable(box))
            {
                // An obstacle of no size (a zero scale or size in level data) cuts nothing; said once.
                if (_unusableObstacles.Add(obstacle))
                    Scene.App.Log.Warning($"Navigation obstacle on '{obstacle.Object.Name}' has no size or lies outside the world; it cuts nothing.");
                return;
            }
            obstacle.Handle = mesh.AddObstacle(box);
            obstacle.CarvedMesh = mesh;
            obstacle.CarvedPose = obstacle.Object.PoseVersion;
        }
    }

    private static void Uncarve(NavObstacle obstacle)
    {
        obstacle.CarvedMesh?.RemoveObstacle(obstacle.Handle);
        obstacle.CarvedMesh = null;
    }
}

/// <summary>A navigation mesh baked ahead for a scene while it loaded, with what it was baked from.</summary>
internal sealed record PreparedNavMesh(NavMesh Mesh, NavGeometry Geometry, NavBuildSettings Settings);
