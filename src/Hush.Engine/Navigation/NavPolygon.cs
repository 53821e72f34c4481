using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hush.Engine.Navigation;

/// <summary>One convex polygon of a navigation mesh: a rectangle in plan whose floor is a plane.</summary>
/// <remarks>Polygons of different floors may overlap in plan; each has its own height.</remarks>
public struct NavPolygon
{
    internal float HeightAtOrigin;
    internal float SlopeX;
    internal float SlopeZ;
    internal int GridX;
    internal int GridZ;
    internal int GridWidth;
    internal int GridDepth;
    internal int EdgeStart;
    internal int EdgeCount;
    internal int EdgeCapacity;

    /// <summary>Smallest world x of the polygon.</summary>
    public float MinX { get; internal set; }

    /// <summary>Smallest world z of the polygon.</summary>
    public float MinZ { get; internal set; }

    /// <summary>Largest world x of the polygon.</summary>
    public float MaxX { get; internal set; }

    /// <summary>Largest world z of the polygon.</summary>
    public float MaxZ { get; internal set; }

    /// <summary>False for a slot freed by carving; such a polygon is no part of the mesh.</summary>
    public bool IsAlive { get; internal set; }

    /// <summary>The floor height at a plan position (extrapolated outside the polygon).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float HeightAt(float x, float z) => HeightAtOrigin + SlopeX * x + SlopeZ * z;

    /// <summary>The polygon's point nearest in plan to <paramref name="position"/>, on its floor.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 ClosestPoint(Vector3 position)
    {
        float x = Math.Clamp(position.X, MinX, MaxX);
        float z = Math.Clamp(position.Z, MinZ, MaxZ);
        return new Vector3(x, HeightAt(x, z), z);
    }

    /// <summary>Whether a plan position lies inside the polygon or on its border.</summary>
    public readonly bool ContainsXZ(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    /// <summary>Writes the four corners, counter-clockwise seen from above, for drawing.</summary>
    public readonly void GetCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Give room for four corners.", nameof(corners));
        corners[0] = new Vector3(MinX, HeightAt(MinX, MinZ), MinZ);
        corners[1] = new Vector3(MinX, HeightAt(MinX, MaxZ), MaxZ);
        corners[2] = new Vector3(MaxX, HeightAt(MaxX, MaxZ), MaxZ);
        corners[3] = new Vector3(MaxX, HeightAt(MaxX, MinZ), MinZ);
    }

    /// <summary>The polygon's centre on its floor.</summary>
    public readonly Vector3 Center
    {
        get
        {
            float x = (MinX + MaxX) * 0.5f, z = (MinZ + MaxZ) * 0.5f;
            return new Vector3(x, HeightAt(x, z), z);
        }
    }
}

/// <summary>A shared edge (portal) from one polygon to a neighbour.</summary>
internal struct NavEdge
{
    public int Neighbor;

    /// <summary>Plan end points of the portal; A is the smaller coordinate along the side.</summary>
    public float AX, AZ, BX, BZ;

    /// <summary>Side of the polygon: 0 west, 1 north, 2 east, 3 south.</summary>
    public int Side;
}
