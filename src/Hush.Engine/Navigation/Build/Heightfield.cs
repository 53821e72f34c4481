using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hush.Engine.Navigation.Build;

/// <summary>
/// Solid spans per grid column: the first stage of a bake. Each column holds a sorted list of solid intervals;
/// touching intervals merge, and the higher top decides whether the merged span can be stood on.
/// </summary>
internal sealed partial class Heightfield : IDisposable
{
    // Gaps narrower than this are closed: no agent fits through them anyway.
    private const float MergeGap = 0.01f;

    // A column's spans are a linked list through one record array, sized up front so a bake seldom regrows it.
    private SpanRecord[] _spans;

    // The span store of the last bake, kept for the next (a pool of one: a generic pool of this type would cost a
    // cold bake its compile).
    private static SpanRecord[]? _spareSpans;
    private int _spanCount;
    private int _freeSpan = -1;

    private struct SpanRecord
    {
        public float Bottom;
        public float Top;
        public int Next;
        public bool Walkable;
    }

    public Heightfield(float originX, float originZ, float cellSize, int width, int depth, float walkableNormalY)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        WalkableNormalY = walkableNormalY;
        // Both stores live only until the cells are sorted out of them: pooled, so that a re-bake reuses them.
        _heads = ArrayPool<int>.Shared.Rent(width * depth);
        CellField.FillNoCell(_heads.AsSpan(0, width * depth));
        // Three spans a column: a floor and a ceiling or two, which a house seldom outgrows.
        int capacity = Math.Max(1024, Math.Min(width * depth * 3, 1 << 24));
        _spans = Interlocked.Exchange(ref _spareSpans, null) is { } spare && spare.Length >= capacity ? spare : new SpanRecord[capacity];
    }

    public float OriginX { get; }
    public float OriginZ { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }

    /// <summary>Smallest y of a surface normal that counts as walkable ground.</summary>
    public float WalkableNormalY { get; }

    private int[] _heads;

    /// <summary>First span of each column, or -1.</summary>
    public int[] Heads => _heads;

    /// <summary>Gives the pooled stores back; the field is empty afterwards.</summary>
    public void Dispose()
    {
        ArrayPool<int>.Shared.Return(_heads);
        _spareSpans = _spans;
        _heads = [];
        _spans = null!;
        _spanCount = 0;
        _freeSpan = -1;
    }

    // Read in the per-span loops of the bake: inlined there, not called.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Bottom(int span) => _spans[span].Bottom;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Top(int span) => _spans[span].Top;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsWalkable(int span) => _spans[span].Walkable;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Next(int span) => _spans[span].Next;


    /// <summary>Inserts a solid interval into a column, merging every span it touches.</summary>
    public void AddSpan(int x, int z, float bottom, float top, bool walkable)
    {
        int column = x + z * Width;
        var spans = _spans;
        int previous = -1;
        int current = Heads[column];
        while (current != -1)
        {
            ref var other = ref spans[current];
            if (other.Top < bottom - MergeGap)
            {
                previous = current;
                current = other.Next;
                continue;
            }

            if (other.Bottom > top + MergeGap)
                break;

            float otherTop = other.Top;
            if (otherTop > top + MergeGap)
            {
                walkable = other.Walkable;
                top = otherTop;
            }
            else if (otherTop >= top - MergeGap)
            {
                walkable |= other.Walkable;
                top = MathF.Max(top, otherTop);
            }

            bottom = MathF.Min(bottom, other.Bottom);
            int next = other.Next;
            other.Next = _freeSpan;
            _freeSpan = current;
            if (previous == -1)
                Heads[column] = next;
            else
                spans[previous].Next = next;
            current = next;
        }

        int span = _freeSpan;
        if (span != -1)
        {
            _freeSpan = spans[span].Next;
        }
        else
        {
            if (_spanCount == spans.Length)
            {
                Array.Resize(ref _spans, spans.Length * 2);
                spans = _spans;
            }

            span = _spanCount++;
        }

        spans[span] = new SpanRecord { Bottom = bottom, Top = top, Next = current, Walkable = walkable };
        if (previous == -1)
            Heads[column] = span;
        else
            spans[previous].Next = span;
    }

    /// <summary>Column range [min, max] covered by a world x range, clamped to the grid.</summary>
    private void ColumnRange(float min, float max, float origin, int count, out int first, out int last)
    {
        first = Math.Max(0, (int)MathF.Floor((min - origin) / CellSize));
        last = Math.Min(count - 1, (int)MathF.Floor((max - origin) / CellSize));
    }

    internal static Vector3 Rotate(Quaternion rotation, Vector3 v) => Vector3.Transform(v, rotation);
}
