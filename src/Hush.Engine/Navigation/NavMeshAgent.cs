using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.Navigation;

/// <summary>
/// Walks its object over the scene's navigation mesh to a destination and turns it toward its motion.
/// </summary>
/// <remarks>
/// The scene's <see cref="NavigationSystem"/> moves every agent once per frame in its late step, after the
/// components' per-frame steps and routines, so a destination given during a frame is followed the same frame.
/// Disabling the component stands the agent still (its velocity reads zero; other agents walk around it);
/// enabling it again resumes from where its object is, from rest, toward the destination it had. Moving the
/// object from outside (a respawn) places the agent there.
/// </remarks>
public sealed class NavMeshAgent : Component
{
    [LevelField("Speed"), LevelRange(0, 100000)] private float _speed = 3.5f;
    [LevelField("Acceleration"), LevelRange(0, 100000)] private float _acceleration = 8f;
    [LevelField("AngularSpeed"), LevelRange(0, 100000)] private float _angularSpeed = 120f;
    [LevelField("StoppingDistance"), LevelRange(0, 20000)] private float _stoppingDistance;
    [LevelField("AutoBraking")] private bool _autoBraking = true;
    [LevelField("Radius"), LevelRange(0.0001, 20000)] private float _radius = 0.3f;
    [LevelField("BaseOffset"), LevelRange(-10000, 10000)] private float _baseOffset;

    /// <summary>Top speed in metres per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>Largest change of velocity per second.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = value;
    }

    /// <summary>How fast the object turns toward its motion, in degrees per second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = value;
    }

    /// <summary>The agent stops within this distance of the end of its path.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = value;
    }

    /// <summary>Whether the agent slows down ahead of the stop.</summary>
    public bool AutoBraking
    {
        get => _autoBraking;
        set => _autoBraking = value;
    }

    /// <summary>Radius that keeps agents apart.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = value;
    }

    /// <summary>Height of the object's origin above the mesh.</summary>
    public float BaseOffset
    {
        get => _baseOffset;
        set => _baseOffset = value;
    }

    private NavAgent? _agent;
    private NavigationSystem? _system;
    private long _writtenPose = long.MinValue;
    private Vector3 _writtenPosition;
    private float _writtenYaw;

    /// <summary>The agent's current velocity; zero while the component is disabled.</summary>
    public Vector3 Velocity => _agent != null && IsActiveAndEnabled ? _agent.Velocity : Vector3.Zero;

    /// <summary>The destination last given; the object's position before any.</summary>
    public Vector3 Destination => _agent is { HasDestination: true } ? _agent.Destination : Object.Position;

    /// <summary>Whether the agent holds a path; its corners are <see cref="Path"/>.</summary>
    public bool HasPath => _agent is { HasPath: true };

    /// <summary>Whether the path reaches the destination or only the nearest point the agent can reach.</summary>
    public NavPathStatus PathStatus => _agent?.PathStatus ?? NavPathStatus.None;

    /// <summary>Length of the rest of the path; 0 without one.</summary>
    public float RemainingDistance => _agent?.RemainingDistance ?? 0f;

    /// <summary>Where the path ends: the destination, or the reachable point nearest to it.</summary>
    public Vector3 PathEnd => _agent?.PathEnd ?? Object.Position;

    /// <summary>Whether the last destination given has not been planned for yet (the agents plan in the late step).</summary>
    public bool PathPending => _agent is { PathPending: true };

    /// <summary>The corners of the path still ahead, for the debug overlay.</summary>
    public ReadOnlySpan<Vector3> Path => _agent == null ? default : _agent.Path;

    /// <summary>The simulated agent behind this component.</summary>
    public NavAgent Agent => _agent ??= new NavAgent(Object.Position - Vector3.UnitY * _baseOffset);

    /// <summary>Gives the agent a destination; giving the same or a nearby one every frame is cheap.</summary>
    public void SetDestination(Vector3 destination) => Agent.SetDestination(destination);

    /// <summary>Drops the destination; the agent brakes to a stop.</summary>
    public void ResetPath() => _agent?.ResetPath();

    /// <summary>Moves the object and the agent at once to a position, from rest.</summary>
    public void Warp(Vector3 position)
    {
        Object.Position = position;
        Agent.Warp(position - Vector3.UnitY * _baseOffset);
        _writtenPose = Object.PoseVersion;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        _system ??= Scene.GetOrAddSystem<NavigationSystem>();
        _system.Register(this);
        Agent.Enabled = true;
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        if (_agent != null)
            _agent.Enabled = false;

        // A disabled agent stays in the crowd as something to walk around; one that left the scene does not.
        if (!Object.ActiveInHierarchy)
            _system?.Unregister(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroyed() => _system?.Unregister(this);

    /// <summary>Copies the designer settings into the agent and follows the object if it was moved from outside.</summary>
    internal void BeforeStep()
    {
        var agent = Agent;
        agent.Speed = MathF.Max(0f, _speed);
        agent.Acceleration = MathF.Max(0f, _acceleration);
        agent.AngularSpeed = MathF.Max(0f, _angularSpeed);
        agent.StoppingDistance = MathF.Max(0f, _stoppingDistance);
        agent.AutoBraking = _autoBraking;
        agent.Radius = MathF.Max(0f, _radius);
        if (Object.PoseVersion != _writtenPose)
        {
            // Only a move from outside places the agent anew; a turn alone keeps its motion.
            var position = Object.Position - Vector3.UnitY * _baseOffset;
            if (Vector3.DistanceSquared(position, _writtenPosition) > 1e-8f || !agent.IsOnMesh)
                agent.Warp(position);
            var forward = Object.Forward;
            if (forward.X * forward.X + forward.Z * forward.Z > 1e-8f)
                agent.SetYaw(MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg);
            _writtenPosition = agent.Position;
            _writtenYaw = agent.Yaw;
            _writtenPose = Object.PoseVersion;
        }
    }

    /// <summary>Writes the agent's new position and facing to the object when they changed.</summary>
    internal void AfterStep()
    {
        var agent = Agent;
        if (agent.Position == _writtenPosition && agent.Yaw == _writtenYaw)
            return;
        Object.SetPositionAndRotation(agent.Position + Vector3.UnitY * _baseOffset, agent.Rotation);
        _writtenPosition = agent.Position;
        _writtenYaw = agent.Yaw;
        _writtenPose = Object.PoseVersion;
    }
}
