/*
 * Builds the boxes of a furnished two-storey house as navigation input, with slabs and stair steps
 * walkable and everything else not. Build lays the slabs, rails and steps first, then for each
 * floor the walls and after them the furniture room by room. One seeded generator is passed
 * through all of it, so the sequence of draws is part of the result: an added, removed or
 * reordered draw shifts every door and piece of furniture that follows. Coordinates are in world
 * space, with the ground floor's surface at y = 0 and the house's corner at x = z = 0.
 */
using System.Numerics;
using Hush.Engine.Navigation;

namespace Hush.Tests.Navigation;

/// <summary>
/// A deterministic two-floor house of about 600 boxes: 4 x 3 rooms per floor with door gaps, furnished and lit rooms,
/// a straight stair from the ground floor to the upper floor through a railed stairwell, and a roof.
/// </summary>
internal static class GeneratedHouse
{
    /// <summary>
    /// Width and Depth must equal RoomsX and RoomsZ times RoomSize (4 * 5 = 20, 3 * 5 = 15),
    /// because the outer walls use the former and the inner walls the latter.
    /// </summary>
    public const float Width = 20f;
    public const float Depth = 15f;
    public const float RoomSize = 5f;
    public const float StoreyHeight = 3f;
    public const float SlabThickness = 0.2f;
    public const float WallThickness = 0.15f;
    public const float DoorWidth = 1f;
    public const float DoorHeight = 2.1f;
    /// <summary>
    /// StepCount * StepRise must equal StoreyHeight (15 * 0.2 = 3), or the last step won't end
    /// level with the upper floor.
    /// </summary>
    public const int StepCount = 15;
    public const float StepRise = 0.2f;
    public const float StepRun = 0.22f;

    private const int RoomsX = 4;
    private const int RoomsZ = 3;

    // The stair climbs toward -x along the south wall of the hall made of rooms (1, 0) and (2, 0).
    public const float StairBottomX = 11.6f;
    public const float StairMinZ = 0.15f;
    public const float StairMaxZ = 1.35f;
    /// <summary>
    /// The far edge of the last step: 11.6 - 15 * 0.22 = 8.3. The stairwell begins there too, so
    /// the step meets the slab without a gap.
    /// </summary>
    public static float StairTopX => StairBottomX - StepCount * StepRun;

    /// <summary>
    /// Reaches 0.1 beyond StairMaxZ, which leaves a narrow slit between the steps and the slab's
    /// edge.
    /// </summary>
    private const float HoleMaxZ = 1.45f;

    /// <summary>A point on the ground floor far from the stair (room 3, 2).</summary>
    public static Vector3 GroundFarCorner => new(18.4f, 0f, 13.4f);

    /// <summary>A point on the upper floor far from the stair (room 3, 2).</summary>
    public static Vector3 UpperFarCorner => new(18.4f, StoreyHeight, 13.4f);

    public static NavGeometry Build(int seed = 12345)
    {
        var random = new Lcg(seed);
        var geometry = new NavGeometry();
        float wallHeight = StoreyHeight - SlabThickness;

        // Ground slab, upper slab around the stairwell, roof.
        Add(geometry, 0, -SlabThickness, 0, Width, 0, Depth, walkable: true);
        // The upper slab fills y from 2.8 to 3, resting on the ground floor's walls, which are 2.8
        // high. Three pieces leave a hole over x 8.3 to 11.6 and z 0 to 1.45.
        float upperBottom = StoreyHeight - SlabThickness;
        float holeMinX = StairTopX, holeMaxX = StairBottomX;
        Add(geometry, 0, upperBottom, HoleMaxZ, Width, StoreyHeight, Depth, walkable: true);
        Add(geometry, 0, upperBottom, 0, holeMinX, StoreyHeight, HoleMaxZ, walkable: true);
        Add(geometry, holeMaxX, upperBottom, 0, Width, StoreyHeight, HoleMaxZ, walkable: true);
        Add(geometry, 0, 2 * StoreyHeight - SlabThickness, 0, Width, 2 * StoreyHeight, Depth, walkable: false);
        // Rails 1 high close the long side of the hole and its end above the foot of the stair.
        // The end at holeMinX stays open, since that is where the stair comes up.
        Add(geometry, holeMinX, StoreyHeight, HoleMaxZ, holeMaxX + 0.1f, StoreyHeight + 1f, HoleMaxZ + 0.1f, walkable: false);
        Add(geometry, holeMaxX, StoreyHeight, WallThickness / 2, holeMaxX + 0.1f, StoreyHeight + 1f, HoleMaxZ, walkable: false);

        for (int i = 1; i <= StepCount; i++)
        {
            // Step 1 covers x 11.38 to 11.6 with its top at 0.2; step 15 covers 8.3 to 8.52 with
            // its top at 3. Each box starts at y = 0, so the stair is solid underneath.
            float x1 = StairBottomX - StepRun * (i - 1);
            Add(geometry, x1 - StepRun, 0, StairMinZ, x1, StepRise * i, StairMaxZ, walkable: true);
        }

        for (int floor = 0; floor < 2; floor++)
        {
            float y = floor * StoreyHeight;
            AddWalls(geometry, random, y, wallHeight);
            for (int rz = 0; rz < RoomsZ; rz++)
            {
                for (int rx = 0; rx < RoomsX; rx++)
                    Furnish(geometry, random, rx, rz, y, isStairRoom: rx is 1 or 2 && rz == 0);
            }
        }

        return geometry;
    }

    private static void AddWalls(NavGeometry geometry, Lcg random, float y, float height)
    {
        // The two walls along x take in the corners, and the two along z run just between them, so
        // the boxes meet without overlapping.
        float t = WallThickness / 2;
        Add(geometry, -t, y, -t, Width + t, y + height, t, walkable: false);
        Add(geometry, -t, y, Depth - t, Width + t, y + height, Depth + t, walkable: false);
        Add(geometry, -t, y, t, t, y + height, Depth - t, walkable: false);
        Add(geometry, Width - t, y, t, Width + t, y + height, Depth - t, walkable: false);

        // Walls between rooms, one door gap per room side.
        for (int line = 1; line < RoomsX; line++)
        {
            for (int rz = 0; rz < RoomsZ; rz++)
            {
                // No wall across the stair hall.
                if (line == 2 && rz == 0)
                    continue;
                // With alongX false, line is an x and start a z; the other call below passes them
                // the other way round.
                AddWallWithDoor(geometry, random, alongX: false, line * RoomSize, rz * RoomSize, y, height);
            }
        }

        for (int line = 1; line < RoomsZ; line++)
        {
            for (int rx = 0; rx < RoomsX; rx++)
                AddWallWithDoor(geometry, random, alongX: true, line * RoomSize, rx * RoomSize, y, height);
        }
    }

    private static void AddWallWithDoor(NavGeometry geometry, Lcg random, bool alongX, float line, float start, float y, float height)
    {
        float t = WallThickness / 2;
        // The centre lies 2 to 3 into the 5 wide room side, so the gap stays within 1.5 to 3.5 and
        // both wall pieces beside it keep a positive length.
        float gapCenter = start + 2f + random.Next01();
        float gap0 = gapCenter - DoorWidth / 2, gap1 = gapCenter + DoorWidth / 2;
        float end = start + RoomSize;
        void Piece(float a, float b, float bottom, float top)
        {
            if (alongX)
                Add(geometry, a, bottom, line - t, b, top, line + t, walkable: false);
            else
                Add(geometry, line - t, bottom, a, line + t, top, b, walkable: false);
        }

        Piece(start + t, gap0, y, y + height);
        Piece(gap1, end - t, y, y + height);
        // The lintel over the door, from 2.1 up to the slab at 2.8.
        Piece(gap0, gap1, y + DoorHeight, y + height);
    }

    private static void Furnish(NavGeometry geometry, Lcg random, int rx, int rz, float y, bool isStairRoom)
    {
        float x0 = rx * RoomSize + WallThickness / 2, z0 = rz * RoomSize + WallThickness / 2;
        float x1 = (rx + 1) * RoomSize - WallThickness / 2, z1 = (rz + 1) * RoomSize - WallThickness / 2;
        if (!isStairRoom)
        {
            // Shifts the table by up to 0.3 either way from the room's middle; the chairs follow
            // it, as they are placed from the same cx and cz.
            float cx = (x0 + x1) / 2 + (random.Next01() - 0.5f) * 0.6f;
            float cz = (z0 + z1) / 2 + (random.Next01() - 0.5f) * 0.6f;
            AddTable(geometry, cx, cz, y);
            AddChair(geometry, cx, cz - 0.75f, y, backSouth: true);
            AddChair(geometry, cx, cz + 0.75f, y, backSouth: false);
        }

        // A lamp hangs from the ceiling: headroom stays above the agent's height.
        float lampX = (x0 + x1) / 2, lampZ = (z0 + z1) / 2, ceiling = y + StoreyHeight - SlabThickness;
        Add(geometry, lampX - 0.01f, ceiling - 0.3f, lampZ - 0.01f, lampX + 0.01f, ceiling, lampZ + 0.01f, walkable: false);
        Add(geometry, lampX - 0.2f, ceiling - 0.45f, lampZ - 0.2f, lampX + 0.2f, ceiling - 0.3f, lampZ + 0.2f, walkable: false);

        // Corners: wardrobe in one, crates in the others; the stair room keeps its south side clear.
        int wardrobeCorner = (int)(random.Next01() * 4) & 3;
        for (int corner = 0; corner < 4; corner++)
        {
            // Bit 0 picks the east side and bit 1 the north, so corner 0 is south-west and corner
            // 3 north-east.
            bool east = (corner & 1) != 0, north = (corner & 2) != 0;
            // Skips before the crate's size is drawn, so a skipped corner uses up no random
            // number. If the wardrobe's corner is one of these, the room has no wardrobe.
            if (isStairRoom && !north)
                continue;
            float sx = east ? x1 - 0.05f : x0 + 0.05f;
            float sz = north ? z1 - 0.05f : z0 + 0.05f;
            if (corner == wardrobeCorner)
            {
                AddFromCorner(geometry, sx, sz, east, north, 1.0f, 0.55f, y, 2.0f);
            }
            else
            {
                // A cube with sides from 0.35 to just under 0.5.
                float size = 0.35f + random.Next01() * 0.15f;
                AddFromCorner(geometry, sx, sz, east, north, size, size, y, size);
            }
        }
    }

    private static void AddFromCorner(NavGeometry geometry, float sx, float sz, bool east, bool north, float sizeX, float sizeZ, float y, float height)
    {
        // Add wants the lower corner, so on the east or north side the box is moved back by its
        // own size: sx = 4.875 and sizeX = 1 give ax = 3.875.
        float ax = east ? sx - sizeX : sx, az = north ? sz - sizeZ : sz;
        Add(geometry, ax, y, az, ax + sizeX, y + height, az + sizeZ, walkable: false);
    }

    private static void AddTable(NavGeometry geometry, float cx, float cz, float y)
    {
        const float hx = 0.6f, hz = 0.4f, leg = 0.05f;
        Add(geometry, cx - hx, y + 0.72f, cz - hz, cx + hx, y + 0.77f, cz + hz, walkable: false);
        for (int i = 0; i < 4; i++)
        {
            // The bits of i choose the corner, and taking off leg on the far sides keeps all four
            // legs under the table top.
            float lx = (i & 1) == 0 ? cx - hx : cx + hx - leg;
            float lz = (i & 2) == 0 ? cz - hz : cz + hz - leg;
            Add(geometry, lx, y, lz, lx + leg, y + 0.72f, lz + leg, walkable: false);
        }
    }

    private static void AddChair(NavGeometry geometry, float cx, float cz, float y, bool backSouth)
    {
        const float h = 0.22f, leg = 0.04f;
        Add(geometry, cx - h, y + 0.42f, cz - h, cx + h, y + 0.47f, cz + h, walkable: false);
        for (int i = 0; i < 4; i++)
        {
            float lx = (i & 1) == 0 ? cx - h : cx + h - leg;
            float lz = (i & 2) == 0 ? cz - h : cz + h - leg;
            Add(geometry, lx, y, lz, lx + leg, y + 0.42f, lz + leg, walkable: false);
        }

        // The back goes on the side turned away from the table: the chair at cz - 0.75 has it to
        // the south, the other to the north.
        float backZ = backSouth ? cz - h : cz + h - 0.05f;
        Add(geometry, cx - h, y + 0.47f, backZ, cx + h, y + 0.95f, backZ + 0.05f, walkable: false);
    }

    private static void Add(NavGeometry geometry, float x0, float y0, float z0, float x1, float y1, float z1, bool walkable) =>
        geometry.Add(NavBox.FromMinMax(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1), walkable));

    /// <summary>A small linear congruential generator, so the house is the same on every runtime.</summary>
    private sealed class Lcg(int seed)
    {
        private uint _state = (uint)seed;

        public float Next01()
        {
            // The multiplication is meant to wrap at 32 bits. The top 24 bits divided by 2^24 fit
            // a float exactly and give a value from 0 up to, but never reaching, 1, which keeps
            // derived indexes such as the wardrobe's corner in range.
            _state = _state * 1664525u + 1013904223u;
            return (_state >> 8) / 16777216f;
        }
    }
}
