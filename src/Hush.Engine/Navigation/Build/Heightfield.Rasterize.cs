using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hush.Engine.Navigation.Build;

internal sealed partial class Heightfield
{
    // A box axis this close to vertical makes an upright box, rasterized exactly; others are sampled.
    private const float UprightDot = 0.9999f;

    // Overlaps thinner than this do not claim a cell, so that a face lying on a cell border stays on its side.
    private const float OverlapSlack = 1e-4f;

    /// <summary>
    /// Room for the corners of one clipped piece. A triangle cut by a cell's four sides has at most
    /// 3 + 4 = 7 distinct corners; the rest is for repeated points.
    /// </summary>
    private const int ClipCapacity = 12;

    /// <summary>Rasterizes a box: every cell whose square it overlaps gets the box's vertical extent there.</summary>
    public void AddBox(in NavBox box)
    {
        var axes = new BoxAxes(Rotate(box.Rotation, Vector3.UnitX), Rotate(box.Rotation, Vector3.UnitY), Rotate(box.Rotation, Vector3.UnitZ));
        var half = box.HalfExtents;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(axes[i].Y) >= UprightDot)
            {
                AddUprightBox(box, axes[(i + 1) % 3], half[(i + 1) % 3], axes[(i + 2) % 3], half[(i + 2) % 3], half[i]);
                return;
            }
        }

        AddTiltedBox(box, axes, half);
    }

    // A box with one vertical axis: constant height over a rotated rectangle, tested per cell by separating axes.
    private void AddUprightBox(in NavBox box, Vector3 axisU, float halfU, Vector3 axisV, float halfV, float halfY)
    {
        var c = new Vector2(box.Center.X, box.Center.Z);
        var u = Vector2.Normalize(new Vector2(axisU.X, axisU.Z));
        var v = Vector2.Normalize(new Vector2(axisV.X, axisV.Z));
        float reachX = MathF.Abs(u.X) * halfU + MathF.Abs(v.X) * halfV;
        float reachZ = MathF.Abs(u.Y) * halfU + MathF.Abs(v.Y) * halfV;
        ColumnRange(c.X - reachX, c.X + reachX, OriginX, Width, out int x0, out int x1);
        ColumnRange(c.Y - reachZ, c.Y + reachZ, OriginZ, Depth, out int z0, out int z1);
        float bottom = box.Center.Y - halfY;
        float top = box.Center.Y + halfY;
        float halfCell = CellSize * 0.5f;
        float cellReachU = halfCell * (MathF.Abs(u.X) + MathF.Abs(u.Y));
        float cellReachV = halfCell * (MathF.Abs(v.X) + MathF.Abs(v.Y));
        for (int z = z0; z <= z1; z++)
        {
            float cz = OriginZ + (z + 0.5f) * CellSize;
            for (int x = x0; x <= x1; x++)
            {
                // Plain floats, not Vector2: the precompiled bake cannot inline the framework's vector methods, and
                // these are the same sums in the same order.
                float dx = OriginX + (x + 0.5f) * CellSize - c.X, dz = cz - c.Y;
                if (MathF.Abs(dx) >= halfCell + reachX - OverlapSlack || MathF.Abs(dz) >= halfCell + reachZ - OverlapSlack)
                    continue;
                if (MathF.Abs(dx * u.X + dz * u.Y) >= halfU + cellReachU - OverlapSlack)
                    continue;
                if (MathF.Abs(dx * v.X + dz * v.Y) >= halfV + cellReachV - OverlapSlack)
                    continue;
                AddSpan(x, z, bottom, top, box.Walkable);
            }
        }
    }

    // A tilted box (a ramp): vertical lines through the cell's centre and corners, joined.
    private void AddTiltedBox(in NavBox box, in BoxAxes axes, Vector3 half)
    {
        float reachX = 0f, reachZ = 0f;
        for (int i = 0; i < 3; i++)
        {
            reachX += MathF.Abs(axes[i].X) * half[i];
            reachZ += MathF.Abs(axes[i].Z) * half[i];
        }

        ColumnRange(box.Center.X - reachX, box.Center.X + reachX, OriginX, Width, out int x0, out int x1);
        ColumnRange(box.Center.Z - reachZ, box.Center.Z + reachZ, OriginZ, Depth, out int z0, out int z1);
        float halfCell = CellSize * 0.5f;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float cx = OriginX + (x + 0.5f) * CellSize;
                float cz = OriginZ + (z + 0.5f) * CellSize;
                float bottom = float.MaxValue, top = float.MinValue;
                float topNormalY = 0f;
                for (int s = 0; s < 5; s++)
                {
                    float sx = s == 0 ? cx : cx + ((s & 1) == 0 ? -halfCell : halfCell) * 0.999f;
                    float sz = s == 0 ? cz : cz + (s < 3 ? -halfCell : halfCell) * 0.999f;
                    if (!VerticalHit(box, axes, half, sx, sz, out float enter, out float exit, out float exitNormalY))
                        continue;
                    bottom = MathF.Min(bottom, enter);
                    if (exit > top)
                    {
                        top = exit;
                        topNormalY = exitNormalY;
                    }
                }

                if (top >= bottom)
                    AddSpan(x, z, bottom, top, box.Walkable && topNormalY >= WalkableNormalY);
            }
        }
    }

    // Slab test of the vertical line through (x, z) against the box; gives the exit face's normal y.
    private static bool VerticalHit(in NavBox box, in BoxAxes axes, Vector3 half, float x, float z,
        out float enter, out float exit, out float exitNormalY)
    {
        // Plain floats as in the upright case: the same sums as Vector3's, inlined in the precompiled bake.
        float ox = x - box.Center.X, oy = 0f - box.Center.Y, oz = z - box.Center.Z;
        enter = float.MinValue;
        exit = float.MaxValue;
        exitNormalY = 0f;
        for (int i = 0; i < 3; i++)
        {
            var axis = axes[i];
            float origin = axis.X * ox + axis.Y * oy + axis.Z * oz;
            float direction = axis.Y;
            if (MathF.Abs(direction) < 1e-6f)
            {
                if (MathF.Abs(origin) > half[i])
                    return false;
                continue;
            }

            float t0 = (-half[i] - origin) / direction;
            float t1 = (half[i] - origin) / direction;
            if (t0 > t1)
                (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            if (t1 < exit)
            {
                exit = t1;
                exitNormalY = MathF.Abs(direction);
            }
        }

        return enter <= exit;
    }

    /// <summary>Rasterizes every triangle of a mesh by clipping it to each cell's column.</summary>
    public void AddMesh(NavTriangleMesh mesh)
    {
        // One stack block serves every triangle, cut into five equal work areas by AddTriangle.
        Span<Vector3> buffers = stackalloc Vector3[ClipCapacity * 5];
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        for (int t = 0; t < indices.Length; t += 3)
        {
            AddTriangle(vertices[indices[t]], vertices[indices[t + 1]], vertices[indices[t + 2]], mesh.Walkable, buffers);
        }
    }

    private void AddTriangle(Vector3 a, Vector3 b, Vector3 c, bool walkable, Span<Vector3> buffers)
    {
        // The cross product's length is twice the area; a triangle with almost none is dropped
        // before the division by it.
        var normal = Vector3.Cross(b - a, c - a);
        float length = normal.Length();
        if (length < 1e-12f)
            return;
        // The absolute value makes the winding order irrelevant, so a face counts the same from
        // either side.
        walkable &= MathF.Abs(normal.Y) / length >= WalkableNormalY;

        float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        ColumnRange(minZ, maxZ, OriginZ, Depth, out int z0, out int z1);
        // Vertices on a cut plane are kept on both sides, so pieces may repeat a point; the slack covers that.
        var triangle = buffers[..ClipCapacity];
        var row = buffers.Slice(ClipCapacity, ClipCapacity);
        var cell = buffers.Slice(ClipCapacity * 2, ClipCapacity);
        var rest = buffers.Slice(ClipCapacity * 3, ClipCapacity);
        var scratch = buffers.Slice(ClipCapacity * 4, ClipCapacity);
        triangle[0] = a;
        triangle[1] = b;
        triangle[2] = c;
        int remaining = 3;
        for (int z = z0; z <= z1 && remaining >= 3; z++)
        {
            float rowEnd = OriginZ + (z + 1) * CellSize;
            // Peels off the part up to the row's end; what lies beyond becomes the triangle for
            // the next row. It goes through scratch because Split still reads its input while
            // writing its outputs.
            Split(triangle[..remaining], rowEnd, 2, row, out int rowCount, scratch, out int restCount);
            scratch[..restCount].CopyTo(triangle);
            remaining = restCount;
            // Fewer than three points is only a touch, with no area. The remainder is already
            // stored, so skipping here loses nothing.
            if (rowCount < 3)
                continue;

            // Measuring the strip and not the whole triangle keeps a long diagonal triangle from
            // visiting cells it does not cross in this row.
            Extent(row[..rowCount], 0, out float minX, out float maxX);

            ColumnRange(minX, maxX, OriginX, Width, out int x0, out int x1);
            int rowRemaining = rowCount;
            for (int x = x0; x <= x1 && rowRemaining >= 3; x++)
            {
                float columnEnd = OriginX + (x + 1) * CellSize;
                Split(row[..rowRemaining], columnEnd, 0, cell, out int cellCount, rest, out int leftCount);
                rest[..leftCount].CopyTo(row);
                rowRemaining = leftCount;
                if (cellCount < 3)
                    continue;
                // A flat piece has its extremes at its corners, so these are exact. A level
                // triangle gives bottom equal to top.
                Extent(cell[..cellCount], 1, out float bottom, out float top);

                AddSpan(x, z, bottom, top, walkable);
            }
        }
    }

    // Splits a convex polygon by the plane axis = offset into the part below and the part above.
    private static void Split(ReadOnlySpan<Vector3> polygon, float offset, int axis, Span<Vector3> below, out int belowCount,
        Span<Vector3> above, out int aboveCount)
    {
        belowCount = 0;
        aboveCount = 0;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i, i++)
        {
            // Positive means the point is on the low side of the plane, zero that it lies on it.
            float di = offset - (axis == 0 ? polygon[i].X : polygon[i].Z);
            float dj = offset - (axis == 0 ? polygon[j].X : polygon[j].Z);
            // The edge from j to i changes side, so the denominator cannot be zero. With dj = 1
            // and di = -3 the crossing lies 1 / 4 of the way from j to i.
            if ((di >= 0f) != (dj >= 0f))
            {
                var crossing = polygon[j] + (polygon[i] - polygon[j]) * (dj / (dj - di));
                below[belowCount++] = crossing;
                above[aboveCount++] = crossing;
            }

            if (di > 0f)
                below[belowCount++] = polygon[i];
            else if (di < 0f)
                above[aboveCount++] = polygon[i];
            else
            {
                below[belowCount++] = polygon[i];
                above[aboveCount++] = polygon[i];
            }
        }
    }

    // The smallest and largest coordinate of the points along one axis (0 x, 1 y, 2 z).
    private static void Extent(ReadOnlySpan<Vector3> points, int axis, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        foreach (var p in points)
        {
            float v = axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
    }

    // A box's three axes, indexed. Not a span or an inline array: their generic helpers over Vector3 are compiled at
    // their first call, which would be a cold bake's.
    private readonly struct BoxAxes(Vector3 x, Vector3 y, Vector3 z)
    {
        public Vector3 this[int i] => i == 0 ? x : i == 1 ? y : z;
    }
}
