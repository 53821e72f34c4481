using System.Numerics;

namespace Hush.Engine.Navigation;

/// <summary>
/// An agent that walks a navigation mesh toward a destination: it plans a path, steers along it with limited
/// acceleration, brakes before the end, turns toward its motion and keeps on the mesh. Stepped by a
/// <see cref="NavCrowd"/>.
/// </summary>
/// <remarks>
/// Giving the same or a nearby destination every frame is cheap: the old corridor is extended or cut when the
/// new goal lies on or next to it, and a full search runs only when it no longer serves.
/// </remarks>
public sealed partial class NavAgent
{
    /// <summary>Destinations closer than this to the current one change nothing.</summary>
    public const float DestinationTolerance = 0.01f;

    /// <summary>
    /// How far inside its stopping distance an agent aims to halt (at most half that distance), so that an agent
    /// that has stopped is within it, not on its edge, whatever rounding and the pushes of neighbours do.
    /// </summary>
    public const float ArrivalMargin = 0.05f;

    private const int CornerCapacity = 32;

    private readonly Vector3[] _corners = new Vector3[CornerCapacity];
    private int _cornerCount;
    private int[] _corridor = new int[64];
    private int _corridorCount;
    private Vector3 _pathEnd;
    private NavPoint _location;
    private bool _onMesh;
    private bool _destinationDirty;
    private bool _needsPlan;
    private int _patches;
    private int _meshVersion;
    private Vector3 _position;
    private Vector3 _velocity;
    private Vector3 _desiredVelocity;
    private bool _enabled = true;
    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _angularSpeed = 120f;
    private float _stoppingDistance;
    private float _radius = 0.3f;

    /// <summary>Creates an agent standing at a position; it is placed on the mesh at its first step.</summary>
    public NavAgent(Vector3 position) => _position = position;

    /// <summary>The crowd that steps this agent, if any.</summary>
    public NavCrowd? Crowd { get; internal set; }

    /// <summary>Top speed in metres per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = NonNegative(value, nameof(Speed));
    }

    /// <summary>Largest change of velocity per second, for starting, braking and turning the motion.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = NonNegative(value, nameof(Acceleration));
    }

    /// <summary>How fast the agent turns to face its motion, in degrees per second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = NonNegative(value, nameof(AngularSpeed));
    }

    /// <summary>The agent stops within this distance of the end of its path (see <see cref="ArrivalMargin"/>).</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = NonNegative(value, nameof(StoppingDistance));
    }

    /// <summary>Whether the agent slows down ahead of the stop, so that it halts at the stopping distance.</summary>
    /// <remarks>Without it the agent arrives at full speed and brakes only once within the stopping distance.</remarks>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Radius used to keep agents apart.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = NonNegative(value, nameof(Radius));
    }

    /// <summary>
    /// A disabled agent stands where it is and reports no velocity. Enabling it again resumes from rest at its
    /// position, toward the destination it had.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            _velocity = Vector3.Zero;
            _desiredVelocity = Vector3.Zero;
            if (value)
                _needsPlan = HasDestination;
        }
    }

    /// <summary>The agent's position: on the mesh once it has been placed there.</summary>
    public Vector3 Position => _position;

    /// <summary>The agent's current velocity; zero while disabled.</summary>
    public Vector3 Velocity => _enabled ? _velocity : Vector3.Zero;

    /// <summary>The velocity the agent steers toward this step.</summary>
    public Vector3 DesiredVelocity => _enabled ? _desiredVelocity : Vector3.Zero;

    /// <summary>Facing about the vertical axis in degrees; 0 faces +z, positive turns toward +x.</summary>
    public float Yaw { get; private set; }

    /// <summary>The facing as a rotation about the vertical axis.</summary>
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * (MathF.PI / 180f));

    /// <summary>The destination last given.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>Whether a destination is set.</summary>
    public bool HasDestination { get; private set; }

    /// <summary>Whether the agent holds a path (its corners are <see cref="Path"/>).</summary>
    public bool HasPath => _corridorCount > 0;

    /// <summary>Whether the path reaches the destination or only the reachable point nearest to it.</summary>
    public NavPathStatus PathStatus { get; private set; }

    /// <summary>The point the path ends at: the destination, or the nearest point the agent can reach.</summary>
    public Vector3 PathEnd => _pathEnd;

    /// <summary>Whether a destination was given that the agent has not planned for yet (it plans at its next step).</summary>
    public bool PathPending => HasDestination && (_destinationDirty || _needsPlan);

    /// <summary>Length of the rest of the path; 0 without one.</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>The corners of the path still ahead, from the agent's position to the end, for debug drawing.</summary>
    public ReadOnlySpan<Vector3> Path => _corners.AsSpan(0, _cornerCount);

    /// <summary>Whether the agent found the mesh under it.</summary>
    public bool IsOnMesh => _onMesh;

    /// <summary>How many full path searches this agent has run; patches of the old path do not count.</summary>
    public int PlanCount { get; private set; }

    /// <summary>Gives the agent a destination; a nearby one (within <see cref="DestinationTolerance"/>) changes nothing.</summary>
    public void SetDestination(Vector3 destination)
    {
        if (!float.IsFinite(destination.X) || !float.IsFinite(destination.Y) || !float.IsFinite(destination.Z))
            throw new ArgumentOutOfRangeException(nameof(destination), destination, "Give a finite destination.");
        if (HasDestination && Vector3.DistanceSquared(destination, Destination) <= DestinationTolerance * DestinationTolerance)
            return;
        Destination = destination;
        HasDestination = true;
        _destinationDirty = true;
    }

    /// <summary>Drops the destination and the path; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        HasDestination = false;
        _destinationDirty = false;
        _needsPlan = false;
        _corridorCount = 0;
        _cornerCount = 0;
        RemainingDistance = 0f;
        PathStatus = NavPathStatus.None;
    }

    /// <summary>Moves the agent at once to a position (placed on the mesh at the next step), from rest.</summary>
    public void Warp(Vector3 position)
    {
        _position = position;
        _velocity = Vector3.Zero;
        _desiredVelocity = Vector3.Zero;
        _onMesh = false;
        _needsPlan = HasDestination;
    }

    private static float NonNegative(float value, string name) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "Use a finite value of 0 or more.");
}
