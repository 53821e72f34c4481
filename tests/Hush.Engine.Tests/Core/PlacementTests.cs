/*
 * Checks the rotation helpers and the way objects move and change parents. The conventions fixed
 * here are degrees, +z as forward, yaw about y, and roll applied before pitch before yaw. Results
 * are compared within small tolerances, by the angle between rotations or the distance between
 * vectors, while special inputs such as zero vectors must give exactly the identity.
 */
using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Tests.Core;

public class PlacementTests
{
    /// <summary>
    /// The pitches stay within 90 degrees of level (290 is the same as -70). Beyond that another
    /// set of three angles describes the same rotation, and the angle-by-angle comparison could
    /// fail on a correct result.
    /// </summary>
    public static TheoryData<float, float, float> Angles => new()
    {
        { 0f, 0f, 0f },
        { 30f, 45f, 60f },
        { 359.99f, 0f, 0f },
        { 0f, 359.9f, 0f },
        { 0f, 0f, 359.5f },
        { 10f, 200f, 300f },
        { 80f, 10f, 5f },
        { 290f, 135f, 0f },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void EulerAnglesRoundTripInsideZeroTo360(float rx, float ry, float rz)
    {
        var back = Rotations.ToEuler(Rotations.FromEuler(rx, ry, rz));
        Assert.InRange(back.X, 0f, 359.99999f);
        Assert.InRange(back.Y, 0f, 359.99999f);
        Assert.InRange(back.Z, 0f, 359.99999f);
        Assert.True(Rotations.Angle(Rotations.FromEuler(back), Rotations.FromEuler(rx, ry, rz)) < 0.01f);
        // Comparing the angles singly is stricter than comparing rotations: 359.999 in place of 0
        // is nearly the same turn but fails here.
        Assert.Equal(rx, back.X, 0.01f);
        Assert.Equal(ry, back.Y, 0.01f);
        Assert.Equal(rz, back.Z, 0.01f);
    }

    [Fact]
    public void PositiveYawTurnsRightAndPositivePitchLooksDown()
    {
        var yaw = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, 90, 0));
        var pitch = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(30, 0, 0));
        Assert.Equal(1f, yaw.X, 1e-5f);
        // A pitch of 30 degrees gives y = -sin 30 = -0.5, and the limit of -0.49 leaves room for
        // rounding.
        Assert.True(pitch.Y < -0.49f);
    }

    [Fact]
    public void EulerAppliesRollThenPitchThenYaw()
    {
        // The two angles tell the orders apart. With yaw first, forward would go to +x and the
        // pitch about x would leave it there, giving y = 0 instead of -1.
        var q = Rotations.FromEuler(90, 90, 0);
        // Pitch 90 sends forward to down; the yaw about world y then leaves down as down.
        var f = Vector3.Transform(Vector3.UnitZ, q);
        Assert.Equal(-1f, f.Y, 1e-5f);
        // Right turns with the yaw: +x → -z.
        var r = Vector3.Transform(Vector3.UnitX, q);
        Assert.Equal(-1f, r.Z, 1e-5f);
    }

    [Fact]
    public void TranslateMovesAlongTheObjectsOwnAxesOrTheWorlds()
    {
        var scene = new Scene(new Application(), "t");
        var hunter = scene.CreateObject("Hunter");
        hunter.Position = new Vector3(1, 0, 1);
        hunter.Rotation = Rotations.FromEuler(0, 90, 0); // facing +x
        // Facing +x, two units along the object's own z become two along world x: (1, 0, 1) goes
        // to (3, 0, 1).
        hunter.Translate(new Vector3(0, 0, 2));
        Assert.Equal(new Vector3(3, 0, 1), hunter.Position, new VectorComparer(1e-5f));
        hunter.Translate(new Vector3(0, 0, 2), worldAxes: true);
        Assert.Equal(new Vector3(3, 0, 3), hunter.Position, new VectorComparer(1e-5f));
    }

    [Fact]
    public void ReparentingKeepsTheWorldPose()
    {
        var app = new Application();
        var scene = new Scene(app, "t");
        var hand = scene.CreateObject("Hand");
        hand.Position = new Vector3(1, 2, 3);
        hand.Rotation = Rotations.FromEuler(0, 90, 0);
        var item = scene.CreateObject("Item");
        item.Position = new Vector3(5, 0, 0);

        // The hand is both moved and turned, so the item keeps its world position only if its
        // local one is worked out afresh through the parent's inverse pose.
        item.SetParent(hand);
        Assert.Equal(new Vector3(5, 0, 0), item.Position, new VectorComparer(1e-5f));
        hand.Position += new Vector3(0, 1, 0);
        Assert.Equal(new Vector3(5, 1, 0), item.Position, new VectorComparer(1e-5f));

        item.SetParent(null);
        Assert.Equal(new Vector3(5, 1, 0), item.Position, new VectorComparer(1e-5f));
        // Back among the roots, the item comes after the hand, which holds index 0.
        Assert.Equal(1, item.SiblingIndex);
    }

    [Fact]
    public void LookRotationAndTurnTowards()
    {
        var look = Rotations.LookRotation(new Vector3(1, 0, 0));
        Assert.Equal(90f, look.ToEulerY(), 0.01f);
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));

        var half = Rotations.RotateTowards(Quaternion.Identity, look, 45f);
        Assert.Equal(45f, Rotations.Angle(Quaternion.Identity, half), 0.01f);
        // The step of 500 degrees is more than the 90 left, so the turn must stop at the target
        // and not overshoot.
        Assert.Equal(0f, Rotations.Angle(look, Rotations.RotateTowards(Quaternion.Identity, look, 500f)));
        // Exactly zero is asked for, although the dot product of a quaternion with itself can
        // round to just under 1, which an arccosine would turn into a visible angle.
        Assert.Equal(0f, Rotations.Angle(look, look));
    }

    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.UnitY, new Vector3(0, 0, -1) },   // a floor decal turned onto a wall
        { Vector3.UnitY, new Vector3(1, 1, 0) },
        { new Vector3(0, 0, 2), new Vector3(-3, 0.5f, 1) },
        { Vector3.UnitY, -Vector3.UnitY },          // opposite: half a turn
        { Vector3.UnitX, -Vector3.UnitX },
        { Vector3.UnitZ, Vector3.UnitZ },
    };

    /// <summary>
    /// Opposite directions have a zero cross product and so give no axis; those cases check that
    /// some perpendicular axis is used. Inputs of other lengths than 1 check that only direction
    /// counts.
    /// </summary>
    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotationTurnsOneDirectionOntoTheOther(Vector3 from, Vector3 to)
    {
        var q = Rotations.FromToRotation(from, to);
        var turned = Vector3.Transform(Vector3.Normalize(from), q);
        Assert.Equal(Vector3.Normalize(to), turned, new VectorComparer(1e-5f));
        Assert.Equal(1f, q.Length(), 1e-5f);
    }

    [Fact]
    public void FromToRotationIsTheShortestArcAndIdentityForZero()
    {
        var q = Rotations.FromToRotation(Vector3.UnitY, Vector3.UnitX);
        // Many rotations take y onto x. The shortest is 90 degrees about z, which is why z must
        // stay where it is.
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, q), 0.01f);
        Assert.Equal(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, q), new VectorComparer(1e-5f)); // the axis stays put
        Assert.Equal(Quaternion.Identity, Rotations.FromToRotation(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(Quaternion.Identity, Rotations.FromToRotation(Vector3.UnitX, new Vector3(float.NaN, 0, 0)));
    }
}

internal static class QuaternionTestExtensions
{
    public static float ToEulerY(this Quaternion q) => Rotations.ToEuler(q).Y;
}

/// <summary>
/// Treats vectors as equal when the distance between them, not the difference per component, is
/// within the tolerance.
/// </summary>
internal sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Equal items must share a hash code, and with a tolerance any two near vectors may be equal,
    /// so a constant is the one simple value that keeps the rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
