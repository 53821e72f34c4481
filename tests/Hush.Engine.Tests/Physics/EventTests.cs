/*
 * Drives PhysicsSpace directly, without scene objects, and checks the trigger and contact events
 * it reports, plus continuous collision. Each test sets up bodies through SpaceBuilder, moves
 * them, calls Step and then reads TriggerEvents or ContactEvents. These hold the events of the
 * latest step, so a test that needs totals must read them after every Step and add them up itself.
 */
using System.Numerics;
using Hush.Engine.Physics;

namespace Hush.Tests.Physics;

public class EventTests
{
    /// <summary>
    /// Tallies one step's events for a single trigger. Any phase other than Enter or Stay counts as
    /// an exit.
    /// </summary>
    private static (int Enter, int Stay, int Exit) Count(PhysicsSpace space, PhysicsCollider trigger)
    {
        int enter = 0, stay = 0, exit = 0;
        foreach (var e in space.TriggerEvents)
        {
            if (e.Trigger != trigger) continue;
            switch (e.Phase)
            {
                case TriggerPhase.Enter: enter++; break;
                case TriggerPhase.Stay: stay++; break;
                default: exit++; break;
            }
        }
        return (enter, stay, exit);
    }

    [Fact]
    public void ABodyEntersOnceStaysEveryStepAndLeaves()
    {
        using var b = new SpaceBuilder();
        var volume = b.Box(new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var body = b.Space.CreateBody(BodyKind.Kinematic, new Vector3(-3, 0, 0), Quaternion.Identity);
        var ball = body.AddSphere(0.25f);
        int enters = 0, stays = 0, exits = 0;
        for (var i = 0; i < 60; i++)
        {
            // The target runs from x = -3 to 2.9 in steps of 0.1, so the ball passes right through
            // the volume and is clear of it before the loop ends.
            body.MoveKinematic(new Vector3(-3 + i * 0.1f, 0, 0), Quaternion.Identity, PhysicsSpace.FixedStep);
            b.Space.Step();
            var (enter, stay, exit) = Count(b.Space, volume);
            enters += enter;
            stays += stay;
            exits += exit;
            foreach (var e in b.Space.TriggerEvents) Assert.Same(ball, e.Other);
        }
        Assert.Equal(1, enters);
        Assert.Equal(1, exits);
        // The ball's centre crosses x = -1.25 .. 1.25 at 0.1 a step: 25 steps inside, give or take the edges.
        Assert.InRange(stays, 24, 27);
    }

    [Fact]
    public void ACharacterStandingInAVolumeStaysEveryStep()
    {
        using var b = new SpaceBuilder();
        b.Floor();
        var volume = b.Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var c = b.Character(x: 5);
        var steps = new List<(int, int)>();
        for (var i = 0; i < 10; i++)
        {
            // At 25 units/s a step of 0.02 s covers 0.5, so ten steps bring the character from x =
            // 5 to about 0, inside the volume's -1 to 1.
            c.SimpleMove(new Vector3(-25, 0, 0), PhysicsSpace.FixedStep);
            b.Space.Step();
            var (enter, stay, _) = Count(b.Space, volume);
            steps.Add((enter, stay));
        }
        Assert.Equal(1, steps.Sum(s => s.Item1));
        var firstInside = steps.FindIndex(s => s.Item2 == 1);
        // FindIndex gives -1 when no stay was seen. Skip would then skip nothing, so this check
        // must come before the next one.
        Assert.True(firstInside >= 0);
        Assert.All(steps.Skip(firstInside), s => Assert.Equal(1, s.Item2));
        Assert.Contains(b.Space.TriggerEvents.ToArray(), e => e.Other == c.Capsule);
    }

    [Fact]
    public void StaticGeometryInsideAStaticVolumeReportsNothing()
    {
        using var b = new SpaceBuilder();
        b.Floor();
        // The volume spans y = -2 to 2 and so overlaps the floor. Both are static, and such a pair
        // must give no event at all.
        b.Box(new Vector3(0, 0, 0), new Vector3(4, 4, 4), trigger: true);
        b.Space.Step();
        Assert.Equal(0, b.Space.TriggerEvents.Length);
    }

    [Theory]
    [InlineData(2.0f)]
    [InlineData(2.1f)]
    public void AContactReportsItsRelativeSpeedPointsAndNormals(float speed)
    {
        using var b = new SpaceBuilder();
        var floor = b.Floor();
        var body = b.Space.CreateBody(BodyKind.Dynamic, new Vector3(0, 0.5f, 0), Quaternion.Identity);
        body.UseGravity = false;
        var box = body.AddBox(new Vector3(0.2f, 0.2f, 0.2f));
        body.Velocity = new Vector3(0, -speed, 0);
        ContactEvent? seen = null;
        Vector3 normalOnBox = default, point = default;
        // Stops at the first step that reports a contact. The box's underside starts 0.4 above the
        // floor and needs about 10 steps at 2 units/s, so 30 leave room.
        for (var i = 0; i < 30 && seen is null; i++)
        {
            b.Space.Step();
            foreach (var e in b.Space.ContactEvents)
            {
                seen = e;
                Assert.True(e.PointCount > 0);
                // An event holds no points itself. FirstPoint is an index into the space's shared
                // ContactPoints, meaningful only when PointCount is above zero.
                var p = b.Space.ContactPoints[e.FirstPoint];
                point = p.Point;
                // The normal points toward A, and either collider may be A, so it is flipped when
                // the box is B.
                normalOnBox = e.A == box ? p.Normal : -p.Normal;
                Assert.True((e.A == box && e.B == floor) || (e.A == floor && e.B == box));
            }
        }
        Assert.NotNull(seen);
        Assert.Equal(speed, seen.Value.RelativeVelocity.Length(), 1);
        Assert.Equal(1, normalOnBox.Y, 2); // from the floor toward the box
        Assert.Equal(0, point.Y, 1);
    }

    [Fact]
    public void CcdStopsAFastSmallBodyAtAThinWall()
    {
        using var b = new SpaceBuilder();
        b.Box(new Vector3(0, 0, 2), new Vector3(4, 4, 0.2f));
        var body = b.Space.CreateBody(BodyKind.Dynamic, Vector3.Zero, Quaternion.Identity);
        body.UseGravity = false;
        body.ContinuousCollision = true;
        body.AddBox(new Vector3(0.1f, 0.1f, 0.1f));
        // At 0.6 a step the box would be at z = 1.8 and then 2.4, on either side of the wall's 1.9
        // to 2.1 without ever overlapping it. Only the continuous check can catch it.
        body.Velocity = new Vector3(0, 0, 30);
        for (var i = 0; i < 20; i++) b.Space.Step();
        Assert.True(body.Position.Z < 2, $"passed the wall: z = {body.Position.Z}");
    }
}
