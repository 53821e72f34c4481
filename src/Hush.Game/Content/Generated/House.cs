using System.Numerics;
using Hush.Engine.Navigation;
using Hush.Engine.Physics;

namespace Hush.Game.Content.Generated;

/// <summary>
/// A house made by <see cref="HouseGenerator"/>: a 4 by 3 grid of 5 m rooms per floor, and with two floors a
/// straight stair in the hall of rooms (1, 0) and (2, 0), climbing toward -x along the south wall.
/// </summary>
public sealed class House
{
    /// <summary>Rooms along x.</summary>
    public const int Columns = 4;

    /// <summary>Rooms along z.</summary>
    public const int Rows = 3;

    /// <summary>The side of a square room, wall centre to wall centre.</summary>
    public const float Room = 5f;

    /// <summary>Floor to ceiling within a storey.</summary>
    public const float Height = 2.7f;

    /// <summary>Floor to floor; the slab between storeys fills the rest.</summary>
    public const float StoreyHeight = StepCount * StepRise;

    /// <summary>Wall thickness.</summary>
    public const float Wall = 0.16f;

    /// <summary>Extent of the house along x.</summary>
    public const float Width = Columns * Room;

    /// <summary>Extent of the house along z.</summary>
    public const float Depth = Rows * Room;

    /// <summary>Treads of the stair.</summary>
    public const int StepCount = 15;

    /// <summary>Height of one stair step.</summary>
    public const float StepRise = 0.2f;

    /// <summary>Depth of one stair tread.</summary>
    public const float StepRun = 0.22f;

    /// <summary>The x of the stair's foot; it climbs toward -x.</summary>
    public const float StairBottomX = 11.6f;

    /// <summary>The x where the stair meets the upper floor.</summary>
    public const float StairTopX = StairBottomX - StepCount * StepRun;

    /// <summary>The stair's side nearest the south wall.</summary>
    public const float StairMinZ = 0.15f;

    /// <summary>The stair's open side.</summary>
    public const float StairMaxZ = 1.35f;

    /// <summary>The north edge of the hole the stair rises through, where the upper floor's railing stands.</summary>
    public const float StairwellMaxZ = 1.45f;

    internal House(int floors, List<HouseBox> boxes, List<HouseLight> lights)
    {
        Floors = floors;
        Boxes = boxes;
        Lights = lights;
    }

    /// <summary>Storeys, 1 or 2; two have a stair between them.</summary>
    public int Floors { get; }

    /// <summary>Every static box: structure, furniture and dressing.</summary>
    public IReadOnlyList<HouseBox> Boxes { get; }

    /// <summary>Lamps and moonlight.</summary>
    public IReadOnlyList<HouseLight> Lights { get; }

    /// <summary>The middle of the room's floor; the cross through it is kept free of furniture.</summary>
    public static Vector3 RoomCenter(int column, int row, int floor = 0) =>
        new((column + 0.5f) * Room, floor * StoreyHeight, (row + 0.5f) * Room);

    /// <summary>A point on the ground floor far from the stair: the middle of room (3, 2).</summary>
    public static Vector3 GroundFarCorner => RoomCenter(Columns - 1, Rows - 1);

    /// <summary>The point above <see cref="GroundFarCorner"/> on the upper floor.</summary>
    public static Vector3 UpperFarCorner => RoomCenter(Columns - 1, Rows - 1, floor: 1);

    /// <summary>The ground and solid boxes as navigation geometry; dressing is left out.</summary>
    public NavGeometry ToNavGeometry()
    {
        var geometry = new NavGeometry();
        foreach (var box in Boxes)
        {
            if (box.Role != HouseBoxRole.Detail)
                geometry.Add(new NavBox(box.Center, box.Size * 0.5f, box.Rotation, box.Role == HouseBoxRole.Ground));
        }
        return geometry;
    }

    /// <summary>A point inside the house between knee and head height on any floor, away from the outer walls.</summary>
    public Vector3 RandomPoint(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        float x = 0.5f + random.NextSingle() * (Width - 1f);
        float y = random.Next(Floors) * StoreyHeight + 0.3f + random.NextSingle() * 2.2f;
        float z = 0.5f + random.NextSingle() * (Depth - 1f);
        return new Vector3(x, y, z);
    }

    /// <summary>A unit direction, mostly level, as a wandering look or walk would take.</summary>
    public static Vector3 RandomDirection(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var d = new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.5f, random.NextSingle() - 0.5f);
        return Vector3.Normalize(d);
    }
}
