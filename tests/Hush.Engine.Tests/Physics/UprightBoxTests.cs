/*
 * Checks closed-form box queries against Jitter2's general algorithms on random cases: capsule
 * sweeps, sphere sweeps and ray casts, with segment distance checked against values worked out by
 * hand. Each comparison builds a static box, puts the same query to both sides, requires the same
 * hit or miss and, on a hit, a travel that differs by less than 0.002 units. Fixed seeds repeat
 * the same cases, so a reported case number can be found again. A final count makes sure that
 * enough cases were really compared or hit.
 */
using System.Numerics;
using Hush.Engine.Physics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Hush.Tests.Physics;

/// <summary>The closed-form capsule and sphere tests must agree with Jitter2's iterative narrow phase.</summary>
public class UprightBoxTests
{
    private const float Radius = 0.4f;
    /// <summary>
    /// Reaches from the centre to the middle of a cap, so the whole capsule is 2 × (0.6 + 0.4) = 2
    /// high.
    /// </summary>
    private const float HalfLength = 0.6f;

    [Fact]
    public void SweepsAgreeWithTheNarrowPhase()
    {
        using var space = new PhysicsSpace();
        var random = new Random(11);
        var compared = 0;
        for (var i = 0; i < 400; i++)
        {
            var size = new Vector3(0.1f + (float)random.NextDouble() * 3, 0.1f + (float)random.NextDouble() * 3, 0.1f + (float)random.NextDouble() * 3);
            // Slightly more than a full turn in radians. The box turns about the vertical axis
            // alone, which keeps it upright, as TryGet must confirm below.
            var yaw = (float)random.NextDouble() * 6.3f;
            var body = space.CreateBody(BodyKind.Static, new Vector3(0, (float)random.NextDouble() * 2 - 1, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            var shape = body.AddBox(size).Shapes[0];
            Assert.True(UprightBox.TryGet(shape, out var box));

            var center = new Vector3((float)random.NextDouble() * 8 - 4, (float)random.NextDouble() * 6 - 3, (float)random.NextDouble() * 8 - 4);
            var vertical = i % 2 == 0;
            var angle = (float)random.NextDouble() * 6.3f;
            // Even cases move 3 units straight up or down, odd ones 6 units in a random horizontal
            // direction, because the closed form has a separate method for each.
            var move = vertical ? new Vector3(0, (random.NextDouble() < 0.5 ? -1 : 1) * 3, 0) : new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 6;
            // Null means that the closed form gives no answer for this case, which is different
            // from a miss (false).
            bool? met;
            float fraction;
            if (vertical)
            {
                met = box.SweepVertical(center, HalfLength + Radius, Radius, move.Y < 0, 3, out var distance, out _);
                // The vertical sweep reports a distance and the narrow phase a fraction of the
                // move, so 1.5 of the 3 units becomes 0.5.
                fraction = distance / 3;
            }
            else
            {
                met = box.SweepHorizontal(center, HalfLength, Radius, move, out fraction, out _, out _);
            }
            if (met is null)
            {
                // Skipped cases remove their body too, so that the space holds one box at a time.
                space.RemoveBody(body);
                continue;
            }
            var capsule = new SupportPrimitives.Capsule(Radius, HalfLength);
            var identity = JQuaternion.Identity;
            var orientation = body.Rotation.ToJ();
            var position = body.Position.ToJ();
            var c = center.ToJ();
            var sweep = move.ToJ();
            var still = JVector.Zero;
            // The capsule carries the whole move and the box stands still. λ counts in moves, so a
            // meeting beyond 1 lies past the end of the sweep and is a miss here.
            var jitterMet = NarrowPhase.Sweep(in capsule, in shape, in identity, in orientation, in c, in position, in sweep, in still,
                out _, out _, out _, out var lambda) && lambda <= 1;
            Assert.True(jitterMet == met.Value, $"case {i}: closed form {met}, narrow phase {jitterMet} (λ {lambda})");
            if (jitterMet)
            {
                // Scaled by the length of the move, so the tolerance is a distance: for the 6-unit
                // sweep the fractions must agree to about 0.0003.
                Assert.True(MathF.Abs(lambda - fraction) * move.Length() < 2e-3f, $"case {i}: {fraction} vs {lambda}");
            }
            compared++;
            space.RemoveBody(body);
        }
        // Without this the test would still pass if the closed form declined nearly every case.
        Assert.True(compared > 150);
    }

    [Fact]
    public void SegmentDistanceIsExact()
    {
        using var space = new PhysicsSpace();
        var body = space.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        Assert.True(UprightBox.TryGet(body.AddBox(new Vector3(2, 2, 2)).Shapes[0], out var box));
        // Beside a vertical edge (turned 45°, the edge is at distance √2 along x).
        Assert.True(box.SegmentDistance(new Vector3(2, 0, 0), 0.5f, out var distance, out var away));
        // The segment spans heights -0.5 to 0.5, beside the box's -1 to 1, so the gap is purely
        // horizontal: 2 - 1.414 = 0.586.
        Assert.Equal(2 - MathF.Sqrt(2), distance, 4);
        Assert.Equal(1, away.X, 4);
        // Above the top face.
        Assert.True(box.SegmentDistance(new Vector3(0, 3, 0), 0.5f, out distance, out away));
        // The lower end of the segment is at 3 - 0.5 = 2.5 and the top face at 1, which leaves
        // 1.5.
        Assert.Equal(1.5f, distance, 4);
        Assert.Equal(1, away.Y, 4);
        // A segment inside the box has no distance to report, so the answer is false.
        Assert.False(box.SegmentDistance(Vector3.Zero, 0.5f, out _, out _));
    }

    [Fact]
    public void SphereSweepsAgreeWithTheNarrowPhase()
    {
        using var space = new PhysicsSpace();
        var random = new Random(17);
        var hits = 0;
        for (var i = 0; i < 500; i++)
        {
            var half = new Vector3(0.05f + (float)random.NextDouble() * 1.5f, 0.05f + (float)random.NextDouble() * 1.5f, 0.05f + (float)random.NextDouble() * 1.5f);
            // Any orientation will do here, unlike in the capsule test, because the sphere sweep
            // is computed in the box's own frame.
            var rotation = Quaternion.Normalize(new Quaternion((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f));
            var body = space.CreateBody(BodyKind.Static, Vector3.Zero, rotation);
            var shape = body.AddBox(half * 2).Shapes[0];
            var radius = 0.05f + (float)random.NextDouble() * 0.6f;
            var start = new Vector3((float)random.NextDouble() * 8 - 4, (float)random.NextDouble() * 8 - 4, (float)random.NextDouble() * 8 - 4);
            // Aim near the box so that faces, edges and corners are all met.
            var target = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 3;
            // Goes half as far again as the target, which is reached at time 1 / 1.5 ≈ 0.67, so
            // the sweep does not end short of the box it aims at.
            var move = (target - start) * 1.5f;

            // The conjugate of a unit quaternion is its inverse. The box sits at the origin, so
            // rotating start and move is enough to enter its frame, and as lengths are kept the
            // times stay comparable.
            var inverse = Quaternion.Conjugate(rotation);
            var met = SphereBoxSweep.Sweep(Vector3.Transform(start, inverse), Vector3.Transform(move, inverse), radius, half, out var time, out _);

            var sphere = new SupportPrimitives.Sphere(radius);
            var identity = JQuaternion.Identity;
            var orientation = rotation.ToJ();
            var position = JVector.Zero;
            var c = start.ToJ();
            var sweep = move.ToJ();
            var still = JVector.Zero;
            // λ must also be above 0: a sweep that begins in contact counts as a miss, and the
            // closed form has to report none for it either.
            var jitterMet = NarrowPhase.Sweep(in sphere, in shape, in identity, in orientation, in c, in position, in sweep, in still,
                out _, out _, out _, out var lambda) && lambda > 0 && lambda <= 1;
            Assert.True(jitterMet == met, $"case {i}: closed form {met} ({time}), narrow phase {jitterMet} (λ {lambda})");
            if (met)
            {
                Assert.True(MathF.Abs(lambda - time) * move.Length() < 2e-3f, $"case {i}: {time} vs {lambda}");
                hits++;
            }
            space.RemoveBody(body);
        }
        Assert.True(hits > 100, $"only {hits} hits");
    }
    [Fact]
    public void SphereSweepsFromBesideAnEdgeOrCornerAgreeWithTheNarrowPhase()
    {
        // Starts inside the box grown by the radius but outside its rounded edges and corners: no face slab is
        // entered there, and the sweep must still find the edge ahead (a capsule's foot sliding onto a step).
        using var space = new PhysicsSpace();
        var random = new Random(23);
        var shape = space.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity).AddBox(new Vector3(2, 1, 1)).Shapes[0];
        var half = new Vector3(1, 0.5f, 0.5f);
        const float radius = 0.4f;
        var hits = 0;
        for (var i = 0; i < 300; i++)
        {
            // Beyond three faces (a corner) or two (an edge along x), within the radius of each, but not touching.
            var offset = new Vector3((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble()) * radius;
            var corner = i % 2 == 0;
            var beyond = corner ? offset : offset with { X = 0 };
            // Drops starts that touch the rounded edge or corner, with 1% to spare on the squared
            // distance. The limit is 0.16 × 1.01 = 0.1616: an offset of 0.3 on three axes gives
            // 0.27 and stays, 0.2 on two axes gives 0.08 and is skipped.
            if (beyond.LengthSquared() <= radius * radius * 1.01f)
            {
                continue;
            }
            var start = half + offset;
            if (!corner)
            {
                // An edge case starts somewhere along the box's length, so it lies beyond the Y
                // and Z faces but not beyond the X face.
                start.X = ((float)random.NextDouble() * 2 - 1) * half.X;
            }
            // Toward a point of the box, or away from it.
            var target = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 2 * half;
            // Every fifth sweep goes directly away from a point of the box. The box is convex, so
            // such a sweep cannot meet it, which covers the misses.
            var move = (target - start) * (i % 5 == 0 ? -1.5f : 1.5f);

            var met = SphereBoxSweep.Sweep(start, move, radius, half, out var time, out _);

            var sphere = new SupportPrimitives.Sphere(radius);
            var identity = JQuaternion.Identity;
            var c = start.ToJ();
            var sweep = move.ToJ();
            var still = JVector.Zero;
            var origin = JVector.Zero;
            var jitterMet = NarrowPhase.Sweep(in sphere, in shape, in identity, in identity, in c, in origin, in sweep, in still,
                out _, out _, out _, out var lambda) && lambda > 0 && lambda <= 1;
            Assert.True(jitterMet == met, $"case {i}: from {start} by {move}: closed form {met} ({time}), narrow phase {jitterMet} (λ {lambda})");
            if (met)
            {
                Assert.True(MathF.Abs(lambda - time) * move.Length() < 2e-3f, $"case {i}: {time} vs {lambda}");
                hits++;
            }
        }
        Assert.True(hits > 50, $"only {hits} hits");
    }
    [Fact]
    public void BoxRaysAgreeWithTheIterativeCast()
    {
        using var space = new PhysicsSpace();
        var random = new Random(29);
        var hits = 0;
        for (var i = 0; i < 300; i++)
        {
            var size = new Vector3(0.05f + (float)random.NextDouble() * 3, 0.05f + (float)random.NextDouble() * 3, 0.05f + (float)random.NextDouble() * 3);
            // The ray is cast at the shape itself, so boxes left in the space by earlier cases
            // play no part.
            var ours = space.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity).AddBox(size).Shapes[0];
            var plain = new Jitter2.Collision.Shapes.BoxShape(size.ToJ());
            // Every tenth ray starts inside the box; the rest aim near it, some straight along an axis.
            var origin = i % 10 == 0
                ? new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * size
                : new Vector3((float)random.NextDouble() * 8 - 4, (float)random.NextDouble() * 8 - 4, (float)random.NextDouble() * 8 - 4);
            // Reaches up to 1.5 times the half size on each axis, so some rays aim just past the
            // box.
            var target = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * size * 1.5f;
            var direction = Vector3.Normalize(target - origin);
            if (i % 7 == 0)
            {
                direction = direction with { Y = 0, Z = 0 };
                // With no X part left the vector is zero and normalising it would give NaN, so +X
                // is used instead.
                direction = direction.X == 0 ? Vector3.UnitX : Vector3.Normalize(direction);
            }
            var o = origin.ToJ();
            var d = direction.ToJ();
            var met = ours.LocalRayCast(in o, in d, out var normal, out var lambda);
            var expected = plain.LocalRayCast(in o, in d, out var expectedNormal, out var expectedLambda);
            Assert.True(met == expected, $"case {i}: from {origin} along {direction}: closed form {met}, iterative {expected}");
            if (!met)
            {
                continue;
            }
            // The direction has unit length, so λ is a distance here and needs no scaling.
            Assert.True(MathF.Abs(lambda - expectedLambda) < 2e-3f, $"case {i}: λ {lambda} vs {expectedLambda}");
            // Both report a start inside with a zero normal, which the queries then skip.
            Assert.Equal(expectedNormal.LengthSquared() > 0, normal.LengthSquared() > 0);
            if (normal.LengthSquared() > 0)
            {
                // A dot product of 0.99 allows about 8 degrees between the two normals.
                Assert.True(JVector.Dot(normal, expectedNormal) > 0.99f, $"case {i}: normal {normal} vs {expectedNormal}");
                // Rays that start inside are not counted, so the total below stands for real
                // surface hits.
                hits++;
            }
        }
        Assert.True(hits > 100, $"only {hits} hits");
    }
}
