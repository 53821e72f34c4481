using System.Numerics;
using Hush.Engine.Rendering;
using static Hush.Game.Content.Generated.House;

namespace Hush.Game.Content.Generated;

/// <summary>
/// Builds the generated house of about 600 boxes a floor: furnished rooms joined by doorways, lamps and moonlit
/// windows, and with two floors a stair between them. The window shows it before any scene is loaded, the render
/// benchmark walks it, and the physics and navigation tests and benchmarks run in it. The same seed and floor
/// count always build the same house.
/// </summary>
public sealed partial class HouseGenerator
{
    private const float DoorWidth = 1.0f;
    private const float DoorHeight = 2.1f;

    private readonly Random random;
    private readonly int floors;
    private readonly List<HouseBox> boxes = [];
    private readonly List<HouseLight> lights = [];

    private HouseGenerator(int floors, int seed)
    {
        this.floors = floors;
        random = new Random(seed);
    }

    private bool HasStair => floors > 1;

    /// <summary>Builds a house of <paramref name="floors"/> storeys (1 or 2) from <paramref name="seed"/>.</summary>
    public static House Build(int floors = 1, int seed = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(floors, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(floors, 2);
        var generator = new HouseGenerator(floors, seed);
        for (int floor = 0; floor < floors; floor++)
        {
            generator.BuildShell(floor);
            for (int row = 0; row < Rows; row++)
            {
                for (int column = 0; column < Columns; column++)
                    generator.Furnish(column, row, floor);
            }
        }
        if (generator.HasStair)
            generator.BuildStair();
        return new House(floors, generator.boxes, generator.lights);
    }

    private void BuildShell(int floor)
    {
        float y = floor * StoreyHeight;
        bool top = floor == floors - 1;
        for (int row = 0; row < Rows; row++)
        {
            for (int column = 0; column < Columns; column++)
            {
                var c = RoomCenter(column, row, floor);
                // Below another storey the ceiling thickens into the slab that carries it.
                float ceilingTop = top ? y + Height + 0.1f : y + StoreyHeight - 0.1f;
                Slab(c, y - 0.1f, y, HouseSurface.Floorboards, Tint(0.85f, 1.1f), HouseBoxRole.Ground, holed: floor > 0);
                Slab(c, y + Height, ceilingTop, HouseSurface.Plaster, Tint(0.7f, 0.9f), HouseBoxRole.Solid, holed: !top);
            }
        }
        // Walls along x (constant z) and along z (constant x), one segment per room side; below another storey
        // they reach up to it, so no gap opens beside the stairwell.
        float wallTop = top ? Height : StoreyHeight;
        for (int line = 0; line <= Rows; line++)
        {
            for (int column = 0; column < Columns; column++)
                WallSegment(new Vector3(column * Room, y, line * Room), alongX: true, exterior: line == 0 || line == Rows, wallTop);
        }
        for (int line = 0; line <= Columns; line++)
        {
            for (int row = 0; row < Rows; row++)
            {
                // The stair runs through the hall of rooms (1, 0) and (2, 0): no wall between them.
                if (HasStair && line == 2 && row == 0)
                    continue;
                WallSegment(new Vector3(line * Room, y, row * Room), alongX: false, exterior: line == 0 || line == Columns, wallTop);
            }
        }
    }

    // A room's floor or ceiling from y0 to y1, leaving the stairwell open where it crosses one.
    private void Slab(Vector3 center, float y0, float y1, HouseSurface surface, Rgba32 tint, HouseBoxRole role, bool holed)
    {
        float x0 = center.X - Room / 2f, x1 = center.X + Room / 2f;
        float z0 = center.Z - Room / 2f, z1 = center.Z + Room / 2f;
        bool crossesWell = holed && HasStair && x0 < StairBottomX && x1 > StairTopX && z0 < StairwellMaxZ;
        if (!crossesWell)
        {
            AxisBox(x0, y0, z0, x1, y1, z1, surface, tint, role);
            return;
        }
        float wellX0 = MathF.Max(x0, StairTopX), wellX1 = MathF.Min(x1, StairBottomX);
        AxisBox(x0, y0, StairwellMaxZ, x1, y1, z1, surface, tint, role);
        if (wellX0 > x0)
            AxisBox(x0, y0, z0, wellX0, y1, StairwellMaxZ, surface, tint, role);
        if (wellX1 < x1)
            AxisBox(wellX1, y0, z0, x1, y1, StairwellMaxZ, surface, tint, role);
    }

    // Solid treads from the ground floor up to the next, and a railing around the well upstairs.
    private void BuildStair()
    {
        for (int i = 1; i <= StepCount; i++)
        {
            float front = StairBottomX - StepRun * (i - 1);
            AxisBox(front - StepRun, 0f, StairMinZ, front, StepRise * i, StairMaxZ, HouseSurface.Floorboards, Tint(0.7f, 0.85f), HouseBoxRole.Ground);
        }
        var rail = Tint(0.6f, 0.8f);
        AxisBox(StairTopX, StoreyHeight, StairwellMaxZ, StairBottomX + 0.1f, StoreyHeight + 1f, StairwellMaxZ + 0.1f, HouseSurface.Wood, rail, HouseBoxRole.Solid);
        AxisBox(StairBottomX, StoreyHeight, Wall / 2f, StairBottomX + 0.1f, StoreyHeight + 1f, StairwellMaxZ, HouseSurface.Wood, rail, HouseBoxRole.Solid);
    }

    // Whether a footprint of half-size (hx, hz) around `at` keeps clear of the stair, its foot and the well above.
    private bool ClearOfStair(Vector3 at, float hx, float hz) =>
        !HasStair || at.X + hx < StairTopX - 0.6f || at.X - hx > StairBottomX + 0.9f || at.Z - hz > StairwellMaxZ + 0.5f;

    // A wall from `start` one room long: a doorway inside the house, a window on the outside.
    private void WallSegment(Vector3 origin, bool alongX, bool exterior, float wallTop)
    {
        var along = alongX ? Vector3.UnitX : Vector3.UnitZ;
        var across = alongX ? Vector3.UnitZ : Vector3.UnitX;
        var up = Vector3.UnitY;
        var tint = Tint(0.8f, 1f);
        float gap = exterior ? 1.2f : DoorWidth;
        float bottom = exterior ? 0.9f : 0f;
        float top = exterior ? 2.0f : DoorHeight;
        float side = (Room - gap) / 2f;
        WallPiece(origin, along, across, 0f, side, 0f, wallTop, tint);
        WallPiece(origin, along, across, side + gap, Room, 0f, wallTop, tint);
        WallPiece(origin, along, across, side, side + gap, top, wallTop, tint);
        if (exterior)
        {
            WallPiece(origin, along, across, side, side + gap, 0f, bottom, tint);
            // Night outside: a cold, faintly glowing pane with a frame and a sill.
            var mid = origin + along * (Room / 2f);
            BoxAxes(mid + up * ((bottom + top) / 2f), along, across, gap, top - bottom, 0.02f, HouseSurface.Window, new Rgba32(45, 62, 105), HouseBoxRole.Detail);
            BoxAxes(mid + up * ((bottom + top) / 2f), along, across, 0.05f, top - bottom, 0.08f, HouseSurface.Wood, Rgba32.White, HouseBoxRole.Detail);
            BoxAxes(mid + up * bottom, along, across, gap + 0.2f, 0.05f, Wall + 0.12f, HouseSurface.Wood, Rgba32.White, HouseBoxRole.Detail);
            if (random.NextDouble() < 0.35)
            {
                var inward = origin.X == 0 && !alongX ? across : origin.Z == 0 && alongX ? across : -across;
                AddLight(mid + up * 1.5f + inward * 0.6f, new Vector3(0.45f, 0.55f, 0.9f), 0.35f, 4.5f);
            }
        }
        else
        {
            // Door frame: two jambs and a head, a little proud of the wall.
            var mid = origin + along * (Room / 2f);
            BoxAxes(mid - along * (gap / 2f + 0.04f) + up * (top / 2f), along, across, 0.08f, top, Wall + 0.06f, HouseSurface.Wood, Rgba32.White, HouseBoxRole.Detail);
            BoxAxes(mid + along * (gap / 2f + 0.04f) + up * (top / 2f), along, across, 0.08f, top, Wall + 0.06f, HouseSurface.Wood, Rgba32.White, HouseBoxRole.Detail);
            BoxAxes(mid + up * (top + 0.05f), along, across, gap + 0.16f, 0.1f, Wall + 0.06f, HouseSurface.Wood, Rgba32.White, HouseBoxRole.Detail);
        }
    }

    // One rectangle of wall from a to b along the segment and y0 to y1 above its floor, with skirting boards on both faces.
    private void WallPiece(Vector3 origin, Vector3 along, Vector3 across, float a, float b, float y0, float y1, Rgba32 tint)
    {
        if (b - a < 0.01f || y1 - y0 < 0.01f)
            return;
        var center = origin + along * ((a + b) / 2f) + Vector3.UnitY * ((y0 + y1) / 2f);
        BoxAxes(center, along, across, b - a, y1 - y0, Wall, HouseSurface.Wallpaper, tint);
        if (y0 == 0f)
        {
            var skirting = origin + along * ((a + b) / 2f) + Vector3.UnitY * 0.07f;
            BoxAxes(skirting, along, across, b - a, 0.14f, Wall + 0.04f, HouseSurface.Wood, new Rgba32(150, 130, 120), HouseBoxRole.Detail);
        }
    }

    private void AddLight(Vector3 position, Vector3 color, float intensity, float range) =>
        lights.Add(new HouseLight(position, color, intensity, range));

    private void Box(Vector3 center, Vector3 size, HouseSurface surface, Rgba32 tint, HouseBoxRole role = HouseBoxRole.Solid) =>
        boxes.Add(new HouseBox(center, size, Quaternion.Identity, surface, tint, role));

    private void AxisBox(float x0, float y0, float z0, float x1, float y1, float z1, HouseSurface surface, Rgba32 tint, HouseBoxRole role) =>
        Box(new Vector3((x0 + x1) / 2f, (y0 + y1) / 2f, (z0 + z1) / 2f), new Vector3(x1 - x0, y1 - y0, z1 - z0), surface, tint, role);

    private void Rotated(Vector3 origin, Vector3 local, Vector3 size, Quaternion turn, HouseSurface surface, Rgba32? tint = null) =>
        boxes.Add(new HouseBox(origin + Vector3.Transform(local, turn), size, turn, surface, tint ?? Rgba32.White, HouseBoxRole.Solid));

    // A box whose x runs along `along` (or its reverse, to stay a rotation), y up and z along `across`.
    private void BoxAxes(Vector3 center, Vector3 along, Vector3 across, float length, float height, float thickness, HouseSurface surface, Rgba32 tint,
        HouseBoxRole role = HouseBoxRole.Solid)
    {
        float sign = Vector3.Dot(along, Vector3.Cross(Vector3.UnitY, across)) < 0 ? -1f : 1f;
        var turn = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            sign * along.X, sign * along.Y, sign * along.Z, 0f,
            0f, 1f, 0f, 0f,
            across.X, across.Y, across.Z, 0f,
            0f, 0f, 0f, 1f));
        boxes.Add(new HouseBox(center, new Vector3(length, height, thickness), turn, surface, tint, role));
    }

    private Rgba32 Tint(float low, float high)
    {
        float f = low + (float)random.NextDouble() * (high - low);
        return Rgba32.FromFloats(f, f, f);
    }
}
