namespace Hush.Engine.Navigation;

/// <summary>Steps a set of agents on one mesh, and keeps them from walking through each other.</summary>
/// <remarks>
/// Each step first plans and steers every enabled agent, then adds a push away from close neighbours, then
/// moves them and finally separates any that still overlap. Disabled agents stand and are walked around.
/// </remarks>
public sealed class NavCrowd
{
    // Agents farther apart than their radii plus this gap do not push each other.
    private const float SeparationGap = 0.4f;

    // Agents whose heights differ more than this are on different floors.
    private const float SameFloorHeight = 1f;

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
            if (agents[i].Enabled)
                agents[i].Prepare(mesh);
        }

        Separate();
        for (int i = 0; i < agents.Count; i++)
        {
            if (agents[i].Enabled)
                agents[i].Move(mesh, deltaTime);
        }

        ResolveOverlaps(mesh);
    }

    private void Separate()
    {
        var agents = _agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (!agent.Enabled)
                continue;
            var push = System.Numerics.Vector3.Zero;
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
                    float along = -System.Numerics.Vector3.Dot(away, heading) / (headingLength * distance);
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
                var normal = distance > 1e-5f ? away / distance : new System.Numerics.Vector3((i & 1) == 0 ? 1f : -1f, 0f, 0f);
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
