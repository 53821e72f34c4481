using System.Numerics;
using Hush.Engine.Physics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Hush.Tests.Physics;

/// <summary>The closed-form capsule tests must agree with Jitter2's iterative narrow phase.</summary>
public class UprightBoxTests
{
    private const float Radius = 0.4f;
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
            var yaw = (float)random.NextDouble() * 6.3f;
            var body = space.CreateBody(BodyKind.Static, new Vector3(0, (float)random.NextDouble() * 2 - 1, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            var shape = body.AddBox(size).Shapes[0];
            Assert.True(UprightBox.TryGet(shape, out var box));

            var center = new Vector3((float)random.NextDouble() * 8 - 4, (float)random.NextDouble() * 6 - 3, (float)random.NextDouble() * 8 - 4);
            var vertical = i % 2 == 0;
            var angle = (float)random.NextDouble() * 6.3f;
            var move = vertical ? new Vector3(0, (random.NextDouble() < 0.5 ? -1 : 1) * 3, 0) : new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 6;
            bool? met;
            float fraction;
            if (vertical)
            {
                met = box.SweepVertical(center, HalfLength + Radius, Radius, move.Y < 0, 3, out var distance, out _);
                fraction = distance / 3;
            }
            else
            {
                met = box.SweepHorizontal(center, HalfLength, Radius, move, out fraction, out _, out _);
            }
            if (met is null)
            {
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
            var jitterMet = NarrowPhase.Sweep(in capsule, in shape, in identity, in orientation, in c, in position, in sweep, in still,
                out _, out _, out _, out var lambda) && lambda <= 1;
            Assert.True(jitterMet == met.Value, $"case {i}: closed form {met}, narrow phase {jitterMet} (λ {lambda})");
            if (jitterMet)
            {
                Assert.True(MathF.Abs(lambda - fraction) * move.Length() < 2e-3f, $"case {i}: {fraction} vs {lambda}");
            }
            compared++;
            space.RemoveBody(body);
        }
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
        Assert.Equal(2 - MathF.Sqrt(2), distance, 4);
        Assert.Equal(1, away.X, 4);
        // Above the top face.
        Assert.True(box.SegmentDistance(new Vector3(0, 3, 0), 0.5f, out distance, out away));
        Assert.Equal(1.5f, distance, 4);
        Assert.Equal(1, away.Y, 4);
        Assert.False(box.SegmentDistance(Vector3.Zero, 0.5f, out _, out _));
    }
}
