using System.Numerics;
using Hush.Engine.Rendering;

namespace Hush.Desktop.Rendering;

/// <summary>
/// The screen split into columns by how the torch can reach them: dark outside its spill, lit inside it and, in the
/// middle, lit through its shadow map. A draw crossing several columns is drawn once per column (scissored) with the
/// shader variant each needs, since software GL pays for shadow taps on every pixel a variant covers.
/// </summary>
internal struct TorchColumns
{
    private const int Corners = 8;

    private Vector3 eye;
    private Quaternion toView;
    private float tanX;
    private int width;
    private int spillLeft, spillRight, shadowLeft, shadowRight;
    private Vector3 torch, axis, across, up;
    private float spillTan, shadowTan, near, spillFar, shadowFar;
    private bool shadowed;

    /// <summary>Columns in pixels: spill [<see cref="SpillLeft"/>, <see cref="SpillRight"/>) holds shadow [<see cref="ShadowLeft"/>, <see cref="ShadowRight"/>).</summary>
    public readonly int SpillLeft => spillLeft;

    public readonly int SpillRight => spillRight;

    public readonly int ShadowLeft => shadowLeft;

    public readonly int ShadowRight => shadowRight;

    /// <summary>
    /// Finds the columns for a view of <paramref name="width"/> by <paramref name="height"/> pixels and vertical field
    /// of view <paramref name="fieldOfView"/> degrees, with the torch of <paramref name="lights"/> (its map's cone has a
    /// half angle of <paramref name="shadowHalfAngle"/> degrees and reaches <paramref name="shadowFar"/>; no shadow
    /// column without a map this frame).
    /// </summary>
    public void Set(in CameraView view, int width, int height, LightSetup lights, float shadowHalfAngle, float shadowNear, float shadowFar)
    {
        eye = view.Position;
        toView = Quaternion.Conjugate(view.Rotation);
        tanX = MathF.Tan(view.FieldOfView * MathF.PI / 360f) * width / Math.Max(height, 1);
        this.width = width;
        Span<Vector3> corners = stackalloc Vector3[Corners];
        float spill = MathF.Acos(Math.Clamp(lights.TorchSpillCos, -1f, 1f)) * 180f / MathF.PI;
        torch = lights.TorchPosition;
        axis = Vector3.Normalize(lights.TorchDirection);
        var worldUp = MathF.Abs(Vector3.Dot(axis, Vector3.UnitY)) > 0.98f ? lights.TorchUp : Vector3.UnitY;
        across = Vector3.Normalize(Vector3.Cross(worldUp, axis));
        up = Vector3.Cross(axis, across);
        spillTan = MathF.Tan(Math.Clamp(spill, 0f, 89f) * MathF.PI / 180f);
        shadowTan = MathF.Tan(Math.Clamp(shadowHalfAngle, 0f, 89f) * MathF.PI / 180f);
        near = shadowNear;
        spillFar = lights.TorchRange;
        this.shadowFar = shadowFar;
        shadowed = lights.ShadowOn;
        // Cut a hand's breadth from the lens as the map is: nothing the eye sees comes nearer to the torch than that.
        lights.TorchCorners(spill, shadowNear, lights.TorchRange, corners);
        (spillLeft, spillRight) = Columns(corners);
        if (lights.ShadowOn)
        {
            lights.TorchCorners(shadowHalfAngle, shadowNear, shadowFar, corners);
            (shadowLeft, shadowRight) = Columns(corners);
            spillLeft = Math.Min(spillLeft, shadowLeft);
            spillRight = Math.Max(spillRight, shadowRight);
        }
        else
        {
            shadowLeft = shadowRight = (spillLeft + spillRight) / 2;
        }
    }

    /// <summary>
    /// Splits the columns <paramref name="box"/> covers into spans of one variant each (at most
    /// <paramref name="reach"/>), neighbours of the same variant merged; returns how many. The torch's cones are cut to
    /// the box's depth along the torch's axis first, so a box far down the beam gets the beam's narrow columns there.
    /// </summary>
    public readonly int Split(in Aabb box, TorchReach reach, Span<(int Left, int Right, TorchReach Reach)> spans)
    {
        Span<Vector3> corners = stackalloc Vector3[Corners];
        float nearest = float.MaxValue, farthest = float.MinValue;
        for (int i = 0; i < Corners; i++)
        {
            corners[i] = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            float depth = Vector3.Dot(corners[i] - torch, axis);
            nearest = MathF.Min(nearest, depth);
            farthest = MathF.Max(farthest, depth);
        }
        var (left, right) = Columns(corners);
        float from = MathF.Max(near, nearest);
        var (spillFrom, spillTo) = Slice(spillTan, from, MathF.Min(spillFar, farthest), corners);
        (int, int) shadow = (0, 0);
        if (shadowed && reach == TorchReach.Shadowed)
        {
            shadow = Slice(shadowTan, from, MathF.Min(shadowFar, farthest), corners);
            if (shadow.Item1 < shadow.Item2)
            {
                spillFrom = Math.Min(spillFrom, shadow.Item1);
                spillTo = Math.Max(spillTo, shadow.Item2);
            }
        }
        if (shadow.Item1 >= shadow.Item2)
            shadow = ((spillFrom + spillTo) / 2, (spillFrom + spillTo) / 2);
        if (spillFrom >= spillTo)
            spillFrom = spillTo = shadow.Item1;
        return Split(left, right, reach, [0, spillFrom, shadow.Item1, shadow.Item2, spillTo, width], spans);
    }

    /// <summary>
    /// Splits the columns <paramref name="left"/> to <paramref name="right"/> of a draw the torch reaches as
    /// <paramref name="reach"/> into spans of one variant each by the whole view's columns; returns how many.
    /// </summary>
    public readonly int Split(int left, int right, TorchReach reach, Span<(int Left, int Right, TorchReach Reach)> spans) =>
        Split(left, right, reach, [0, spillLeft, shadowLeft, shadowRight, spillRight, width], spans);

    private static int Split(int left, int right, TorchReach reach, ReadOnlySpan<int> edges, Span<(int Left, int Right, TorchReach Reach)> spans)
    {
        int count = 0;
        for (int c = 0; c < 5; c++)
        {
            int from = Math.Max(edges[c], left);
            int to = Math.Min(edges[c + 1], right);
            if (from >= to)
                continue;
            var column = c switch { 0 or 4 => TorchReach.None, 1 or 3 => TorchReach.Lit, _ => TorchReach.Shadowed };
            var use = column < reach ? column : reach;
            if (count > 0 && spans[count - 1].Reach == use && spans[count - 1].Right == from)
                spans[count - 1].Right = to;
            else
                spans[count++] = (from, to, use);
        }
        return count;
    }

    // The columns of the torch's square pyramid of half-angle tangent `spread` between depths `from` and `to` along
    // its axis; empty when the slice is.
    private readonly (int Left, int Right) Slice(float spread, float from, float to, Span<Vector3> corners)
    {
        if (from >= to)
            return (0, 0);
        for (int i = 0; i < Corners; i++)
        {
            float depth = i < 4 ? from : to;
            float x = (i & 1) == 0 ? -spread : spread;
            float y = (i & 2) == 0 ? -spread : spread;
            corners[i] = torch + depth * (axis + x * across + y * up);
        }
        return Columns(corners);
    }

    // The pixel columns the points' projection spans, one pixel wider each side; the whole width when a point lies
    // behind (or nearly at) the eye, as its projection is then unbounded.
    private readonly (int Left, int Right) Columns(ReadOnlySpan<Vector3> points)
    {
        float left = float.MaxValue, right = float.MinValue;
        foreach (var p in points)
        {
            var v = Vector3.Transform(p - eye, toView);
            if (v.Z < 0.01f)
                return (0, width);
            float x = (v.X / (v.Z * tanX) * 0.5f + 0.5f) * width;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
        }
        return ((int)Math.Clamp(MathF.Floor(left) - 1f, 0f, width), (int)Math.Clamp(MathF.Ceiling(right) + 1f, 0f, width));
    }
}
