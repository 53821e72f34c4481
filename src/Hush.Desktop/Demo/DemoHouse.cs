/*
 * Turns a seed into two flat lists, boxes and point lights, for a renderer to read, and works out
 * camera poses that fit the same room grid. The build lays floors, ceilings and walls first, then
 * furnishes the rooms row by row; the furniture methods end in one of three box helpers, which
 * append to the box list. One random generator is shared by these steps, so the order and number
 * of draws are part of the result: one extra draw changes the random choices after it. Columns run
 * along x and rows along z, y is up, and the floor's top is at y = 0.
 */
using System.Numerics;
using Hush.Desktop.Rendering;
using Hush.Engine.Rendering;

namespace Hush.Desktop.Demo;

/// <summary>One box of the generated house: where, how big, how turned, and its look.</summary>
internal readonly record struct DemoBox(Vector3 Center, Vector3 Size, Quaternion Rotation, int Surface, Rgba32 Tint);

/// <summary>
/// A generated one-storey house of about 600 boxes: a 4 by 3 grid of furnished rooms joined by doorways,
/// a few lamps and moonlit windows. It is what the window shows before any scene is loaded and what
/// <c>--bench-render</c> measures; the same seed always builds the same house.
/// </summary>
internal sealed class DemoHouse
{
    /// <summary>
    /// The grid starts at the world origin, so with 4 columns and 3 rows of 5 units the house
    /// covers x from 0 to 20 and z from 0 to 15.
    /// </summary>
    public const int Columns = 4;
    public const int Rows = 3;
    public const float Room = 5f;
    public const float Height = 2.7f;
    public const float Wall = 0.16f;
    public const float EyeHeight = 1.6f;

    private const float DoorWidth = 1.0f;
    private const float DoorHeight = 2.1f;

    private readonly Random random;
    /// <summary>
    /// Indexes into SurfaceLooks, so the numbers given in the constructor must follow the order of
    /// that table: shade is 6, the untextured look with glow 1.1, and window is 7, plaster with
    /// glow 0.7.
    /// </summary>
    private readonly int wallpaper, floor, plaster, wood, fabric, plain, shade, window;

    private DemoHouse(int seed)
    {
        random = new Random(seed);
        (wallpaper, floor, plaster, wood, fabric, plain, shade, window) = (0, 1, 2, 3, 4, 5, 6, 7);
    }

    /// <summary>What each surface index of <see cref="Boxes"/> is: a texture name (or null) and a glow.</summary>
    public static readonly (string? Texture, float Emission)[] SurfaceLooks =
    [
        (ProceduralTextures.Wallpaper, 0f),
        (ProceduralTextures.Floorboards, 0f),
        (ProceduralTextures.Plaster, 0f),
        (ProceduralTextures.Wood, 0f),
        (ProceduralTextures.Fabric, 0f),
        (null, 0f),
        (null, 1.1f),
        (ProceduralTextures.Plaster, 0.7f),
    ];

    public List<DemoBox> Boxes { get; } = [];

    public List<PointLightInfo> Lights { get; } = [];

    public int BoxCount => Boxes.Count;

    public static DemoHouse Build(int seed = 1)
    {
        var house = new DemoHouse(seed);
        // The shell takes its random draws before the furniture does, so a new draw in a wall also
        // changes the furniture of the same seed.
        house.BuildShell();
        for (int row = 0; row < Rows; row++)
        {
            for (int column = 0; column < Columns; column++)
                house.Furnish(column, row);
        }
        return house;
    }

    /// <summary>
    /// The camera of frame <paramref name="frame"/> of a walk that snakes through every room and back, looking
    /// around as it goes; <paramref name="frames"/> frames make one round.
    /// </summary>
    public static CameraView Walk(int frame, int frames)
    {
        // Waypoints: room centres row by row, alternating direction, so every step passes a doorway.
        Span<Vector2> points = stackalloc Vector2[Columns * Rows];
        int n = 0;
        for (int row = 0; row < Rows; row++)
        {
            for (int i = 0; i < Columns; i++)
            {
                // Odd rows run backwards: index 3 is room (3, 0) and index 4 is room (3, 1), its
                // direct neighbour, not room (0, 1) across the house.
                int column = row % 2 == 0 ? i : Columns - 1 - i;
                points[n++] = RoomCenter(column, row);
            }
        }
        // Position in the round, counted in legs: 12 rooms give 11 legs out and 11 back. With 220
        // frames, frame 55 gives t = 5.5, halfway along leg 5. A zero frame count throws on the
        // remainder.
        float t = (float)(frame % frames) / frames * (2 * (n - 1));
        int leg = (int)t;
        float along = t - leg;
        // Out along the snake and back again.
        int a = leg < n - 1 ? leg : 2 * (n - 1) - leg;
        // With 12 points, leg 10 goes from 10 to 11, leg 11 turns round from 11 to 10, and leg 21
        // ends at point 0, where the next round starts.
        int b = leg < n - 1 ? a + 1 : a - 1;
        var p = Vector2.Lerp(points[a], points[b], Smooth(along));
        var d = points[b] - points[a];
        // The points keep world z in Y, so heading 0 looks along +z and a leg towards +x gives
        // Atan2(5, 0), or 90 degrees.
        float heading = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
        // The sways use the running frame number, not the place in the round, so a second round
        // follows the same path with other look angles. Yaw swings 35 degrees to either side of
        // the heading, and pitch stays between 1 and 11.
        float yaw = heading + 35f * MathF.Sin(frame * 0.021f);
        float pitch = 6f + 5f * MathF.Sin(frame * 0.013f);
        float bob = 0.03f * MathF.Sin(frame * 0.3f);
        return new CameraView(new Vector3(p.X, EyeHeight + bob, p.Y), CameraView.Look(yaw, pitch));
    }

    /// <summary>A view of the first room from its doorway corner, as the screenshot shows it.</summary>
    public static CameraView Showcase() =>
        new(new Vector3(3.9f, EyeHeight, 4.1f), CameraView.Look(-140f, 17f));

    /// <summary>
    /// The result's Y is world z. Room (0, 0) has its centre at (2.5, 2.5) and room (3, 2) at
    /// (17.5, 12.5).
    /// </summary>
    public static Vector2 RoomCenter(int column, int row) => new((column + 0.5f) * Room, (row + 0.5f) * Room);

    private void BuildShell()
    {
        for (int row = 0; row < Rows; row++)
        {
            for (int column = 0; column < Columns; column++)
            {
                var c = RoomCenter(column, row);
                // The slabs are 0.1 thick and centred 0.05 beyond the room, which puts the floor's
                // top at exactly 0 and the ceiling's underside at exactly Height.
                Box(new Vector3(c.X, -0.05f, c.Y), new Vector3(Room, 0.1f, Room), floor, Tint(0.85f, 1.1f));
                Box(new Vector3(c.X, Height + 0.05f, c.Y), new Vector3(Room, 0.1f, Room), plaster, Tint(0.7f, 0.9f));
            }
        }
        // Walls along x (constant z) and along z (constant x), one segment per room side.
        for (int line = 0; line <= Rows; line++)
        {
            // There is one more wall line than there are rows, and a line between two rooms is
            // built once and serves both. Only the first and last lines are exterior.
            for (int column = 0; column < Columns; column++)
                WallSegment(new Vector2(column * Room, line * Room), alongX: true, exterior: line == 0 || line == Rows);
        }
        for (int line = 0; line <= Columns; line++)
        {
            for (int row = 0; row < Rows; row++)
                WallSegment(new Vector2(line * Room, row * Room), alongX: false, exterior: line == 0 || line == Columns);
        }
    }

    // A wall from `start` one room long: a doorway inside the house, a window on the outside.
    private void WallSegment(Vector2 start, bool alongX, bool exterior)
    {
        var along = alongX ? Vector3.UnitX : Vector3.UnitZ;
        var across = alongX ? Vector3.UnitZ : Vector3.UnitX;
        var origin = new Vector3(start.X, 0f, start.Y);
        var tint = Tint(0.8f, 1f);
        float gap = exterior ? 1.2f : DoorWidth;
        float bottom = exterior ? 0.9f : 0f;
        float top = exterior ? 2.0f : DoorHeight;
        // The opening is centred, so a doorway leaves 2 units of wall on each side (0 to 2 and 3
        // to 5) and a window leaves 1.9.
        float side = (Room - gap) / 2f;
        WallPiece(origin, along, across, 0f, side, 0f, Height, tint);
        WallPiece(origin, along, across, side + gap, Room, 0f, Height, tint);
        // The piece over the opening, from its top edge up to the ceiling: 2.1 to 2.7 for a
        // doorway.
        WallPiece(origin, along, across, side, side + gap, top, Height, tint);
        if (exterior)
        {
            WallPiece(origin, along, across, side, side + gap, 0f, bottom, tint);
            // Night outside: a cold, faintly glowing pane with a frame and a sill.
            var mid = origin + along * (Room / 2f);
            BoxAxes(mid + Vector3.UnitY * ((bottom + top) / 2f), along, across, gap, top - bottom, 0.02f, window, new Rgba32(45, 62, 105));
            // A thin upright bar down the middle of the pane. It is thicker than the pane (0.08
            // against 0.02), so it shows on both sides.
            BoxAxes(mid + Vector3.UnitY * ((bottom + top) / 2f), along, across, 0.05f, top - bottom, 0.08f, wood, Rgba32.White);
            BoxAxes(mid + Vector3.UnitY * bottom, along, across, gap + 0.2f, 0.05f, Wall + 0.12f, wood, Rgba32.White);
            if (random.NextDouble() < 0.35)
            {
                // Points into the house. Walls at x = 0 or z = 0 have it on their positive side,
                // the far walls on their negative side. The alongX tests settle the corners: the
                // far wall starting at (0, 15) also has X = 0 but must use -z, or its light would
                // land outside.
                var inward = start.X == 0 && !alongX ? across : start.Y == 0 && alongX ? across : -across;
                AddLight(mid + Vector3.UnitY * 1.5f + inward * 0.6f, new Vector3(0.45f, 0.55f, 0.9f), 0.35f, 4.5f);
            }
        }
        else
        {
            // Door frame: two jambs and a head, a little proud of the wall.
            var mid = origin + along * (Room / 2f);
            // Each jamb is 0.08 wide and centred 0.04 outside the opening, so its inner edge meets
            // the opening's edge and the doorway keeps its full width. The head is 0.16 wider than
            // the gap to cover both jambs.
            BoxAxes(mid - along * (gap / 2f + 0.04f) + Vector3.UnitY * (top / 2f), along, across, 0.08f, top, Wall + 0.06f, wood, Rgba32.White);
            BoxAxes(mid + along * (gap / 2f + 0.04f) + Vector3.UnitY * (top / 2f), along, across, 0.08f, top, Wall + 0.06f, wood, Rgba32.White);
            BoxAxes(mid + Vector3.UnitY * (top + 0.05f), along, across, gap + 0.16f, 0.1f, Wall + 0.06f, wood, Rgba32.White);
        }
    }

    // One rectangle of wall from a to b along the segment and y0 to y1, with skirting boards on both faces.
    private void WallPiece(Vector3 origin, Vector3 along, Vector3 across, float a, float b, float y0, float y1, Rgba32 tint)
    {
        // Leaves out slivers, so changed room or opening sizes cannot add boxes of no or negative
        // size.
        if (b - a < 0.01f || y1 - y0 < 0.01f)
            return;
        var center = origin + along * ((a + b) / 2f) + Vector3.UnitY * ((y0 + y1) / 2f);
        BoxAxes(center, along, across, b - a, y1 - y0, Wall, wallpaper, tint);
        // Only pieces standing on the floor get a skirting board. The exact comparison works
        // because callers pass a literal 0 for them; the piece above an opening starts at its top
        // edge.
        if (y0 == 0f)
        {
            var skirting = origin + along * ((a + b) / 2f) + Vector3.UnitY * 0.07f;
            BoxAxes(skirting, along, across, b - a, 0.14f, Wall + 0.04f, wood, new Rgba32(150, 130, 120));
        }
    }

    private void Furnish(int column, int row)
    {
        var c = RoomCenter(column, row);
        // The room's corner at lowest x and z. Furniture offsets count from here, from 0 to Room
        // on both axes.
        var origin = new Vector3(c.X - Room / 2f, 0f, c.Y - Room / 2f);
        // Shifts the four layouts by three per row: 0 1 2 3, then 3 0 1 2, then 2 3 0 1. Rooms
        // that share a wall therefore never have the same layout.
        int kind = (column + row * 3) % 4;
        // Furniture sits in the corners; the cross through the room's middle stays free for walking.
        switch (kind)
        {
            case 0:
                Bed(origin + new Vector3(0.9f, 0f, 1.05f));
                Wardrobe(origin + new Vector3(Room - 0.4f, 0f, 1.0f));
                Lamp(origin + new Vector3(0.35f, 0f, 2.2f), nightstand: true);
                Rug(origin + new Vector3(1.5f, 0f, Room - 1.2f), 1.6f, 1.2f);
                Crates(origin + new Vector3(Room - 1.0f, 0f, Room - 0.9f));
                break;
            case 1:
                Table(origin + new Vector3(1.05f, 0f, 1.0f));
                Bookshelf(origin + new Vector3(Room - 0.25f, 0f, Room - 1.1f), facing: -Vector3.UnitX);
                Painting(origin + new Vector3(0.1f, 1.55f, Room - 1.2f), Vector3.UnitZ, Vector3.UnitX);
                // The draw is made whether or not a lamp follows, but a lamp takes one more for
                // its nightstand's tint, so the outcome also shifts the rooms furnished later.
                if (random.NextDouble() < 0.6)
                    Lamp(origin + new Vector3(Room - 0.45f, 0f, 0.45f), nightstand: true);
                break;
            case 2:
                Bookshelf(origin + new Vector3(0.25f, 0f, 1.1f), facing: Vector3.UnitX);
                Wardrobe(origin + new Vector3(Room - 0.4f, 0f, 1.0f));
                Crates(origin + new Vector3(1.0f, 0f, Room - 0.9f));
                Painting(origin + new Vector3(Room - 1.3f, 1.5f, Room - 0.1f), Vector3.UnitX, -Vector3.UnitZ);
                break;
            default:
                Bed(origin + new Vector3(Room - 0.9f, 0f, Room - 1.05f));
                Table(origin + new Vector3(1.05f, 0f, Room - 1.0f));
                Wardrobe(origin + new Vector3(0.4f, 0f, 1.0f));
                Lamp(origin + new Vector3(Room - 0.4f, 0f, 0.4f), nightstand: true);
                break;
        }
    }

    private void Bed(Vector3 at)
    {
        // The given point is on the floor under the bed's middle, and the parts stack up from it:
        // frame to 0.35, mattress to 0.55, blanket to 0.6. Pillows and headboard are at the -z
        // end. The blanket is 0.04 wider than the mattress, so their sides do not coincide.
        Box(at + new Vector3(0f, 0.175f, 0f), new Vector3(1.5f, 0.35f, 1.9f), wood, Rgba32.White);
        Box(at + new Vector3(0f, 0.45f, 0.02f), new Vector3(1.38f, 0.2f, 1.8f), fabric, Rgba32.White);
        Box(at + new Vector3(0f, 0.57f, 0.25f), new Vector3(1.42f, 0.06f, 1.3f), fabric, new Rgba32(120, 50, 45));
        Box(at + new Vector3(-0.35f, 0.6f, -0.65f), new Vector3(0.5f, 0.12f, 0.32f), fabric, Rgba32.White);
        Box(at + new Vector3(0.35f, 0.6f, -0.65f), new Vector3(0.5f, 0.12f, 0.32f), fabric, Rgba32.White);
        Box(at + new Vector3(0f, 0.55f, -0.95f), new Vector3(1.5f, 1.1f, 0.08f), wood, Rgba32.White);
    }

    private void Wardrobe(Vector3 at)
    {
        var tint = Tint(0.7f, 1f);
        Box(at + new Vector3(0f, 1.05f, 0f), new Vector3(0.6f, 2.1f, 1.3f), wood, tint);
        // The body's face is at x = -0.3; the door seam reaches from there to -0.32 and the
        // handles stand out a little further, so neither is buried in the wood.
        Box(at + new Vector3(-0.31f, 1.05f, 0f), new Vector3(0.02f, 1.9f, 0.02f), plain, new Rgba32(20, 15, 10));
        Box(at + new Vector3(-0.32f, 1.05f, -0.08f), new Vector3(0.03f, 0.15f, 0.03f), plain, new Rgba32(140, 120, 70));
        Box(at + new Vector3(-0.32f, 1.05f, 0.08f), new Vector3(0.03f, 0.15f, 0.03f), plain, new Rgba32(140, 120, 70));
        Box(at + new Vector3(0f, 2.13f, 0f), new Vector3(0.66f, 0.06f, 1.36f), wood, tint);
    }

    private void Table(Vector3 at)
    {
        Box(at + new Vector3(0f, 0.75f, 0f), new Vector3(1.4f, 0.05f, 0.8f), wood, Rgba32.White);
        for (int i = 0; i < 4; i++)
            Box(at + new Vector3(i % 2 == 0 ? -0.63f : 0.63f, 0.36f, i < 2 ? -0.33f : 0.33f), new Vector3(0.06f, 0.72f, 0.06f), wood, Rgba32.White);
        // An unturned chair has its back on +z, so here it faces the table. The optional second
        // chair is on the other side and needs a turn of 180 degrees or a little more to do the
        // same.
        Chair(at + new Vector3(-0.35f, 0f, 0.65f), 0f);
        if (random.NextDouble() < 0.5)
            Chair(at + new Vector3(0.4f, 0f, -0.7f), 180f + (float)random.NextDouble() * 30f);
        // Clutter on top: a plate, a book, a candle stub.
        Box(at + new Vector3(0.3f, 0.79f, 0.1f), new Vector3(0.22f, 0.02f, 0.22f), plain, new Rgba32(190, 185, 170));
        Box(at + new Vector3(-0.4f, 0.8f, -0.1f), new Vector3(0.2f, 0.04f, 0.28f), plain, new Rgba32(90, 30, 25));
    }

    private void Chair(Vector3 at, float yaw)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        // Offsets are from the chair's foot point and turn with it, so seat, back and legs stay
        // joined at any yaw.
        Rotated(at, new Vector3(0f, 0.45f, 0f), new Vector3(0.45f, 0.05f, 0.45f), turn, wood);
        Rotated(at, new Vector3(0f, 0.75f, 0.2f), new Vector3(0.45f, 0.55f, 0.05f), turn, wood);
        for (int i = 0; i < 4; i++)
            Rotated(at, new Vector3(i % 2 == 0 ? -0.19f : 0.19f, 0.22f, i < 2 ? -0.19f : 0.19f), new Vector3(0.04f, 0.44f, 0.04f), turn, wood);
    }

    private void Bookshelf(Vector3 at, Vector3 facing)
    {
        // Up crossed with facing gives a horizontal axis along the shelf in the handedness BoxAxes
        // wants, so its boxes need no reversed axis.
        var along = Vector3.Cross(Vector3.UnitY, facing);
        const float width = 1.6f, depth = 0.35f, height = 2.0f;
        // The given point is the middle of the shelf's depth, so the back panel is moved away from
        // the facing side, to just inside the rear edge.
        BoxAxes(at + Vector3.UnitY * (height / 2f) - facing * (depth / 2f - 0.01f), along, facing, width, height, 0.02f, wood, new Rgba32(160, 140, 130));
        BoxAxes(at + Vector3.UnitY * (height / 2f) - along * (width / 2f), along, facing, 0.04f, height, depth, wood, Rgba32.White);
        BoxAxes(at + Vector3.UnitY * (height / 2f) + along * (width / 2f), along, facing, 0.04f, height, depth, wood, Rgba32.White);
        for (int shelf = 0; shelf < 5; shelf++)
        {
            float y = 0.05f + shelf * 0.48f;
            BoxAxes(at + Vector3.UnitY * y, along, facing, width, 0.03f, depth, wood, Rgba32.White);
            // Books on two shelves; the rest hold a few odd volumes.
            if (shelf == 4 || shelf % 2 == 1)
                continue;
            // Reached only for shelves 0 and 2; shelves 1 and 3 and the top board stay empty. x is
            // the left edge of the next book, measured from the shelf's middle.
            float x = -width / 2f + 0.05f;
            while (x < width / 2f - 0.12f)
            {
                float w = 0.07f + (float)random.NextDouble() * 0.08f;
                float h = 0.24f + (float)random.NextDouble() * 0.14f;
                // One time in four a gap of three book widths is left instead of a book. Both
                // branches move x forward by at least 0.07, which is what ends the loop.
                if (random.NextDouble() < 0.25)
                {
                    x += w * 3f;
                    continue;
                }
                var spine = new Rgba32((byte)random.Next(50, 130), (byte)random.Next(25, 70), (byte)random.Next(20, 55));
                BoxAxes(at + along * (x + w / 2f) + Vector3.UnitY * (y + 0.015f + h / 2f), along, facing, w, h, depth * 0.8f, plain, spine);
                x += w + 0.005f;
            }
        }
    }

    private void Painting(Vector3 at, Vector3 along, Vector3 facing)
    {
        BoxAxes(at, along, facing, 0.9f, 0.7f, 0.04f, wood, new Rgba32(200, 160, 90));
        // The canvas is centred 0.021 in front of the frame's middle, so its face is at 0.026,
        // just ahead of the frame's at 0.02. Without the shift it would be hidden inside the
        // frame.
        BoxAxes(at + facing * 0.021f, along, facing, 0.78f, 0.58f, 0.01f, plain, new Rgba32(40, 45, 38));
    }

    private void Lamp(Vector3 at, bool nightstand)
    {
        // Height of whatever the lamp stands on: 0 for the floor, 0.56 with a nightstand. Stem,
        // shade and light are placed from it, which puts the light at 1.11 on a nightstand, within
        // the shade.
        float top = 0f;
        if (nightstand)
        {
            Box(at + new Vector3(0f, 0.28f, 0f), new Vector3(0.45f, 0.56f, 0.45f), wood, Tint(0.8f, 1f));
            top = 0.56f;
        }
        Box(at + new Vector3(0f, top + 0.2f, 0f), new Vector3(0.04f, 0.4f, 0.04f), plain, new Rgba32(120, 100, 60));
        Box(at + new Vector3(0f, top + 0.47f, 0f), new Vector3(0.3f, 0.22f, 0.3f), shade, new Rgba32(255, 190, 120));
        AddLight(at + new Vector3(0f, top + 0.55f, 0f), new Vector3(1f, 0.6f, 0.3f), 1.4f, 4.5f);
    }

    /// <summary>
    /// The rug is 0.012 thick and rests on the floor, so its top lies just above the boards and
    /// does not share their plane.
    /// </summary>
    private void Rug(Vector3 at, float width, float depth) =>
        Box(at + new Vector3(0f, 0.006f, 0f), new Vector3(width, 0.012f, depth), fabric, new Rgba32(110, 40, 35));

    private void Crates(Vector3 at)
    {
        // The upper bound is exclusive, so a stack has two or three crates.
        int count = random.Next(2, 4);
        float y = 0f;
        for (int i = 0; i < count; i++)
        {
            // Each crate is 0.08 smaller than the one below: 0.5, 0.42, 0.34. y carries the top of
            // the stack, so three crates start at 0, 0.5 and 0.92. Each is turned by up to 0.3
            // radians, about 17 degrees, either way.
            float s = 0.5f - i * 0.08f;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(random.NextDouble() * 0.6 - 0.3));
            Rotated(at, new Vector3(0f, y + s / 2f, 0f), new Vector3(s), turn, wood, Tint(0.75f, 1f));
            y += s;
        }
    }

    private void AddLight(Vector3 position, Vector3 color, float intensity, float range) =>
        Lights.Add(new PointLightInfo { Position = position, Color = color, Intensity = intensity, Range = range });

    private void Box(Vector3 center, Vector3 size, int surface, Rgba32 tint) =>
        Boxes.Add(new DemoBox(center, size, Quaternion.Identity, surface, tint));

    /// <summary>
    /// The offset and the box get the same turn: with a half turn, a chair back at local z 0.2 ends
    /// up at -0.2, still square to its seat. Without a tint the box is white.
    /// </summary>
    private void Rotated(Vector3 origin, Vector3 local, Vector3 size, Quaternion turn, int surface, Rgba32? tint = null) =>
        Boxes.Add(new DemoBox(origin + Vector3.Transform(local, turn), size, turn, surface, tint ?? Rgba32.White));

    // A box whose x runs along `along` (or its reverse, to stay a rotation), y up and z along `across`.
    private void BoxAxes(Vector3 center, Vector3 along, Vector3 across, float length, float height, float thickness, int surface, Rgba32 tint)
    {
        var turn = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            along.X, along.Y, along.Z, 0f,
            0f, 1f, 0f, 0f,
            across.X, across.Y, across.Z, 0f,
            0f, 0f, 0f, 1f));
        // A quaternion cannot hold a mirrored set of axes, which is what along = z with across = x
        // would give. Reversing along makes it a true rotation, and a box is symmetric about its
        // centre, so it fills the same space. Both axes must be horizontal, of unit length and at
        // right angles.
        if (Vector3.Dot(along, Vector3.Cross(Vector3.UnitY, across)) < 0)
            turn = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
                -along.X, -along.Y, -along.Z, 0f,
                0f, 1f, 0f, 0f,
                across.X, across.Y, across.Z, 0f,
                0f, 0f, 0f, 1f));
        Boxes.Add(new DemoBox(center, new Vector3(length, height, thickness), turn, surface, tint));
    }

    /// <summary>
    /// One draw sets all three channels, so the tint changes brightness and not hue.
    /// </summary>
    private Rgba32 Tint(float low, float high)
    {
        float f = low + (float)random.NextDouble() * (high - low);
        return Rgba32.FromFloats(f, f, f);
    }

    /// <summary>
    /// Maps 0 to 0, 0.5 to 0.5 and 1 to 1 with no slope at the ends (0.25 gives about 0.16), so the
    /// walk slows down into each room centre and speeds up out of it.
    /// </summary>
    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
