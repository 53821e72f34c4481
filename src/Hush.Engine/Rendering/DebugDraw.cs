using System.Numerics;
using System.Runtime.InteropServices;

namespace Hush.Engine.Rendering;

/// <summary>One line of the debug overlay, in world coordinates.</summary>
/// <param name="From">Where the line starts.</param>
/// <param name="To">Where it ends.</param>
/// <param name="Color">Its colour.</param>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);

/// <summary>Something that draws into the debug overlay: colliders, trigger volumes, the navigation mesh, agents' paths.</summary>
public interface IDebugDrawSource
{
    /// <summary>Adds this frame's lines. Called only while the overlay is shown, after the frame's steps; do not change the scene here.</summary>
    /// <param name="draw">The overlay's line buffer.</param>
    void DrawDebug(DebugDraw draw);
}

/// <summary>
/// The debug overlay's line buffer, refilled each shown frame from every <see cref="IDebugDrawSource"/> of
/// the scene. Shapes are broken into lines; nothing allocates once the buffer has grown.
/// </summary>
public sealed class DebugDraw
{
    private const int CircleSegments = 16;
    private readonly List<DebugLine> lines = [];

    /// <summary>The lines added since the last <see cref="Clear"/>.</summary>
    public ReadOnlySpan<DebugLine> Lines => CollectionsMarshal.AsSpan(lines);

    /// <summary>Removes every line.</summary>
    public void Clear() => lines.Clear();

    /// <summary>Adds a line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Line(Vector3 from, Vector3 to, Color color) => lines.Add(new DebugLine(from, to, color));

    /// <summary>Adds the lines joining consecutive <paramref name="points"/> (an agent's path).</summary>
    public void Path(ReadOnlySpan<Vector3> points, Color color)
    {
        for (int i = 1; i < points.Length; i++)
            Line(points[i - 1], points[i], color);
    }

    /// <summary>Adds a small three-axis cross at <paramref name="point"/> (a destination, a last seen point).</summary>
    public void Cross(Vector3 point, float size, Color color)
    {
        float h = size / 2f;
        Line(point - Vector3.UnitX * h, point + Vector3.UnitX * h, color);
        Line(point - Vector3.UnitY * h, point + Vector3.UnitY * h, color);
        Line(point - Vector3.UnitZ * h, point + Vector3.UnitZ * h, color);
    }

    /// <summary>Adds the twelve edges of a box of <paramref name="size"/> centred at <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public void WireBox(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        var half = size / 2f;
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            corners[i] = center + Vector3.Transform(local, rotation);
        }
        for (int i = 0; i < 8; i++)
        {
            // Join each corner to the neighbours that differ in one bit above it.
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0)
                    Line(corners[i], corners[i | bit], color);
            }
        }
    }

    /// <summary>Adds three great circles of a sphere of <paramref name="radius"/> at <paramref name="center"/>.</summary>
    public void WireSphere(Vector3 center, float radius, Color color)
    {
        Circle(center, Vector3.UnitX * radius, Vector3.UnitY * radius, color);
        Circle(center, Vector3.UnitX * radius, Vector3.UnitZ * radius, color);
        Circle(center, Vector3.UnitY * radius, Vector3.UnitZ * radius, color);
    }

    /// <summary>Adds a circle through <paramref name="center"/> + <paramref name="axisA"/> and <paramref name="center"/> + <paramref name="axisB"/>.</summary>
    public void Circle(Vector3 center, Vector3 axisA, Vector3 axisB, Color color)
    {
        var previous = center + axisA;
        for (int i = 1; i <= CircleSegments; i++)
        {
            float angle = i * 2f * MathF.PI / CircleSegments;
            var next = center + axisA * MathF.Cos(angle) + axisB * MathF.Sin(angle);
            Line(previous, next, color);
            previous = next;
        }
    }
}
