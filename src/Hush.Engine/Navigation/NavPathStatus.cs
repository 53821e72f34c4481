namespace Hush.Engine.Navigation;

/// <summary>How a path query ended.</summary>
public enum NavPathStatus
{
    /// <summary>No path: the start is not on the mesh.</summary>
    None,

    /// <summary>The path reaches the goal (or the mesh point nearest to it).</summary>
    Complete,

    /// <summary>The goal cannot be reached; the path leads to the reachable point nearest to it.</summary>
    Partial,
}

/// <summary>A point on a navigation mesh and the polygon it lies on.</summary>
/// <param name="Position">World position on the mesh's floor.</param>
/// <param name="Polygon">Index of the polygon in <see cref="NavMesh.Polygons"/>.</param>
public readonly record struct NavPoint(System.Numerics.Vector3 Position, int Polygon);
