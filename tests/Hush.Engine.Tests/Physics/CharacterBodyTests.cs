/*
 * Checks how a CharacterBody walks, slides, climbs, falls and changes its height among static
 * boxes. The tests move it directly with SimpleMove or Move and never step the space, so each call
 * is one whole frame of the length passed in. SimpleMove makes the character fall by itself, while
 * Move carries out just the displacement given. Most tests first walk a few frames at zero
 * velocity, so that the character stands on the floor before the part being measured.
 */
using System.Numerics;
using Hush.Engine.Physics;
using Hush.Game.Content.Generated;

namespace Hush.Tests.Physics;

public class CharacterBodyTests
{
    private const float Dt = 1 / 60f;

    private static void Walk(CharacterBody c, Vector3 velocity, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            c.SimpleMove(velocity, Dt);
        }
    }

    /// <summary>
    /// The capsule's lowest point: its centre is offset from Position by Center, and half the
    /// height lies below that. Position 1.05 with no offset and height 2 gives 0.05.
    /// </summary>
    private static float FeetHeight(CharacterBody c) => c.Position.Y + c.Center.Y - c.Height / 2;

    [Fact]
    public void StandingStillSettlesGroundedAndStaysPut()
    {
        using var b = new SpaceBuilder();
        b.Floor();
        var c = b.Character();
        Walk(c, Vector3.Zero, 30);
        Assert.True(c.IsGrounded);
        var rest = c.Position;
        // Once settled, a zero move must change nothing: the same position exactly, no velocity
        // and still grounded.
        c.Move(Vector3.Zero, Dt);
        Assert.Equal(rest, c.Position);
        Assert.Equal(Vector3.Zero, c.Velocity);
        Assert.True(c.IsGrounded);
        Assert.InRange(FeetHeight(c), 0, 0.05f);
    }

    [Fact]
    public void WalkingIntoAWallAtAnAngleSlidesAlongIt()
    {
        using var b = new SpaceBuilder();
        b.Floor();
        b.Box(new Vector3(0, 1.5f, 2), new Vector3(20, 3, 0.2f)); // wall face at z = 1.9
        var c = b.Character();
        Walk(c, Vector3.Zero, 5);
        var heading = Vector3.Normalize(new Vector3(1, 0, 1)) * 4;
        Walk(c, heading, 90);
        // The capsule's radius of 0.4 keeps its centre at z = 1.5 or less. The next check makes
        // sure that it did get to the wall.
        Assert.True(c.Position.Z <= 1.9f - 0.4f + 1e-3f, $"went into the wall: z = {c.Position.Z}");
        Assert.True(c.Position.Z > 1.9f - 0.4f - 0.1f, "did not reach the wall");
        // The heading has about 2.83 along x, which is 4.2 in 1.5 seconds if the wall takes away
        // only the z part.
        Assert.True(c.Position.X > 3.5f, $"did not slide along the wall: x = {c.Position.X}");
        Assert.True(c.IsGrounded);
    }

    [Fact]
    public void WalkingOffALedgeFallsAndLandsGrounded()
    {
        using var b = new SpaceBuilder();
        b.Floor(-2);
        b.Box(new Vector3(0, -1, 0), new Vector3(2, 2, 2)); // a platform with its top at 0
        var c = b.Character();
        Walk(c, Vector3.Zero, 5);
        Assert.True(c.IsGrounded);
        var sawFalling = false;
        for (var i = 0; i < 120; i++)
        {
            c.SimpleMove(new Vector3(3, 0, 0), Dt);
            // The fall lasts only some of the frames, so the flag keeps any sighting; the end
            // state alone would not show that the character was in the air.
            sawFalling |= !c.IsGrounded && c.Velocity.Y < -1;
        }
        Assert.True(sawFalling);
        Assert.True(c.IsGrounded);
        Assert.InRange(FeetHeight(c), -2, -1.95f);
    }

    /// <summary>
    /// The two heights lie on either side of the step offset of 0.35 set below.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.4f, false)]
    public void StepsUpToTheStepOffsetAreClimbed(float stepHeight, bool climbed)
    {
        using var b = new SpaceBuilder();
        b.Floor();
        b.Box(new Vector3(0, stepHeight / 2, 3), new Vector3(10, stepHeight, 2)); // step face at z = 2
        var c = b.Character(stepOffset: 0.35f);
        Walk(c, Vector3.Zero, 5);
        Walk(c, new Vector3(0, 0, 2), 120);
        if (climbed)
        {
            Assert.True(c.Position.Z > 2.5f, $"stopped at z = {c.Position.Z}");
            Assert.InRange(FeetHeight(c), stepHeight, stepHeight + 0.05f);
        }
        else
        {
            // With a radius of 0.4 a stopped capsule stays near z = 1.6; the bound leaves 0.05 of
            // slack.
            Assert.True(c.Position.Z < 2 - 0.35f, $"went onto the step: z = {c.Position.Z}");
            Assert.InRange(FeetHeight(c), 0, 0.05f);
        }
        Assert.True(c.IsGrounded);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void SlopesAboveTheLimitAreNotClimbed(float degrees, bool climbed)
    {
        using var b = new SpaceBuilder();
        b.Floor();
        // A long ramp rising toward +z, starting at z = 2.
        var angle = degrees * MathF.PI / 180;
        var length = 8f;
        // Places the centre so that the lower edge of the ramp's top face lies at y = 0, z = 2,
        // with no lip to step over. For 30 degrees the centre is at about y = 1.57, z = 5.71; half
        // the length down the slope and half the thickness out of the face lead back to that edge.
        var center = new Vector3(0, MathF.Sin(angle) * length / 2 - 0.5f * MathF.Cos(angle), 2 + MathF.Cos(angle) * length / 2 + 0.5f * MathF.Sin(angle));
        b.Box(center, new Vector3(10, 1, length), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle));
        var c = b.Character();
        Walk(c, Vector3.Zero, 5);
        Walk(c, new Vector3(0, 0, 3), 120);
        if (climbed)
        {
            Assert.True(FeetHeight(c) > 1f, $"feet at {FeetHeight(c)}");
        }
        else
        {
            Assert.True(FeetHeight(c) < 0.36f, $"climbed to {FeetHeight(c)}");
        }
    }

    [Fact]
    public void NeverTunnelsThroughAThinWallAtSpeed()
    {
        using var b = new SpaceBuilder();
        b.Floor();
        b.Box(new Vector3(0, 1.5f, 3), new Vector3(10, 3, 0.1f)); // 10 cm wall, face at z = 2.95
        var c = b.Character();
        Walk(c, Vector3.Zero, 5);
        for (var i = 0; i < 60; i++)
        {
            // Each frame asks for 30 / 50 = 0.6, six times the wall's thickness, so a check of end
            // positions alone could miss the wall. The bound is tested on every frame, since a
            // later one might hide a crossing.
            c.SimpleMove(new Vector3(0, 0, 30), 1 / 50f);
            Assert.True(c.Position.Z < 2.95f - 0.39f, $"frame {i}: z = {c.Position.Z}");
        }
    }

    [Fact]
    public void VelocityIsTheLastDisplacementOverTheFrameTime()
    {
        using var b = new SpaceBuilder();
        b.Floor(-50);
        var c = b.Character();
        // 0.1 / 0.02 = 5 and -0.2 / 0.02 = -10. The floor is far below, so nothing shortens the
        // move.
        c.Move(new Vector3(0.1f, -0.2f, 0), 0.02f);
        Assert.Equal(5, c.Velocity.X, 3);
        Assert.Equal(-10, c.Velocity.Y, 3);
        Assert.False(c.IsGrounded);
    }

    [Fact]
    public void CrouchingUnderACeilingAndStandingBackUp()
    {
        using var b = new SpaceBuilder();
        b.Floor();
        b.Box(new Vector3(0, 1.7f + 0.5f, 4), new Vector3(10, 1, 4)); // ceiling underside at 1.7 over z 2..6
        var c = b.Character();
        Walk(c, Vector3.Zero, 5);
        Walk(c, new Vector3(0, 0, 3), 60);
        Assert.True(c.Position.Z < 2 - 0.35f, "a standing capsule walked under a 1.7 ceiling");

        // Crouch the way the player does: shorter capsule, centre lowered to keep the feet in place.
        c.Height = 1.2f;
        // The height shrinks by 0.8 and the centre drops by 0.4, so the feet stay 1 below
        // Position, as they were when standing.
        c.Center = new Vector3(0, -(2 - 1.2f) / 2, 0);
        Walk(c, new Vector3(0, 0, 3), 60);
        Assert.True(c.Position.Z > 3, $"crouched capsule stopped at z = {c.Position.Z}");
        Assert.InRange(FeetHeight(c), 0, 0.05f);

        // Back out in the open the capsule stands up again and is blocked by the ceiling's edge as before.
        Walk(c, new Vector3(0, 0, -3), 60);
        // The full height comes back only after the walk out, where there is room above for it.
        c.Height = 2;
        c.Center = Vector3.Zero;
        Walk(c, Vector3.Zero, 5);
        Assert.InRange(FeetHeight(c), 0, 0.05f);
        Walk(c, new Vector3(0, 0, 3), 60);
        Assert.True(c.Position.Z < 2 - 0.35f, $"standing capsule went under the ceiling again: z = {c.Position.Z}");
    }
}

public class CharacterBodyRobustnessTests
{
    /// <summary>
    /// A long random walk through a whole house of static boxes, looking for any seam or corner
    /// that lets the character out. The fixed seed repeats the same path, so a failure comes back
    /// at the same frame.
    /// </summary>
    [Fact]
    public void WanderingThroughAGeneratedHouseNeverLeavesItsFloors()
    {
        using var space = new PhysicsSpace();
        foreach (var box in HouseGenerator.Build().Boxes)
            space.CreateBody(BodyKind.Static, box.Center, box.Rotation).AddBox(box.Size);
        // The start is half the capsule's height of 2 above the room's centre point, plus 0.05 of
        // clearance.
        var c = space.CreateCharacter(House.RoomCenter(0, 0) + new Vector3(0, 1.05f, 0));
        c.Height = 2;
        c.Radius = 0.4f;
        c.StepOffset = 0.35f;
        var random = new Random(5);
        var heading = Vector3.Zero;
        for (var frame = 0; frame < 6000; frame++)
        {
            // A new level heading every 60 frames gives 100 headings of one second each.
            if (frame % 60 == 0) heading = House.RandomDirection(random) with { Y = 0 };
            c.SimpleMove(heading * 4, 1 / 60f);
            var p = c.Position;
            // Checked on every frame, so the message names the first one outside. The lower bound
            // of 1 is half the capsule's height: below it the feet would be under the floor.
            Assert.True(p.Y > 1 && p.Y < 2.3f && p.X > 0 && p.Z > 0 && p.X < House.Width && p.Z < House.Depth, $"frame {frame}: {p}");
        }
    }
}
