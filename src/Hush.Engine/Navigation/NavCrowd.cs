using System.Numerics;

namespace Hush.Engine.Navigation;

/// <summary>Steps a set of agents on one mesh, and keeps them from walking through each other.</summary>
/// <remarks>
/// Each step first plans and steers every enabled agent, lets one of two agents that block each other give way,
/// then adds a push away from close neighbours, then moves them and finally separates any that still overlap.
/// Disabled agents stand and are walked around. Two agents that meet face to face where they cannot pass (a
/// doorway), or an agent that cannot reach its goal past one standing there, stay stuck for a moment; then one of
/// them steps back and aside until the other has gone by: a standing agent for a walking one, and of two walking
/// agents the one that gave way less often.
/// </remarks>
public sealed class NavCrowd
{
    // Agents farther apart than their radii plus this gap do not push each other.
    private const float SeparationGap = 0.4f;

    // Agents whose heights differ more than this are on different floors.
    private const float SameFloorHeight = 1f;

    // Seconds of almost no headway, with a neighbour in front, before one of the two gives way.
    private const float BlockedBeforeGivingWay = 0.6f;

    // Headway below this share of the wanted speed counts as blocked.
    private const float BlockedHeadway = 0.25f;

    // The longest an agent steps aside before it tries its own way again.
    private const float GiveWaySeconds = 2f;

    // Share of its top speed at which an agent steps aside.
    private const float GiveWaySpeed = 0.75f;

    private readonly List<NavAgent> _agents = [];

    /// <summary>Creates a crowd on a mesh; without one, agents stand until a mesh is given.</summary>
    public NavCrowd(NavMesh? mesh = null) => Mesh = mesh;

    /// <summary>The mesh the agents walk; replacing it makes every agent find its place again.</summary>
    public NavMesh? Mesh
    {
        get;
        set
        {
            if (ReferenceEquals(field, value))
                return;
            field = value;
            foreach (var agent in _agents)
                agent.Warp(agent.Position);
        }
    }

    /// <summary>The agents of this crowd.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Adds an agent; it must not belong to another crowd.</summary>
    public void Add(NavAgent agent)
    {
        ArgumentNullException.ThrowIfNull(agent);
        if (agent.Crowd != null)
            throw new ArgumentException("The agent already belongs to a crowd; remove it there first.", nameof(agent));
        agent.Crowd = this;
        _agents.Add(agent);
    }

    /// <summary>Removes an agent; false if it was not in this crowd.</summary>
    public bool Remove(NavAgent agent)
    {
        ArgumentNullException.ThrowIfNull(agent);
        int at = _agents.IndexOf(agent);
        if (at < 0)
            return false;
        _agents[at] = _agents[^1];
        _agents.RemoveAt(_agents.Count - 1);
        agent.Crowd = null;
        return true;
    }

    /// <summary>Advances every agent by a time step in seconds.</summary>
    public void Step(float deltaTime)
    {
        if (!(deltaTime >= 0f) || float.IsInfinity(deltaTime))
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Use a finite step of 0 or more.");
        var mesh = Mesh;
        if (mesh == null)
            return;
        var agents = _agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (!agent.Enabled)
                continue;
            agent.Prepare(mesh);
            agent.PathHeading = agent.DesiredVelocity;
            agent.StepStart = agent.Position;
        }

        GiveWay(deltaTime);
        Separate();
        for (int i = 0; i < agents.Count; i++)
        {
            if (agents[i].Enabled)
                agents[i].Move(mesh, deltaTime);
        }

        ResolveOverlaps(mesh);
        MeasureHeadway(deltaTime);
    }

    private void GiveWay(float deltaTime)
    {
        var agents = _agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (!agent.Enabled)
            {
                agent.StopGivingWay();
                continue;
            }

            if (agent.IsGivingWay)
            {
                agent.GiveWayLeft -= deltaTime;
                var other = agent.GiveWayTo;
                if (other == null || !other.IsOnMesh || HasPassed(agent, other))
                    agent.StopGivingWay();
                else
                    agent.SetGiveWayVelocity(StepAside(agent, other));
                continue;
            }

            if (agent.BlockedTime < BlockedBeforeGivingWay)
                continue;
            int j = BlockerInFront(i);
            if (j < 0)
                continue;
            var blocker = agents[j];
            NavAgent yielder;
            if (blocker.PathHeading.LengthSquared() < 1e-2f)
                yielder = blocker; // it stands where this one wants to go: it steps aside
            else if (blocker.BlockedTime <= 0f || blocker.IsGivingWay)
                continue; // it is getting on, or already making room
            else if (blocker.GiveWays != agent.GiveWays)
                yielder = blocker.GiveWays < agent.GiveWays ? blocker : agent;
            else
                yielder = j > i ? blocker : agent;

            var passer = yielder == agent ? blocker : agent;
            yielder.GiveWayTo = passer;
            yielder.GiveWayLeft = GiveWaySeconds;
            yielder.GiveWays++;
            agent.BlockedTime = 0f;
            blocker.BlockedTime = 0f;
            yielder.SetGiveWayVelocity(StepAside(yielder, passer));
        }
    }

    // The nearest enabled neighbour close ahead of an agent on its path, or -1.
    private int BlockerInFront(int i)
    {
        var agents = _agents;
        var agent = agents[i];
        var heading = agent.PathHeading with { Y = 0f };
        float headingLength = heading.Length();
        if (headingLength < 1e-3f)
            return -1;
        int found = -1;
        float nearest = float.MaxValue;
        for (int j = 0; j < agents.Count; j++)
        {
            var other = agents[j];
            if (j == i || !other.Enabled || !other.IsOnMesh)
                continue;
            var toOther = other.Position - agent.Position;
            if (MathF.Abs(toOther.Y) > SameFloorHeight)
                continue;
            toOther.Y = 0f;
            float distance = toOther.Length();
            if (distance >= agent.Radius + other.Radius + SeparationGap || distance < 1e-5f || distance >= nearest)
                continue;
            if (Vector3.Dot(toOther, heading) / (distance * headingLength) > 0.3f)
            {
                found = j;
                nearest = distance;
            }
        }

        return found;
    }

    // Back away from the passer and out of its line, on the side the agent already leans to.
    private static Vector3 StepAside(NavAgent agent, NavAgent passer)
    {
        var away = agent.Position - passer.Position;
        away.Y = 0f;
        var line = passer.PathHeading with { Y = 0f };
        line = line.LengthSquared() > 1e-6f ? Vector3.Normalize(line) : Vector3.Zero;
        if (away.LengthSquared() < 1e-8f)
            away = -line;
        if (away.LengthSquared() < 1e-8f)
            away = Vector3.UnitX;
        away = Vector3.Normalize(away);
        if (line == Vector3.Zero)
            line = -away;
        var side = away - line * Vector3.Dot(away, line);
        side = side.LengthSquared() > 1e-4f ? Vector3.Normalize(side) : new Vector3(line.Z, 0f, -line.X);
        return Vector3.Normalize(away + side) * (agent.Speed * GiveWaySpeed);
    }

    // The passer has gone by: it is clear of the agent and no longer on the agent's way.
    private static bool HasPassed(NavAgent agent, NavAgent passer)
    {
        var toPasser = passer.Position - agent.Position;
        toPasser.Y = 0f;
        if (toPasser.Length() < agent.Radius + passer.Radius + SeparationGap + 0.2f)
            return false;
        var heading = agent.PathHeading with { Y = 0f };
        return heading.LengthSquared() < 1e-6f || Vector3.Dot(toPasser, heading) <= 0f;
    }

    // Headway along the path this step: an agent that wants to walk but hardly gets on counts as blocked.
    private void MeasureHeadway(float deltaTime)
    {
        if (deltaTime <= 0f)
            return;
        var agents = _agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            var heading = agent.PathHeading with { Y = 0f };
            float speed = heading.Length();
            if (!agent.Enabled || agent.IsGivingWay || speed < 0.1f)
            {
                agent.BlockedTime = 0f;
                continue;
            }

            var moved = agent.Position - agent.StepStart;
            float headway = (moved.X * heading.X + moved.Z * heading.Z) / (speed * deltaTime);
            agent.BlockedTime = headway < BlockedHeadway * speed ? agent.BlockedTime + deltaTime : 0f;
        }
    }

    private void Separate()
    {
        var agents = _agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (!agent.Enabled)
                continue;
            var push = Vector3.Zero;
            float ahead = 0f;
            var heading = agent.DesiredVelocity;
            float headingLength = heading.Length();
            for (int j = 0; j < agents.Count; j++)
            {
                var other = agents[j];
                if (i == j || !other.IsOnMesh)
                    continue;
                var away = agent.Position - other.Position;
                if (MathF.Abs(away.Y) > SameFloorHeight)
                    continue;
                away.Y = 0f;
                float range = agent.Radius + other.Radius + SeparationGap;
                float distance = away.Length();
                if (distance >= range || distance < 1e-5f)
                    continue;
                float weight = (range - distance) / range;
                push += away * (weight / distance);

                // A neighbour in front, near the line of travel, is walked around rather than pushed.
                if (headingLength > 1e-3f)
                {
                    float along = -Vector3.Dot(away, heading) / (headingLength * distance);
                    if (along > 0.5f)
                        ahead += weight * along;
                }
            }

            agent.AddSeparation(push, ahead);
        }
    }

    private void ResolveOverlaps(NavMesh mesh)
    {
        var agents = _agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.IsOnMesh)
                continue;
            for (int j = i + 1; j < agents.Count; j++)
            {
                var b = agents[j];
                if (!b.IsOnMesh || (!a.Enabled && !b.Enabled))
                    continue;
                var away = a.Position - b.Position;
                if (MathF.Abs(away.Y) > SameFloorHeight)
                    continue;
                away.Y = 0f;
                float minimum = a.Radius + b.Radius;
                float distance = away.Length();
                if (distance >= minimum)
                    continue;

                // Coincident agents part along a fixed axis chosen by their order, so the result is repeatable.
                var normal = distance > 1e-5f ? away / distance : new Vector3((i & 1) == 0 ? 1f : -1f, 0f, 0f);
                float overlap = minimum - distance;
                if (a.Enabled && b.Enabled)
                {
                    a.Nudge(mesh, normal * (overlap * 0.5f));
                    b.Nudge(mesh, -normal * (overlap * 0.5f));
                }
                else if (a.Enabled)
                {
                    a.Nudge(mesh, normal * overlap);
                }
                else
                {
                    b.Nudge(mesh, -normal * overlap);
                }
            }
        }
    }
}
