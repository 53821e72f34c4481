using System.Numerics;
using Hush.Engine.Physics;

namespace Hush.Tests.Physics;

/// <summary>A house of about 600 static boxes: a grid of rooms with floors, ceilings, walls with doorways and furniture.</summary>
internal static class GeneratedHouse
{
    public const int Rooms = 8;
    public const float RoomSize = 4;
    public const float WallHeight = 3;

    public static int Build(PhysicsSpace space, int seed = 7)
    {
        var random = new Random(seed);
        var count = 0;
        void Box(Vector3 center, Vector3 size, float yaw = 0)
        {
            space.CreateBody(BodyKind.Static, center, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)).AddBox(size);
            count++;
        }
        for (var x = 0; x < Rooms; x++)
        {
            for (var z = 0; z < Rooms; z++)
            {
                var origin = new Vector3(x * RoomSize, 0, z * RoomSize);
                var middle = origin + new Vector3(RoomSize / 2, 0, RoomSize / 2);
                Box(middle + new Vector3(0, -0.1f, 0), new Vector3(RoomSize, 0.2f, RoomSize));
                Box(middle + new Vector3(0, WallHeight + 0.1f, 0), new Vector3(RoomSize, 0.2f, RoomSize));
                // Two walls per room (west and south), each split by a 1-unit doorway.
                Box(origin + new Vector3(0, WallHeight / 2, 0.75f), new Vector3(0.1f, WallHeight, 1.5f));
                Box(origin + new Vector3(0, WallHeight / 2, 3.25f), new Vector3(0.1f, WallHeight, 1.5f));
                Box(origin + new Vector3(0.75f, WallHeight / 2, 0), new Vector3(1.5f, WallHeight, 0.1f));
                Box(origin + new Vector3(3.25f, WallHeight / 2, 0), new Vector3(1.5f, WallHeight, 0.1f));
                // Furniture: a few low boxes, some turned.
                for (var i = 0; i < 3; i++)
                {
                    var size = new Vector3(0.4f + (float)random.NextDouble(), 0.3f + (float)random.NextDouble() * 0.8f, 0.4f + (float)random.NextDouble());
                    var at = origin + new Vector3(0.8f + (float)random.NextDouble() * 2.4f, size.Y / 2, 0.8f + (float)random.NextDouble() * 2.4f);
                    Box(at, size, (float)random.NextDouble() * 3);
                }
            }
        }
        // Outer walls close the house; the west and south ones stand just outside the doorways of the first rooms.
        var extent = Rooms * RoomSize;
        for (var i = 0; i < Rooms; i++)
        {
            Box(new Vector3(extent, WallHeight / 2, (i + 0.5f) * RoomSize), new Vector3(0.1f, WallHeight, RoomSize));
            Box(new Vector3((i + 0.5f) * RoomSize, WallHeight / 2, extent), new Vector3(RoomSize, WallHeight, 0.1f));
            Box(new Vector3(-0.3f, WallHeight / 2, (i + 0.5f) * RoomSize), new Vector3(0.1f, WallHeight, RoomSize));
            Box(new Vector3((i + 0.5f) * RoomSize, WallHeight / 2, -0.3f), new Vector3(RoomSize, WallHeight, 0.1f));
        }
        return count;
    }

    /// <summary>A point inside the house at eye height, away from the outer walls.</summary>
    public static Vector3 RandomPoint(Random random) =>
        new(0.5f + (float)random.NextDouble() * (Rooms * RoomSize - 1), 0.3f + (float)random.NextDouble() * 2.2f,
            0.5f + (float)random.NextDouble() * (Rooms * RoomSize - 1));

    public static Vector3 RandomDirection(Random random)
    {
        var d = new Vector3((float)random.NextDouble() - 0.5f, ((float)random.NextDouble() - 0.5f) * 0.5f, (float)random.NextDouble() - 0.5f);
        return Vector3.Normalize(d);
    }
}
