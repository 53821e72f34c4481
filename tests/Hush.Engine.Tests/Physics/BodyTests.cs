/*
 * Checks how bodies in a PhysicsSpace move, sleep, collide and answer forces. Each test builds its
 * own space, adds bodies and shapes, advances it with Step and then reads positions, velocities or
 * counters. Motion happens only inside Step, so durations are written as step counts; the falling
 * test's figures put 50 steps at one second. Tolerances are used where contacts or integration
 * blur the result, and exact equality where nothing may differ.
 */
using System.Numerics;
using Hush.Engine.Physics;

namespace Hush.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void ADynamicBodyFallsAtNineEightyOne()
    {
        using var b = new SpaceBuilder();
        var body = b.Space.CreateBody(BodyKind.Dynamic, new Vector3(0, 10, 0), Quaternion.Identity);
        body.AddSphere(0.2f);
        for (var i = 0; i < 5; i++) b.Space.Step();
        // The speed is taken after five steps so that only the gain over the next 50 is measured,
        // whatever the first steps do.
        var before = body.Velocity.Y;
        for (var i = 0; i < 50; i++) b.Space.Step();
        Assert.Equal(-9.81f, body.Velocity.Y - before, 0.01f);
    }

    [Fact]
    public void AKinematicBodyFollowsItsTargetAndFallsWhenMadeDynamic()
    {
        using var b = new SpaceBuilder();
        b.Floor();
        var body = b.Space.CreateBody(BodyKind.Kinematic, new Vector3(0, 2, 0), Quaternion.Identity);
        body.AddBox(new Vector3(0.2f, 0.2f, 0.2f));
        for (var i = 1; i <= 25; i++)
        {
            // The target is absolute and advances each step: 25 steps of 0.05 end at x = 1.25, and
            // 25 of 0.02 radians at a turn of 0.5.
            body.MoveKinematic(new Vector3(i * 0.05f, 2, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.02f), PhysicsSpace.FixedStep);
            b.Space.Step();
        }
        Assert.Equal(1.25f, body.Position.X, 3);
        Assert.Equal(2, body.Position.Y, 3);
        // W is the cosine of half the angle, so twice its arc cosine gives the turn back.
        Assert.Equal(0.5f, 2 * MathF.Acos(body.Rotation.W), 2);

        body.Kind = BodyKind.Dynamic;
        // While led, the body covered 0.05 per step, about 2.5 units a second. None of that may
        // remain, and the unchanged X below confirms it.
        Assert.Equal(Vector3.Zero, body.Velocity); // falls with no push
        for (var i = 0; i < 100; i++) b.Space.Step();
        // A box 0.2 high rests with its centre at 0.1 above a floor whose top is at 0.
        Assert.Equal(0.1f, body.Position.Y, 0.02f);
        Assert.Equal(1.25f, body.Position.X, 0.02f);
    }

    [Fact]
    public void StaticAndKinematicBodiesMakeNoPairs_ADynamicOneAmongThemDoes()
    {
        using var b = new SpaceBuilder();
        b.Floor();
        for (var i = 0; i < 10; i++) b.Box(new Vector3(i * 0.9f, 0.5f, 0), Vector3.One); // walls touching each other and the floor
        var character = b.Character(3, 2);
        // A centre at 0.2 with a height of 0.4 puts its underside on the floor from the start, so
        // contact exists before the kind changes.
        var carried = b.Space.CreateBody(BodyKind.Kinematic, new Vector3(0, 0.2f, 2), Quaternion.Identity);
        carried.AddBox(new Vector3(0.4f, 0.4f, 0.4f));
        for (var i = 0; i < 10; i++)
        {
            character.Move(new Vector3(0.05f, -0.01f, 0), PhysicsSpace.FixedStep);
            b.Space.Step();
        }
        Assert.Equal(0, b.Space.PotentialPairCount);

        carried.Kind = BodyKind.Dynamic; // resting on the floor: its pair must be found though it has not moved
        b.Space.Step();
        Assert.True(b.Space.PotentialPairCount > 0);
        for (var i = 0; i < 100; i++) b.Space.Step();
        // Staying at 0.2 shows that the new pair really holds the box up; without it the body
        // would fall through the floor.
        Assert.Equal(0.2f, carried.Position.Y, 0.02f);
    }

    /// <summary>
    /// Each text must match a case of the switch below. That switch has no default, so an unmatched
    /// one would disturb nothing and fail at the final distance check.
    /// </summary>
    public static TheoryData<string> WaysToDisturbASleeper => new() { "velocity", "force", "wake and push", "kinematic placed into it", "kinematic walked into it", "teleport" };

    // Steps with nothing to do leave the Jitter2 world alone; each of these must still reach a body asleep there.
    [Theory]
    [MemberData(nameof(WaysToDisturbASleeper))]
    public void ASleepingBodyInAQuietWorld_StillAnswersWhatDisturbsIt(string way)
    {
        using var b = new SpaceBuilder();
        b.Floor();
        var character = b.Character(-5, 0);
        var box = b.Space.CreateBody(BodyKind.Dynamic, new Vector3(0, 0.2f, 0), Quaternion.Identity);
        box.AddBox(new Vector3(0.4f, 0.4f, 0.4f));
        var pusher = b.Space.CreateBody(BodyKind.Kinematic, new Vector3(5, 0.2f, 0), Quaternion.Identity);
        pusher.AddBox(new Vector3(0.4f, 0.4f, 0.4f));
        for (var i = 0; i < 400; i++) b.Space.Step();
        // The rest of the test depends on this: a box still awake would keep the world stepping
        // and prove nothing.
        Assert.True(box.IsSleeping);
        var quietFrom = b.Space.WorldStepCount;
        for (var i = 0; i < 20; i++)
        {
            character.Move(new Vector3(0.02f, -0.01f, 0), PhysicsSpace.FixedStep); // walking far from the box
            b.Space.Step();
        }
        // The count stands still although Step ran 20 times, so the quiet path was taken before
        // the disturbance.
        Assert.Equal(quietFrom, b.Space.WorldStepCount);

        var start = box.Position;
        switch (way)
        {
            // At 3 units a second upwards, 20 steps (0.4 s) leave the box about 0.4 higher, well
            // beyond the 0.05 asked for.
            case "velocity": box.Velocity = new Vector3(0, 3, 0); break;
            case "force": box.AddForce(new Vector3(0, 400, 0)); break;
            case "wake and push": box.WakeUp(); box.AddForceAtPosition(new Vector3(300, 0, 0), box.Position); break;
            // Both boxes are 0.4 wide, so centres 0.3 apart overlap by 0.1 and the sleeper has to
            // be pushed out.
            case "kinematic placed into it": pusher.Position = new Vector3(0.3f, 0.2f, 0); break;
            case "kinematic walked into it": // as a hunter walks: the steps that only carry it along must find the box
                // Sixty steps of 0.1 carry the pusher from x = 5 to -1, straight through the box's
                // place. It first touches at x = 0.4, after about 46 steps.
                for (var i = 0; i < 60; i++)
                {
                    pusher.MoveKinematic(pusher.Position - new Vector3(0.1f, 0, 0), Quaternion.Identity, PhysicsSpace.FixedStep);
                    b.Space.Step();
                }
                break;
            // Moving start along with the box makes the final check measure the fall and not the
            // jump itself.
            case "teleport": box.Position = start = new Vector3(1, 2, 0); break; // and falls from there
        }
        for (var i = 0; i < 20; i++) b.Space.Step();
        Assert.True(Vector3.Distance(start, box.Position) > 0.05f, $"the box stayed at {box.Position}");
    }

    [Fact]
    public void FrozenAxesDoNotMove()
    {
        using var b = new SpaceBuilder();
        var body = b.Space.CreateBody(BodyKind.Dynamic, Vector3.Zero, Quaternion.Identity);
        body.AddSphere(0.2f);
        body.Constraints = RigidbodyConstraints.FreezeAll;
        // The force acts 0.2 above the centre, so an unfrozen body would both slide and turn,
        // besides falling.
        body.AddForceAtPosition(new Vector3(100, 0, 0), new Vector3(0, 0.2f, 0));
        for (var i = 0; i < 20; i++) b.Space.Step();
        Assert.Equal(Vector3.Zero, body.Position);
        Assert.Equal(Quaternion.Identity, body.Rotation);
    }

    [Fact]
    public void AForceAtAPointPushesAndTurnsForOneStep()
    {
        using var b = new SpaceBuilder();
        var body = b.Space.CreateBody(BodyKind.Dynamic, Vector3.Zero, Quaternion.Identity);
        body.UseGravity = false;
        body.Mass = 2;
        body.AddBox(Vector3.One);
        // The arm of 0.5 along X and the force along Z give a torque about Y only, which is why
        // that axis is checked below.
        body.AddForceAtPosition(new Vector3(0, 0, 100), new Vector3(0.5f, 0, 0));
        b.Space.Step();
        b.Space.Step();
        var speed = body.Velocity.Z;
        // 100 / 2 × 0.02 gives a speed of 1. Two steps have already run, so a force that lingered
        // would show 2.
        Assert.Equal(100 / 2f * PhysicsSpace.FixedStep, speed, 2); // impulse = force × one step
        Assert.True(MathF.Abs(body.AngularVelocity.Y) > 0.1f);
        b.Space.Step();
        Assert.Equal(speed, body.Velocity.Z, 4); // the force lasted one step
    }

    [Fact]
    public void TwoRunsWithTheSameInputsAreIdentical()
    {
        static Vector3[] Run(bool threads)
        {
            using var b = new SpaceBuilder();
            b.Space.MultiThreaded = threads;
            b.Floor();
            var bodies = new List<PhysicsBody>();
            for (var i = 0; i < 30; i++)
            {
                // Columns and rows stand 0.3 apart while the boxes are 0.4 wide, and each starts
                // turned and higher than the last, so they collide and tumble. i / 5 is integer
                // division and gives rows 0 to 5.
                var body = b.Space.CreateBody(BodyKind.Dynamic, new Vector3(i % 5 * 0.3f, 1 + i * 0.45f, i / 5 * 0.3f), Quaternion.CreateFromYawPitchRoll(i, i * 0.5f, 0));
                body.AddBox(new Vector3(0.4f, 0.4f, 0.4f));
                bodies.Add(body);
            }
            for (var i = 0; i < 150; i++) b.Space.Step();
            return bodies.Select(x => x.Position).ToArray();
        }
        var single = Run(false);
        // Positions are compared exactly, first between two single-threaded runs and then against
        // a multi-threaded one, so any dependence on thread order shows up.
        Assert.Equal(single, Run(false));
        Assert.Equal(single, Run(true));
    }

    [Fact]
    public void LayersThatDoNotCollidePassThrough()
    {
        var table = LayerTable.Parse("""{"layers":[{"number":9,"name":"Player"}],"ignoreCollisions":[["Item","Player"]]}""");
        using var space = new PhysicsSpace(table);
        space.CreateBody(BodyKind.Static, new Vector3(0, -0.5f, 0), Quaternion.Identity).AddBox(new Vector3(10, 1, 10), layer: 9);
        var item = space.CreateBody(BodyKind.Dynamic, new Vector3(0, 1, 0), Quaternion.Identity);
        item.AddBox(new Vector3(0.2f, 0.2f, 0.2f), layer: Layers.Item);
        for (var i = 0; i < 50; i++) space.Step();
        // One second of free fall takes the item from 1 to about -3.9. Had the slab stopped it, it
        // would rest near 0.1.
        Assert.True(item.Position.Y < -1);
    }
}
