using System.Numerics;

namespace Hush.Engine.Navigation;

public sealed partial class NavAgent
{
    // Corridor patches before a fresh search, so that a path bent by many patches gets straightened again.
    private const int MaxPatches = 24;

    // How fast the agent's height follows the floor; smooths the climb over stair steps.
    private const float HeightFollowRate = 15f;
    private const float HeightSettled = 1e-4f;

    // Motion slower than this does not turn the agent.
    private const float TurnSpeedThreshold = 0.05f;

    /// <summary>Places the agent, keeps its corridor valid and works out the velocity it wants this step.</summary>
    internal void Prepare(NavMesh mesh)
    {
        _desiredVelocity = Vector3.Zero;

        // Carving re-cuts polygons and reuses their numbers, so after a change the agent finds its place anew.
        if (!_onMesh || _meshVersion != mesh.Version)
        {
            if (!mesh.FindNearestPoint(_position, NavMesh.StartSearchRadius, out _location))
            {
                _onMesh = false;
                return;
            }

            if (!_onMesh)
                _position = _location.Position;
            _onMesh = true;
            _needsPlan |= HasDestination;
        }

        if (_meshVersion != mesh.Version)
        {
            _meshVersion = mesh.Version;
            _needsPlan |= HasDestination;
        }

        if (_destinationDirty)
        {
            _destinationDirty = false;
            if (!_needsPlan)
                PatchGoal(mesh);
        }

        if (_needsPlan)
            Plan(mesh);
        if (_corridorCount == 0)
        {
            _cornerCount = 0;
            RemainingDistance = 0f;
            return;
        }

        FollowStart(mesh);
        _cornerCount = mesh.StringPull(_location.Position, _pathEnd, _corridor.AsSpan(0, _corridorCount), _corners);
        RemainingDistance = MeasureRemaining();
        _desiredVelocity = Steer();
    }

    // A new goal on or next to the old corridor only moves the corridor's end.
    private void PatchGoal(NavMesh mesh)
    {
        if (_corridorCount == 0 || PathStatus != NavPathStatus.Complete || _patches >= MaxPatches
            || !mesh.FindNearestPoint(Destination, NavMesh.GoalSearchRadius, out var goal))
        {
            _needsPlan = true;
            return;
        }

        int last = _corridor[_corridorCount - 1];
        if (goal.Polygon != last)
        {
            int at = Array.IndexOf(_corridor, goal.Polygon, 0, _corridorCount);
            if (at >= 0)
            {
                _corridorCount = at + 1;
            }
            else if (mesh.AreNeighbors(last, goal.Polygon))
            {
                if (_corridorCount == _corridor.Length)
                    Array.Resize(ref _corridor, _corridor.Length * 2);
                _corridor[_corridorCount++] = goal.Polygon;
            }
            else
            {
                _needsPlan = true;
                return;
            }

            _patches++;
        }

        _pathEnd = goal.Position;
    }

    private void Plan(NavMesh mesh)
    {
        _needsPlan = false;
        _patches = 0;
        PlanCount++;
        PathStatus = mesh.PlanCorridor(_location, Destination, ref _corridor, out _corridorCount, out _pathEnd);
    }

    // Drops the polygons behind the agent; re-plans when it strayed off the corridor.
    private void FollowStart(NavMesh mesh)
    {
        int here = _location.Polygon;
        if (_corridor[0] == here)
            return;
        int at = Array.IndexOf(_corridor, here, 1, _corridorCount - 1);
        if (at > 0)
        {
            Array.Copy(_corridor, at, _corridor, 0, _corridorCount - at);
            _corridorCount -= at;
            return;
        }

        if (mesh.AreNeighbors(here, _corridor[0]))
        {
            if (_corridorCount == _corridor.Length)
                Array.Resize(ref _corridor, _corridor.Length * 2);
            Array.Copy(_corridor, 0, _corridor, 1, _corridorCount);
            _corridor[0] = here;
            _corridorCount++;
            return;
        }

        Plan(mesh);
    }

    private float MeasureRemaining()
    {
        float length = 0f;
        for (int i = 1; i < _cornerCount; i++)
            length += Vector3.Distance(_corners[i - 1], _corners[i]);
        if (_cornerCount == CornerCapacity)
            length += Vector3.Distance(_corners[_cornerCount - 1], _pathEnd);
        return length;
    }

    // Where the agent aims to halt: a little inside its stopping distance.
    private float StopAt => _stoppingDistance - MathF.Min(ArrivalMargin, _stoppingDistance * 0.5f);

    private Vector3 Steer()
    {
        float stopAt = StopAt;
        if (RemainingDistance <= stopAt || _cornerCount < 2)
            return Vector3.Zero;
        var toCorner = Vector3.Zero;
        for (int i = 1; i < _cornerCount; i++)
        {
            toCorner = _corners[i] - _location.Position;
            toCorner.Y = 0f;
            if (toCorner.LengthSquared() > 1e-6f)
                break;
        }

        float length = toCorner.Length();
        if (length < 1e-3f)
            return Vector3.Zero;

        // Run past the end while braking: finish the stop rather than turn on the spot and come back at once.
        if (_cornerCount == 2 && Vector3.Dot(toCorner, _velocity with { Y = 0f }) < 0f)
            return Vector3.Zero;
        float speed = _speed;
        if (AutoBraking)
            speed = MathF.Min(speed, MathF.Sqrt(2f * _acceleration * (RemainingDistance - stopAt)));
        return toCorner * (speed / length);
    }

    /// <summary>
    /// Adds a push away from neighbours to the wanted velocity: <paramref name="push"/> points away from them,
    /// <paramref name="ahead"/> grows with neighbours in the way and turns the agent to its right around them.
    /// </summary>
    internal void AddSeparation(Vector3 push, float ahead)
    {
        if (_desiredVelocity.LengthSquared() < 1e-6f)
            return;
        var right = Vector3.Normalize(new Vector3(_desiredVelocity.Z, 0f, -_desiredVelocity.X));
        var velocity = _desiredVelocity + (push + right * ahead) * _speed;
        velocity.Y = 0f;
        float length = velocity.Length();
        _desiredVelocity = length > _speed ? velocity * (_speed / length) : velocity;
    }

    /// <summary>Accelerates toward the wanted velocity, moves along the mesh and turns toward the motion.</summary>
    internal void Move(NavMesh mesh, float deltaTime)
    {
        if (!_onMesh || deltaTime <= 0f)
            return;
        var change = _desiredVelocity - _velocity;
        change.Y = 0f;
        float maxChange = _acceleration * deltaTime;
        float changeLength = change.Length();
        var velocity = _velocity with { Y = 0f };
        velocity += changeLength > maxChange ? change * (maxChange / changeLength) : change;

        var before = _location.Position;
        if (velocity.LengthSquared() > 1e-8f)
            _location = mesh.MoveAlongSurface(_location, before + velocity * deltaTime);

        // The velocity is what the mesh let through, so pressing against a wall does not read as walking.
        var moved = _location.Position - before;
        float previousY = _position.Y;
        float floorY = _location.Position.Y;
        float y = previousY + (floorY - previousY) * MathF.Min(1f, deltaTime * HeightFollowRate);
        // Settles on the floor: followed for ever, the last tenth of a millimetre shrinks into denormal numbers.
        if (MathF.Abs(floorY - y) < HeightSettled) y = floorY;
        _position = new Vector3(_location.Position.X, y, _location.Position.Z);
        _velocity = new Vector3(moved.X / deltaTime, (y - previousY) / deltaTime, moved.Z / deltaTime);
        Turn(deltaTime);
    }

    /// <summary>Pushes the agent out of an overlap along the mesh.</summary>
    internal void Nudge(NavMesh mesh, Vector3 offset)
    {
        if (!_onMesh)
            return;
        _location = mesh.MoveAlongSurface(_location, _location.Position + offset);
        _position = new Vector3(_location.Position.X, _position.Y, _location.Position.Z);
    }

    private void Turn(float deltaTime)
    {
        float planSpeedSquared = _velocity.X * _velocity.X + _velocity.Z * _velocity.Z;
        if (planSpeedSquared < TurnSpeedThreshold * TurnSpeedThreshold)
            return;
        float target = MathF.Atan2(_velocity.X, _velocity.Z) * (180f / MathF.PI);
        float delta = target - Yaw;
        delta -= 360f * MathF.Floor((delta + 180f) / 360f);
        float step = _angularSpeed * deltaTime;
        Yaw += Math.Clamp(delta, -step, step);
        Yaw -= 360f * MathF.Floor((Yaw + 180f) / 360f);
    }

    /// <summary>Sets the facing, for an agent whose object was turned from outside.</summary>
    public void SetYaw(float degrees)
    {
        if (!float.IsFinite(degrees))
            throw new ArgumentOutOfRangeException(nameof(degrees), degrees, "Give a finite angle.");
        Yaw = degrees;
    }
}
