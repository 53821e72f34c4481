using System.Numerics;

namespace Hush.Engine.UI;

/// <summary>
/// An axis-aligned rectangle: a corner and a size. In canvas space the corner is the lower left (y up); in screen space
/// it is the upper left (y down, pixels from the window's top left).
/// </summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    /// <summary>The corner with the smallest coordinates.</summary>
    public Vector2 Min => new(X, Y);

    /// <summary>The corner with the largest coordinates.</summary>
    public Vector2 Max => new(X + Width, Y + Height);

    /// <summary>The size.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>The centre point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Whether <paramref name="point"/> lies inside or on the border.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    /// <inheritdoc />
    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
