namespace Hush.Engine.Core;

/// <summary>
/// Bounds a designer field's value in level data: a number, or each axis of a vector, must lie from
/// <see cref="Min"/> to <see cref="Max"/>, else the level is refused with a message naming the field. For values a
/// service cannot use (a collider of no size, a negative speed), so they stop at the door and never reach it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LevelRangeAttribute(double min, double max) : Attribute
{
    /// <summary>The smallest value allowed.</summary>
    public double Min { get; } = min;

    /// <summary>The largest value allowed.</summary>
    public double Max { get; } = max;
}
