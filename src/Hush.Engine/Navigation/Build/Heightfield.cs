using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hush.Engine.Navigation.Build;

/// <summary>
/// Solid spans per grid column: the first stage of a bake. Each column holds a sorted list of solid intervals;
/// touching intervals merge, and the higher top decides whether the merged span can be stood on.
/// </summary>
internal sealed partial class Heightfield
{
    // Gaps narrower than this are closed: no agent fits through them anyway.
    private const float MergeGap = 0.01f;

    private float[] _bottom = new float[1024];
    private float[] _top = new float[1024];
    private bool[] _walkable = new bool[1024];
    private int[] _next = new int[1024];
    private int _spanCount;
    private int _freeSpan = -1;

    public Heightfield(float originX, float originZ, float cellSize, int width, int depth, float walkableNormalY)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        WalkableNormalY = walkableNormalY;
        Heads = new int[width * depth];
        Array.Fill(Heads, -1);
    }

    public float OriginX { get; }
    public float OriginZ { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }

    /// <summary>Smallest y of a surface normal that counts as walkable ground.</summary>
    public float WalkableNormalY { get; }

    /// <summary>First span of each column, or -1.</summary>
    public int[] Heads { get; }

    public float Bottom(int span) => _bottom[span];
    public float Top(int span) => _top[span];
    public bool IsWalkable(int span) => _walkable[span];
    public int Next(int span) => _next[span];

    /// <summary>Inserts a solid interval into a column, merging every span it touches.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddSpan(int x, int z, float bottom, float top, bool walkable)
    {
        int column = x + z * Width;
        int previous = -1;
        int current = Heads[column];
        while (current != -1)
        {
            if (_top[current] < bottom - MergeGap)
            {
                previous = current;
                current = _next[current];
                continue;
            }

            if (_bottom[current] > top + MergeGap)
                break;

            float otherTop = _top[current];
            if (otherTop > top + MergeGap)
            {
                walkable = _walkable[current];
                top = otherTop;
            }
            else if (otherTop >= top - MergeGap)
            {
                walkable |= _walkable[current];
                top = MathF.Max(top, otherTop);
            }

            bottom = MathF.Min(bottom, _bottom[current]);
            int next = _next[current];
            FreeSpan(current);
            if (previous == -1)
                Heads[column] = next;
            else
                _next[previous] = next;
            current = next;
        }

        int span = AllocateSpan();
        _bottom[span] = bottom;
        _top[span] = top;
        _walkable[span] = walkable;
        _next[span] = current;
        if (previous == -1)
            Heads[column] = span;
        else
            _next[previous] = span;
    }

    private int AllocateSpan()
    {
        if (_freeSpan != -1)
        {
            int span = _freeSpan;
            _freeSpan = _next[span];
            return span;
        }

        if (_spanCount == _bottom.Length)
        {
            int size = _bottom.Length * 2;
            Array.Resize(ref _bottom, size);
            Array.Resize(ref _top, size);
            Array.Resize(ref _walkable, size);
            Array.Resize(ref _next, size);
        }

        return _spanCount++;
    }

    private void FreeSpan(int span)
    {
        _next[span] = _freeSpan;
        _freeSpan = span;
    }

    /// <summary>Column range [min, max] covered by a world x range, clamped to the grid.</summary>
    private void ColumnRange(float min, float max, float origin, int count, out int first, out int last)
    {
        first = Math.Max(0, (int)MathF.Floor((min - origin) / CellSize));
        last = Math.Min(count - 1, (int)MathF.Floor((max - origin) / CellSize));
    }

    internal static Vector3 Rotate(Quaternion rotation, Vector3 v) => Vector3.Transform(v, rotation);
}
