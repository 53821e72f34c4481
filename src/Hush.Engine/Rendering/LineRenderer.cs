using System.Numerics;
using System.Runtime.InteropServices;
using Hush.Engine.Core;

namespace Hush.Engine.Rendering;

/// <summary>
/// A line through a list of points (bullet traces, laser sights), drawn unlit in its colour; a tracer is a line of two
/// points in the object's own space (<see cref="UseWorldSpace"/> off) whose far end moves. Alpha and additive lines are
/// drawn with the see-through surfaces.
/// </summary>
public sealed class LineRenderer : Component
{
    [LevelField] private Color color = Color.White;
    [LevelField] private float width = 0.02f;
    [LevelField] private bool useWorldSpace = true;
    [LevelField] private BlendMode blend;
    [LevelField("positions")] private List<Vector3> points = [];
    private RenderingSystem? system;

    /// <summary>The line's colour.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The line's width in world units (a renderer may draw thin lines one pixel wide).</summary>
    public float Width
    {
        get => width;
        set => width = MathF.Max(value, 0f);
    }

    /// <summary>How the line blends with what is behind it; the colour's alpha is its opacity.</summary>
    public BlendMode Blend
    {
        get => blend;
        set => blend = value;
    }

    /// <summary>Whether the points are world positions (true) or relative to the object (false).</summary>
    public bool UseWorldSpace
    {
        get => useWorldSpace;
        set => useWorldSpace = value;
    }

    /// <summary>The number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => points.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value < points.Count)
                points.RemoveRange(value, points.Count - value);
            while (points.Count < value)
                points.Add(Vector3.Zero);
        }
    }

    /// <summary>The points as set.</summary>
    public ReadOnlySpan<Vector3> Positions => CollectionsMarshal.AsSpan(points);

    /// <summary>Sets point <paramref name="index"/>.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, points.Count);
        points[index] = position;
    }

    /// <summary>Point <paramref name="index"/> as set.</summary>
    public Vector3 GetPosition(int index) => points[index];

    /// <summary>Point <paramref name="index"/> in world coordinates.</summary>
    public Vector3 GetWorldPosition(int index) =>
        useWorldSpace ? points[index] : Vector3.Transform(points[index], Object.LocalToWorld);

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        system = RenderingSystem.Of(Scene);
        system.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => system?.Remove(this);
}
