using System.Numerics;
using Hush.Engine.Physics;
using Hush.Tests.Support;
using Jitter2.Collision.Shapes;

namespace Hush.Tests.Physics;

/// <summary>
/// Rays go through our own tree of static shapes and a list of the moving ones; Jitter2's tree of every shape
/// answers the same question. Random levels that change between rounds of rays must get the same answers.
/// </summary>
public class RayTreeTests
{
    private const float Size = 20;

    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 12)]
    [InlineData(3, 30)]
    [InlineData(4, 60)] // more moving shapes than the list is walked for: Jitter2's tree answers
    public void RandomRaysInAChangingLevelHitWhatJitterTreeHits(int seed, int moving)
    {
        var random = new Random(seed);
        using var b = new SpaceBuilder();
        b.Floor();
        var statics = new List<PhysicsBody>();
        for (var i = 0; i < 150; i++)
        {
            statics.Add(AddStatic(b.Space, random));
        }
        var movers = new List<PhysicsBody>();
        for (var i = 0; i < moving; i++)
        {
            var body = b.Space.CreateBody(random.Next(2) == 0 ? BodyKind.Dynamic : BodyKind.Kinematic, RandomPoint(random),
                RandomRotation(random));
            body.UseGravity = random.Next(2) == 0;
            AddShape(body, random);
            movers.Add(body);
        }
        b.Box(RandomPoint(random), new Vector3(3), trigger: true);
        var hits = 0;
        const int Rounds = 36;
        for (var round = 0; round < Rounds; round++)
        {
            hits += CompareRays(b.Space, random, 150, statics, movers);
            Change(b.Space, random, round, statics, movers);
        }
        // Most rays in a level this full meet something; a tree that lost its shapes would hit nothing and agree.
        Assert.True(hits > Rounds * 150 / 2, $"only {hits} of {Rounds * 150} rays hit");
    }

    [Fact]
    public void MovingAStaticBodyBackAndForthAllocatesNothing()
    {
        using var b = new SpaceBuilder();
        b.Floor();
        var door = b.Box(new Vector3(0, 1, 5), new Vector3(1, 2, 0.1f)).Body;
        var origin = new Vector3(0, 1, 0);
        // Every other place is in the ray's way: the tree must follow the door each time, and reuse its arrays.
        Assert.Equal(10, Walk());
        Assert.Equal(0, Allocations.Steady(() => Walk()));

        int Walk()
        {
            var hits = 0;
            for (var i = 0; i < 20; i++)
            {
                door.Position = new Vector3(i % 2 * 3, 1, 5);
                if (b.Space.Raycast(origin, Vector3.UnitZ, 10, LayerMask.DefaultQuery, out var hit) && hit.Collider.Body == door)
                {
                    hits++;
                }
            }
            return hits;
        }
    }

    private static int CompareRays(PhysicsSpace space, Random random, int count, List<PhysicsBody> statics, List<PhysicsBody> movers)
    {
        var hits = 0;
        var bogus = 0;
        for (var i = 0; i < count; i++)
        {
            var origin = RandomPoint(random);
            var direction = RandomVector(random);
            if (direction.LengthSquared() < 0.01f)
            {
                continue;
            }
            // Both paths get the unit direction the space makes of it; the iterative casts of round shapes feel the last bit.
            var unit = direction / direction.Length();
            var maxDistance = random.Next(4) == 0 ? float.PositiveInfinity : 1 + random.NextSingle() * 30;
            var mask = random.Next(3) == 0 ? new LayerMask((uint)random.Next()) : LayerMask.DefaultQuery;
            var ignore = random.Next(5) != 0 ? null
                : movers.Count > 0 && random.Next(2) == 0 ? movers[random.Next(movers.Count)] : statics[random.Next(statics.Count)];
            var found = space.Raycast(origin, direction, maxDistance, mask, out var hit, ignore: ignore);
            var expected = space.RaycastJitterTree(origin, unit, maxDistance, mask, ignore, out var proxy, out var normal, out var lambda);
            var where = $"ray from {origin} along {unit} up to {maxDistance}, mask {mask.Bits:x}";
            if (expected && OutsideItsShape((RigidBodyShape)proxy!, origin + unit * lambda)
                && (!found || ReferenceEquals(hit.Collider, ((IColliderShape)proxy!).Collider)))
            {
                // Jitter2's iterative cast of a box off its body's origin can report a hit kilometres away on a ray
                // that misses the box. Both paths ask the shape; whether they get that far depends on the box
                // each keeps around it (Jitter2's tree grows a fast body's by its speed), so either answer stands.
                bogus++;
                continue;
            }
            Assert.True(expected == found, $"{where}: Jitter2's tree {(expected ? "hits" : "misses")}");
            if (!found)
            {
                continue;
            }
            hits++;
            Assert.True(ReferenceEquals(((IColliderShape)proxy!).Collider, hit.Collider), $"{where}: another collider");
            Assert.True(MathF.Abs(lambda - hit.Distance) < 1e-4f, $"{where}: {hit.Distance} against {lambda}");
            Assert.True(Vector3.Distance(new Vector3(normal.X, normal.Y, normal.Z), hit.Normal) < 1e-4f, $"{where}: normal {hit.Normal}");
            Assert.True(Vector3.Distance(origin + unit * lambda, hit.Point) < 1e-4f, $"{where}: point {hit.Point}");
        }
        Assert.True(bogus < count / 20, $"{bogus} of {count} hits outside their shapes");
        return hits;
    }

    private static bool OutsideItsShape(RigidBodyShape shape, Vector3 point)
    {
        var bounds = shape.WorldBoundingBox;
        var grown = new Vector3(1e-3f);
        return Vector3.Clamp(point, new Vector3(bounds.Min.X, bounds.Min.Y, bounds.Min.Z) - grown,
            new Vector3(bounds.Max.X, bounds.Max.Y, bounds.Max.Z) + grown) != point;
    }

    /// <summary>
    /// One kind of change to a few bodies a round (move, turn, remove, re-kind, re-layer, resize, disable, add a
    /// shape, make static), so that a change the rays' tree does not hear of is not hidden by another it does.
    /// </summary>
    private static void Change(PhysicsSpace space, Random random, int round, List<PhysicsBody> statics, List<PhysicsBody> movers)
    {
        var kind = round % 9;
        // A few bodies or many: a few moved bodies are refitted one by one, many all at once.
        var changes = round % 2 == 0 ? 1 + random.Next(3) : 12;
        for (var i = 0; i < changes && statics.Count > 0; i++)
        {
            var index = random.Next(statics.Count);
            var body = statics[index];
            switch (kind)
            {
                case 0:
                    body.Position = RandomPoint(random);
                    break;
                case 1:
                    body.Rotation = RandomRotation(random);
                    break;
                case 2:
                    space.RemoveBody(body);
                    statics.RemoveAt(index);
                    break;
                case 3:
                    body.Kind = random.Next(2) == 0 ? BodyKind.Dynamic : BodyKind.Kinematic;
                    statics.RemoveAt(index);
                    movers.Add(body);
                    break;
                case 4 when body.Colliders.Count > 0:
                    body.Colliders[0].Layer = random.Next(2) == 0 ? Layers.IgnoreRaycast : Layers.Item;
                    break;
                case 5 when body.Colliders.Count > 0 && body.Colliders[0].Geometry.Kind == ColliderKind.Box:
                    body.Colliders[0].Geometry = ColliderGeometry.Box(RandomSize(random));
                    break;
                case 6 when body.Colliders.Count > 0:
                    body.Colliders[0].Enabled = !body.Colliders[0].Enabled;
                    break;
                case 7:
                    AddShape(body, random);
                    break;
                case 8 when movers.Count > 0:
                    index = random.Next(movers.Count);
                    body = movers[index];
                    body.Kind = BodyKind.Static;
                    movers.RemoveAt(index);
                    statics.Add(body);
                    break;
            }
        }
        if (kind == 2)
        {
            for (var i = 0; i < changes; i++)
            {
                statics.Add(AddStatic(space, random));
            }
        }
        foreach (var body in movers)
        {
            if (body.Kind == BodyKind.Kinematic)
            {
                body.Position = RandomPoint(random);
            }
        }
        for (var i = 0; i < 5; i++)
        {
            space.Step();
        }
    }

    private static PhysicsBody AddStatic(PhysicsSpace space, Random random)
    {
        var body = space.CreateBody(BodyKind.Static, RandomPoint(random),
            random.Next(3) == 0 ? RandomRotation(random) : Quaternion.Identity);
        AddShape(body, random);
        return body;
    }

    private static void AddShape(PhysicsBody body, Random random)
    {
        var offset = random.Next(4) == 0 ? RandomVector(random) : Vector3.Zero;
        var layer = random.Next(6) == 0 ? Layers.IgnoreRaycast : random.Next(4) == 0 ? Layers.Interact : Layers.Default;
        switch (random.Next(6))
        {
            case 0:
                body.AddSphere(0.2f + random.NextSingle(), offset, layer: layer);
                break;
            case 1:
                body.AddCapsule(0.2f + random.NextSingle() * 0.5f, 1 + random.NextSingle() * 2, offset, RandomRotation(random), layer: layer);
                break;
            default:
                body.AddBox(RandomSize(random), offset, layer: layer);
                break;
        }
    }

    private static Vector3 RandomPoint(Random random) =>
        new(random.NextSingle() * Size, random.NextSingle() * Size * 0.3f, random.NextSingle() * Size);

    private static Vector3 RandomVector(Random random) =>
        new(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);

    private static Vector3 RandomSize(Random random) =>
        new(0.05f + random.NextSingle() * 4, 0.05f + random.NextSingle() * 3, 0.05f + random.NextSingle() * 4);

    private static Quaternion RandomRotation(Random random) =>
        Quaternion.Normalize(new Quaternion(RandomVector(random), random.NextSingle() * 2 - 1));
}
