using System.Runtime.CompilerServices;

namespace Hush.Engine.Navigation.Build;

/// <summary>
/// The walkable cells of a bake: one per column and floor, with links to the cells an agent can step to.
/// Kept after the bake, because carving an obstacle re-cuts the polygons of the cells it covers.
/// </summary>
internal sealed class CellField
{
    public const int NoCell = -1;

    // A pool of one (the shared pools cost a cold bake their compile).
    private static float[]? _spareCeiling;

    /// <summary>Cell polygon marker: the cell is not part of the mesh (eroded away).</summary>
    public const int Eroded = -2;

    /// <summary>Cell polygon marker: walkable, not yet in a polygon.</summary>
    public const int Unassigned = -1;

    public static ReadOnlySpan<int> OffsetX => [-1, 0, 1, 0];
    public static ReadOnlySpan<int> OffsetZ => [0, 1, 0, -1];

    /// <param name="field">The rasterized level.</param>
    /// <param name="settings">The agent the cells are for.</param>
    /// <param name="progress">Told the share done, 0 to 1, as the cells are linked and eroded (a loading bar).</param>
    // The bake runs once, cold, during a scene load: its code is precompiled with the rest of the game, and it keeps
    // off the framework's generic code over its own structs and its vectorised fills, which would be compiled on the
    // spot (here and on the other bake code).
    public CellField(Heightfield field, NavBuildSettings settings, Action<float>? progress = null)
    {
        OriginX = field.OriginX;
        OriginZ = field.OriginZ;
        CellSize = field.CellSize;
        Width = field.Width;
        Depth = field.Depth;
        int columns = Width * Depth;
        ColumnStart = new int[columns + 1];

        int count = 0;
        for (int column = 0; column < columns; column++)
        {
            ColumnStart[column] = count;
            for (int s = field.Heads[column]; s != -1; s = field.Next(s))
            {
                if (IsStandable(field, s, settings.AgentHeight))
                    count++;
            }
        }

        ColumnStart[columns] = count;
        Y = new float[count];
        // The headroom over each cell is needed only to link the cells: a scratch kept for the next bake.
        var ceiling = Interlocked.Exchange(ref _spareCeiling, null) is { } spare && spare.Length >= count ? spare : new float[count];
        Links = new int[count * 4];
        Poly = new int[count];
        Blocked = new ushort[count];
        Column = new int[count];
        int cell = 0;
        for (int column = 0; column < columns; column++)
        {
            for (int s = field.Heads[column]; s != -1; s = field.Next(s))
            {
                if (!IsStandable(field, s, settings.AgentHeight))
                    continue;
                int above = field.Next(s);
                Y[cell] = field.Top(s);
                ceiling[cell] = above == -1 ? float.MaxValue : field.Bottom(above);
                Column[cell] = column;
                cell++;
            }
        }

        progress?.Invoke(0.05f);
        Link(ceiling, settings.StepHeight, settings.AgentHeight, progress);
        _spareCeiling = ceiling;
        Erode(settings.AgentRadius);
        progress?.Invoke(1f);
    }

    public float OriginX { get; }
    public float OriginZ { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }

    /// <summary>Index of the first cell of each column; the next entry ends it.</summary>
    public int[] ColumnStart { get; }

    public float[] Y { get; }

    /// <summary>Four neighbour cells per cell (west, north, east, south), or <see cref="NoCell"/>.</summary>
    public int[] Links { get; }

    /// <summary>The polygon a cell belongs to, or <see cref="Eroded"/>, or <see cref="Unassigned"/>.</summary>
    public int[] Poly { get; }

    /// <summary>How many carving obstacles cover a cell.</summary>
    public ushort[] Blocked { get; }

    public int[] Column { get; }

    public int Count => Y.Length;

    public int X(int cell) => Column[cell] % Width;

    public int Z(int cell) => Column[cell] / Width;

    public int Neighbor(int cell, int direction) => Links[cell * 4 + direction];

    /// <summary>The cell of a column that belongs to a polygon, or <see cref="NoCell"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int FindInColumn(int x, int z, int poly)
    {
        int column = x + z * Width;
        for (int c = ColumnStart[column]; c < ColumnStart[column + 1]; c++)
        {
            if (Poly[c] == poly)
                return c;
        }

        return NoCell;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsStandable(Heightfield field, int span, float agentHeight)
    {
        if (!field.IsWalkable(span))
            return false;
        int above = field.Next(span);
        return above == -1 || field.Bottom(above) - field.Top(span) >= agentHeight;
    }

    // Linking is most of the bake: it reports 0.05 to 0.9 of the field's share as it goes. A step is as good
    // both ways, so each pair of neighbouring columns is compared once: the east and north links of one column
    // and the west and south links of the other come from the same test. Ties keep the first cell, as one-sided
    // scans would.
    private void Link(float[] ceiling, float stepHeight, float agentHeight, Action<float>? progress)
    {
        var y = Y;
        var starts = ColumnStart;
        var links = Links;
        int width = Width, depth = Depth;
        FillNoCell(links);
        int tallest = 0;
        for (int column = 0; column < width * depth; column++)
            tallest = Math.Max(tallest, starts[column + 1] - starts[column]);
        Span<float> reverse = tallest <= 64 ? stackalloc float[64] : new float[tallest];
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int column = x + z * width;
                int first = starts[column], end = starts[column + 1];
                for (int cell = first; cell < end; cell++)
                {
                    if (progress is not null && (cell & 2047) == 0)
                        progress(0.05f + 0.85f * cell / Count);
                }

                for (int d = 1; d <= 2; d++)
                {
                    // North (1) pairs with the next row, east (2) with the next column; their backs are south and west.
                    int next = d == 2 ? (x + 1 < width ? column + 1 : -1) : (z + 1 < depth ? column + width : -1);
                    if (next < 0)
                        continue;
                    int back = d == 2 ? 0 : 3;
                    int otherFirst = starts[next], otherEnd = starts[next + 1];
                    for (int i = 0; i < otherEnd - otherFirst; i++)
                        reverse[i] = float.MaxValue;
                    for (int cell = first; cell < end; cell++)
                    {
                        float cellY = y[cell], cellCeiling = ceiling[cell];
                        int best = NoCell;
                        float bestRise = float.MaxValue;
                        for (int other = otherFirst; other < otherEnd; other++)
                        {
                            float rise = MathF.Abs(y[other] - cellY);
                            // Plain selects rather than MathF.Min and Max, whose care for NaN and signed zeros costs
                            // a few blends here and changes nothing: heights are finite, and only compared.
                            float otherCeiling = ceiling[other], otherY = y[other];
                            float headroom = (otherCeiling < cellCeiling ? otherCeiling : cellCeiling) - (otherY > cellY ? otherY : cellY);
                            if (rise <= stepHeight && headroom >= agentHeight)
                            {
                                if (rise < bestRise)
                                {
                                    best = other;
                                    bestRise = rise;
                                }

                                if (rise < reverse[other - otherFirst])
                                {
                                    reverse[other - otherFirst] = rise;
                                    links[other * 4 + back] = cell;
                                }
                            }
                        }

                        links[cell * 4 + d] = best;
                    }
                }
            }
        }
    }

    // Square (chessboard) distance from the border of the walkable area; cells nearer than the agent's radius
    // leave the mesh, so a polygon edge always keeps the radius from a wall or a drop. The square metric keeps
    // eroded corners square, which the rectangle cut turns into far fewer polygons than rounded ones.
    private void Erode(float radius)
    {
        int threshold = 2 * (int)MathF.Ceiling(radius / CellSize - 1e-4f);
        if (threshold == 0)
        {
            // An agent of no size keeps every cell.
            FillNoCell(Poly);
            return;
        }
        // The distances are worked out in the polygon array, which then receives the verdicts in place.
        var distance = Poly;
        var links = Links;
        for (int cell = 0; cell < Count; cell++)
        {
            // Diagonal gaps count too, or the square erosion would leave a notch at a wall's outer corner.
            bool border = false;
            for (int d = 0; d < 4; d++)
            {
                int side = links[cell * 4 + d];
                border |= side == NoCell || links[side * 4 + ((d + 1) & 3)] == NoCell;
            }
            distance[cell] = border ? 0 : int.MaxValue / 2;
        }

        for (int cell = 0; cell < Count; cell++)
        {
            distance[cell] = Relax(distance, cell, 0, 3);
            distance[cell] = Relax(distance, cell, 3, 2);
        }

        for (int cell = Count - 1; cell >= 0; cell--)
        {
            distance[cell] = Relax(distance, cell, 2, 1);
            distance[cell] = Relax(distance, cell, 1, 0);
        }

        for (int cell = 0; cell < Count; cell++)
            Poly[cell] = distance[cell] < threshold ? Eroded : Unassigned;
    }

    /// <summary>Sets every entry to -1 (<see cref="NoCell"/>, <see cref="Unassigned"/>).</summary>
    /// <remarks>A plain loop: the framework's fills of int are generic code compiled at their first call, a cold bake's cost.</remarks>
    public static void FillNoCell(Span<int> values)
    {
        for (int i = 0; i < values.Length; i++)
            values[i] = -1;
    }

    // Takes the distance through the neighbour in `straight` and through that neighbour's neighbour in `turn`.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Relax(int[] distance, int cell, int straight, int turn)
    {
        int best = distance[cell];
        int a = Neighbor(cell, straight);
        if (a == NoCell)
            return best;
        best = Math.Min(best, distance[a] + 2);
        int b = Neighbor(a, turn);
        if (b != NoCell)
            best = Math.Min(best, distance[b] + 2);
        return best;
    }
}
