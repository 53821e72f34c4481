using System.Numerics;

namespace Hush.Engine.Navigation;

internal sealed partial class NavPathfinder
{
    // Longest walk of one plan ray over polygons.
    private const int MaxRaySteps = 512;

    // Halvings when sliding an open bend; the bend lands within 1/256 of its leg from the best place.
    private const int SlideSteps = 8;

    private Vector3[] _straightCorners = new Vector3[64];
    private int[] _rayPolygons = new int[64];
    private int _rayCount;
    private int[] _straightCorridor = new int[64];

    // Corners of the last straightening's funnel, when it left the corridor as it was (-1 otherwise).
    private int _pulledCount = -1;

    /// <summary>
    /// Replaces a corridor by one that follows straight lines between the corners that can see each other.
    /// </summary>
    /// <remarks>
    /// Rectangles cut an open floor into many corridors of equal cost; A* may take one that bends around a
    /// polygon corner in the open, and the funnel has to follow it. Walking rays between the funnel's corners
    /// finds the straight corridor those bends hide.
    /// </remarks>
    public void Straighten(Vector3 start, Vector3 end, ref int[] corridor, ref int count)
    {
        _pulledCount = -1;
        if (count < 3)
            return;
        if (_straightCorners.Length < count + 2)
            _straightCorners = new Vector3[(count + 2) * 2];
        int corners = StringPull(start, end, corridor.AsSpan(0, count), _straightCorners);
        // Until the corridor changes, the funnel just pulled is the path's: the caller may take it as it is.
        _pulledCount = corners;
        if (corners <= 2)
            return;

        int length = 0;
        var from = start;
        int fromPolygon = corridor[0];
        int next = 1;
        while (next < corners)
        {
            if (!Raycast(fromPolygon, from, _straightCorners[next]))
                return;
            int reach = next;
            while (reach + 1 < corners && Raycast(fromPolygon, from, _straightCorners[reach + 1]))
                reach++;

            // A bend in the open (not at a wall's corner) is an artefact of the corridor: slide it along the
            // next leg as far as it stays in sight, so the new corridor hugs the corner that really blocks.
            var target = _straightCorners[reach];
            // Whether the last walk, a success, ended at the target: its polygons are then in the buffer already.
            bool walked = reach + 1 == corners;
            if (reach + 1 < corners && _mesh.IsOpenGridPoint(target))
            {
                var after = _straightCorners[reach + 1];
                float seen = 0f, hidden = 1f;
                for (int i = 0; i < SlideSteps; i++)
                {
                    float t = (seen + hidden) * 0.5f;
                    walked = Raycast(fromPolygon, from, Vector3.Lerp(target, after, t));
                    if (walked)
                        seen = t;
                    else
                        hidden = t;
                }

                target = Vector3.Lerp(target, after, seen);
            }

            if (!walked)
                Raycast(fromPolygon, from, target);
            for (int i = length == 0 ? 0 : 1; i < _rayCount; i++)
            {
                if (length == _straightCorridor.Length)
                    Array.Resize(ref _straightCorridor, length * 2);
                _straightCorridor[length++] = _rayPolygons[i];
            }

            from = target;
            fromPolygon = _rayPolygons[_rayCount - 1];
            next = reach + 1;
        }

        if (!_straightCorridor.AsSpan(0, length).SequenceEqual(corridor.AsSpan(0, count)))
            _pulledCount = -1;
        if (corridor.Length < length)
            corridor = new int[length * 2];
        Array.Copy(_straightCorridor, corridor, length);
        count = length;
    }

    /// <summary>
    /// Copies the funnel of the last <see cref="Straighten"/> when it kept its corridor and the funnel fits with room
    /// to spare (a pull into a smaller span would have been cut short differently); false otherwise.
    /// </summary>
    public bool TryTakePulled(Span<Vector3> corners, out int count)
    {
        count = _pulledCount;
        if (count < 0 || count >= corners.Length)
            return false;
        _straightCorners.AsSpan(0, count).CopyTo(corners);
        return true;
    }

    /// <summary>Walks a plan ray over the mesh; true when it reaches the target without leaving the mesh.</summary>
    /// <remarks>The polygons walked are left in the ray buffer.</remarks>
    private bool Raycast(int polygon, Vector3 from, Vector3 to)
    {
        const float Slack = 1e-4f;
        _rayCount = 0;
        AddRayPolygon(polygon);
        float dx = to.X - from.X, dz = to.Z - from.Z;
        float maxRise = _mesh.Settings.AgentHeight * 0.5f;
        for (int step = 0; step < MaxRaySteps; step++)
        {
            ref readonly var p = ref _mesh.Polygon(polygon);
            if (to.X >= p.MinX - Slack && to.X <= p.MaxX + Slack && to.Z >= p.MinZ - Slack && to.Z <= p.MaxZ + Slack)
                return MathF.Abs(p.HeightAt(to.X, to.Z) - to.Y) <= maxRise;

            // Where the ray leaves this rectangle, measured from the start so that errors do not pile up.
            float tx = dx > 0f ? (p.MaxX - from.X) / dx : dx < 0f ? (p.MinX - from.X) / dx : float.MaxValue;
            float tz = dz > 0f ? (p.MaxZ - from.Z) / dz : dz < 0f ? (p.MinZ - from.Z) / dz : float.MaxValue;
            float t = MathF.Min(tx, tz);
            float ex = from.X + dx * t, ez = from.Z + dz * t;
            int sideX = dx > 0f ? 2 : 0, sideZ = dz > 0f ? 1 : 3;
            int next = -1;
            if (tx <= tz + Slack)
                next = FindPortal(polygon, sideX, ex, ez, Slack);
            if (next < 0 && tz <= tx + Slack)
                next = FindPortal(polygon, sideZ, ex, ez, Slack);
            if (next < 0 || _rayCount >= MaxRaySteps)
                return false;
            polygon = next;
            AddRayPolygon(polygon);
        }

        return false;
    }

    private int FindPortal(int polygon, int side, float x, float z, float slack)
    {
        foreach (ref readonly var edge in _mesh.EdgesOf(polygon))
        {
            if (edge.Side != side)
                continue;
            bool inside = side is 0 or 2
                ? z >= edge.AZ - slack && z <= edge.BZ + slack
                : x >= edge.AX - slack && x <= edge.BX + slack;
            if (inside)
                return edge.Neighbor;
        }

        return -1;
    }

    private void AddRayPolygon(int polygon)
    {
        if (_rayCount == _rayPolygons.Length)
            Array.Resize(ref _rayPolygons, _rayCount * 2);
        _rayPolygons[_rayCount++] = polygon;
    }
}
