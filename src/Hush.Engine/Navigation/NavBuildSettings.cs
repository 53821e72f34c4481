namespace Hush.Engine.Navigation;

/// <summary>The agent's size and abilities that a navigation bake is made for.</summary>
public sealed record class NavBuildSettings
{
    /// <summary>Radius of the agent: the mesh keeps at least this far from walls and ledges.</summary>
    public float AgentRadius { get; init; } = 0.3f;

    /// <summary>Height of the agent: ground under a lower ceiling is not walkable.</summary>
    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>The steepest walkable ground, in degrees from level.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>The highest step the agent climbs from one cell to the next.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>Edge length of a grid cell of the bake; smaller is finer and slower.</summary>
    public float CellSize { get; init; } = 0.1f;

    /// <summary>Largest side of a mesh polygon, in cells; bigger polygons mean fewer of them.</summary>
    public int MaxPolygonCells { get; init; } = 40;

    /// <summary>Throws if a setting is out of range.</summary>
    public void Validate()
    {
        if (!(AgentRadius >= 0f) || float.IsInfinity(AgentRadius))
            throw new ArgumentOutOfRangeException(nameof(AgentRadius), AgentRadius, "Use a radius of 0 or more.");
        if (!(AgentHeight > 0f) || float.IsInfinity(AgentHeight))
            throw new ArgumentOutOfRangeException(nameof(AgentHeight), AgentHeight, "Use a positive height.");
        if (!(MaxSlope >= 0f && MaxSlope < 90f))
            throw new ArgumentOutOfRangeException(nameof(MaxSlope), MaxSlope, "Use a slope from 0 to below 90 degrees.");
        if (!(StepHeight >= 0f) || float.IsInfinity(StepHeight))
            throw new ArgumentOutOfRangeException(nameof(StepHeight), StepHeight, "Use a step height of 0 or more.");
        if (!(CellSize >= 0.01f && CellSize <= 10f))
            throw new ArgumentOutOfRangeException(nameof(CellSize), CellSize, "Use a cell size from 0.01 to 10.");
        if (MaxPolygonCells < 1)
            throw new ArgumentOutOfRangeException(nameof(MaxPolygonCells), MaxPolygonCells, "Use 1 or more.");
    }
}
