/*
 * Fills the rooms of a storey with furniture built from plain boxes. `Build` calls `Furnish` for
 * each room once that storey's shell stands, and `Furnish` picks one of four layouts and hands
 * each piece a point on the floor. Pieces that could meet the stair test `ClearOfStair` first and
 * are dropped whole, not moved, if they fail. The rest append to the shared `boxes` and `lights`,
 * with bodies solid and trimmings `Detail`, which navigation ignores. Every random choice draws
 * from the generator's one `random`, so adding, removing or reordering a draw changes everything
 * built after it for the same seed.
 */
using System.Numerics;
using Hush.Engine.Rendering;
using static Hush.Game.Content.Generated.House;

namespace Hush.Game.Content.Generated;

public sealed partial class HouseGenerator
{
    /// <summary>
    /// Offsets in the layouts run from the room's low-x, low-z corner at floor level, so 0 and
    /// `Room` are wall centre lines and a wall's face lies 0.08 m inside them.
    /// </summary>
    private void Furnish(int column, int row, int floor)
    {
        var c = RoomCenter(column, row, floor);
        var origin = new Vector3(c.X - Room / 2f, c.Y, c.Z - Room / 2f);
        // Neighbours along x differ, and so do rooms above each other: row 0 gives kinds 0, 1, 2,
        // 3 on the ground floor and 1, 2, 3, 0 upstairs, while row 1 starts at 3.
        int kind = (column + row * 3 + floor) % 4;
        // Furniture sits in the corners; the cross through the room's middle stays free for walking, and nothing
        // stands on the stair or over its well.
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
                // The draw happens whether or not the lamp fits. In room (1, 0) of a two-storey
                // house the lamp would stand at x 9.55, z 0.45, on the stair, so `Lamp` drops it.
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

    /// <summary>
    /// The head always points toward -z; there is no facing to pass. `at` is the middle of the
    /// frame on the floor, and the half-sizes tested are those of the frame.
    /// </summary>
    private void Bed(Vector3 at)
    {
        if (!ClearOfStair(at, 0.75f, 0.95f))
            return;
        Box(at + new Vector3(0f, 0.175f, 0f), new Vector3(1.5f, 0.35f, 1.9f), HouseSurface.Wood, Rgba32.White);
        Box(at + new Vector3(0f, 0.45f, 0.02f), new Vector3(1.38f, 0.2f, 1.8f), HouseSurface.Fabric, Rgba32.White, HouseBoxRole.Detail);
        // The blanket is 4 cm wider than the mattress and sinks 1 cm into it, so it drapes over
        // the sides without a gap. It starts at z -0.4, leaving the pillows, which end at -0.49,
        // uncovered.
        Box(at + new Vector3(0f, 0.57f, 0.25f), new Vector3(1.42f, 0.06f, 1.3f), HouseSurface.Fabric, new Rgba32(120, 50, 45), HouseBoxRole.Detail);
        Box(at + new Vector3(-0.35f, 0.6f, -0.65f), new Vector3(0.5f, 0.12f, 0.32f), HouseSurface.Fabric, Rgba32.White, HouseBoxRole.Detail);
        Box(at + new Vector3(0.35f, 0.6f, -0.65f), new Vector3(0.5f, 0.12f, 0.32f), HouseSurface.Fabric, Rgba32.White, HouseBoxRole.Detail);
        Box(at + new Vector3(0f, 0.55f, -0.95f), new Vector3(1.5f, 1.1f, 0.08f), HouseSurface.Wood, Rgba32.White);
    }

    /// <summary>
    /// The seam and handles go on the -x face. The tested half-sizes are those of the overhanging
    /// top board, the widest part. The tint is drawn only after the test, so a dropped wardrobe
    /// uses up no random number.
    /// </summary>
    private void Wardrobe(Vector3 at)
    {
        if (!ClearOfStair(at, 0.33f, 0.68f))
            return;
        var tint = Tint(0.7f, 1f);
        var handle = new Rgba32(140, 120, 70);
        Box(at + new Vector3(0f, 1.05f, 0f), new Vector3(0.6f, 2.1f, 1.3f), HouseSurface.Wood, tint);
        Box(at + new Vector3(-0.31f, 1.05f, 0f), new Vector3(0.02f, 1.9f, 0.02f), HouseSurface.Painted, new Rgba32(20, 15, 10), HouseBoxRole.Detail);
        Box(at + new Vector3(-0.32f, 1.05f, -0.08f), new Vector3(0.03f, 0.15f, 0.03f), HouseSurface.Painted, handle, HouseBoxRole.Detail);
        Box(at + new Vector3(-0.32f, 1.05f, 0.08f), new Vector3(0.03f, 0.15f, 0.03f), HouseSurface.Painted, handle, HouseBoxRole.Detail);
        Box(at + new Vector3(0f, 2.13f, 0f), new Vector3(0.66f, 0.06f, 1.36f), HouseSurface.Wood, tint, HouseBoxRole.Detail);
    }

    private void Table(Vector3 at)
    {
        // The chairs reach past the top on both long sides.
        if (!ClearOfStair(at, 0.75f, 1.0f))
            return;
        Box(at + new Vector3(0f, 0.75f, 0f), new Vector3(1.4f, 0.05f, 0.8f), HouseSurface.Wood, Rgba32.White);
        // The index's low bit picks the side in x and its high bit the side in z, giving one leg
        // per corner, each ending at 0.72 m, just under the top.
        for (int i = 0; i < 4; i++)
            Box(at + new Vector3(i % 2 == 0 ? -0.63f : 0.63f, 0.36f, i < 2 ? -0.33f : 0.33f), new Vector3(0.06f, 0.72f, 0.06f), HouseSurface.Wood, Rgba32.White);
        // A chair's back is on its local +z side, so yaw 0 faces this one toward the table. The
        // one opposite needs about 180 degrees, and up to 30 more leaves it askew.
        Chair(at + new Vector3(-0.35f, 0f, 0.65f), 0f);
        if (random.NextDouble() < 0.5)
            Chair(at + new Vector3(0.4f, 0f, -0.7f), 180f + (float)random.NextDouble() * 30f);
        // Clutter on top: a plate and a book.
        Box(at + new Vector3(0.3f, 0.79f, 0.1f), new Vector3(0.22f, 0.02f, 0.22f), HouseSurface.Painted, new Rgba32(190, 185, 170), HouseBoxRole.Detail);
        Box(at + new Vector3(-0.4f, 0.8f, -0.1f), new Vector3(0.2f, 0.04f, 0.28f), HouseSurface.Painted, new Rgba32(90, 30, 25), HouseBoxRole.Detail);
    }

    /// <summary>
    /// `yaw` is in degrees. `Rotated` turns each part's offset as well as the box itself, so the
    /// chair swings about `at` as one body.
    /// </summary>
    private void Chair(Vector3 at, float yaw)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Rotated(at, new Vector3(0f, 0.45f, 0f), new Vector3(0.45f, 0.05f, 0.45f), turn, HouseSurface.Wood);
        Rotated(at, new Vector3(0f, 0.75f, 0.2f), new Vector3(0.45f, 0.55f, 0.05f), turn, HouseSurface.Wood);
        for (int i = 0; i < 4; i++)
            Rotated(at, new Vector3(i % 2 == 0 ? -0.19f : 0.19f, 0.22f, i < 2 ? -0.19f : 0.19f), new Vector3(0.04f, 0.44f, 0.04f), turn, HouseSurface.Wood);
    }

    /// <summary>
    /// `at` is the floor point under the middle of the shelf, and `facing` a level unit vector
    /// pointing away from the wall.
    /// </summary>
    private void Bookshelf(Vector3 at, Vector3 facing)
    {
        const float width = 1.6f, depth = 0.35f, height = 2.0f;
        // Half the width is tested both ways, which covers the shelf whichever way it faces.
        if (!ClearOfStair(at, width / 2f, width / 2f))
            return;
        var along = Vector3.Cross(Vector3.UnitY, facing);
        var up = Vector3.UnitY;
        BoxAxes(at + up * (height / 2f) - facing * (depth / 2f - 0.01f), along, facing, width, height, 0.02f, HouseSurface.Wood, new Rgba32(160, 140, 130));
        BoxAxes(at + up * (height / 2f) - along * (width / 2f), along, facing, 0.04f, height, depth, HouseSurface.Wood, Rgba32.White);
        BoxAxes(at + up * (height / 2f) + along * (width / 2f), along, facing, 0.04f, height, depth, HouseSurface.Wood, Rgba32.White);
        // Boards sit at 0.05, 0.53, 1.01, 1.49 and 1.97 m, the last being the top. Only boards 0
        // and 2 get books; the 0.45 m clear above each takes the tallest, 0.38 m.
        for (int shelf = 0; shelf < 5; shelf++)
        {
            float y = 0.05f + shelf * 0.48f;
            BoxAxes(at + up * y, along, facing, width, 0.03f, depth, HouseSurface.Wood, Rgba32.White);
            // Books on two shelves; the rest hold a few odd volumes.
            if (shelf == 4 || shelf % 2 == 1)
                continue;
            float x = -width / 2f + 0.05f;
            while (x < width / 2f - 0.12f)
            {
                float w = 0.07f + (float)random.NextDouble() * 0.08f;
                float h = 0.24f + (float)random.NextDouble() * 0.14f;
                if (random.NextDouble() < 0.25)
                {
                    // Leaves a gap three book widths long. The height drawn above goes unused here
                    // but still advances the random sequence.
                    x += w * 3f;
                    continue;
                }
                var spine = new Rgba32((byte)random.Next(50, 130), (byte)random.Next(25, 70), (byte)random.Next(20, 55));
                BoxAxes(at + along * (x + w / 2f) + up * (y + 0.015f + h / 2f), along, facing, w, h, depth * 0.8f, HouseSurface.Painted, spine, HouseBoxRole.Detail);
                x += w + 0.005f;
            }
        }
    }

    /// <summary>
    /// Makes no stair test: both layouts that hang one keep it at least 3.35 m from the room's
    /// low-z side, well past the stairwell.
    /// </summary>
    private void Painting(Vector3 at, Vector3 along, Vector3 facing)
    {
        BoxAxes(at, along, facing, 0.9f, 0.7f, 0.04f, HouseSurface.Wood, new Rgba32(200, 160, 90), HouseBoxRole.Detail);
        // The canvas stands 6 mm proud of the frame's front, so the frame doesn't hide it.
        BoxAxes(at + facing * 0.021f, along, facing, 0.78f, 0.58f, 0.01f, HouseSurface.Painted, new Rgba32(40, 45, 38), HouseBoxRole.Detail);
    }

    private void Lamp(Vector3 at, bool nightstand)
    {
        if (!ClearOfStair(at, 0.23f, 0.23f))
            return;
        float top = 0f;
        if (nightstand)
        {
            Box(at + new Vector3(0f, 0.28f, 0f), new Vector3(0.45f, 0.56f, 0.45f), HouseSurface.Wood, Tint(0.8f, 1f));
            top = 0.56f;
        }
        // On a nightstand the lamp is dressing; standing on the floor it is in the way.
        var role = nightstand ? HouseBoxRole.Detail : HouseBoxRole.Solid;
        Box(at + new Vector3(0f, top + 0.2f, 0f), new Vector3(0.04f, 0.4f, 0.04f), HouseSurface.Painted, new Rgba32(120, 100, 60), role);
        Box(at + new Vector3(0f, top + 0.47f, 0f), new Vector3(0.3f, 0.22f, 0.3f), HouseSurface.LampShade, new Rgba32(255, 190, 120), role);
        // The light sits inside the shade, which spans 0.36 to 0.58 m above `top`.
        AddLight(at + new Vector3(0f, top + 0.55f, 0f), new Vector3(1f, 0.6f, 0.3f), 1.4f, 4.5f);
    }

    /// <summary>
    /// As `Detail` a rug may reach into the walking cross, as the one in layout 0 does, without
    /// blocking a path.
    /// </summary>
    private void Rug(Vector3 at, float width, float depth)
    {
        if (ClearOfStair(at, width / 2f, depth / 2f))
            Box(at + new Vector3(0f, 0.006f, 0f), new Vector3(width, 0.012f, depth), HouseSurface.Fabric, new Rgba32(110, 40, 35), HouseBoxRole.Detail);
    }

    private void Crates(Vector3 at)
    {
        if (!ClearOfStair(at, 0.35f, 0.35f))
            return;
        // The upper bound is exclusive, so a stack has two or three crates.
        int count = random.Next(2, 4);
        float y = 0f;
        for (int i = 0; i < count; i++)
        {
            // Sides shrink 0.5, 0.42, 0.34 while `y` carries the top of the stack, so three crates
            // rest at 0, 0.5 and 0.92 m and reach 1.26 m. Each turns by up to 0.3 radians either
            // way, which keeps it within the 0.35 m half-size tested above.
            float s = 0.5f - i * 0.08f;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(random.NextDouble() * 0.6 - 0.3));
            Rotated(at, new Vector3(0f, y + s / 2f, 0f), new Vector3(s), turn, HouseSurface.Wood, Tint(0.75f, 1f));
            y += s;
        }
    }
}
