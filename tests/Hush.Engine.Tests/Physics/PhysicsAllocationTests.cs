using System.Numerics;
using Hush.Engine.Physics;
using Hush.Tests.Support;

namespace Hush.Tests.Physics;

public class PhysicsAllocationTests
{
    [Fact]
    public void SteadyFramesWithBodiesTriggersAndAWalkingCharacterAllocateNothing()
    {
        var s = new SceneBuilder();
        s.Floor();
        for (var i = 0; i < 20; i++)
        {
            // i / 5 is integer division and gives the row, so the crates form four rows of five.
            // For example, i = 7 lands at x = 0, y = 0.85, with a gap of 0.1 above the crate
            // below.
            var crate = s.Box($"Crate{i}", new Vector3(i % 5 - 2, 0.25f + i / 5 * 0.6f, 6), new Vector3(0.5f, 0.5f, 0.5f));
            crate.AddComponent<Rigidbody>();
        }
        // At 30 by 30 the volume takes in the crates and the player, so trigger events keep coming
        // during the measured steps.
        var volume = s.Box("Volume", new Vector3(0, 1, 0), new Vector3(30, 2, 30));
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        volume.AddComponent<EventProbe>();
        var player = s.Object("Player", new Vector3(0, 1.05f, 0));
        player.AddComponent<CharacterController>();
        var walker = player.AddComponent<Walker>();
        s.Run(120);
        walker.Velocity = new Vector3(1, 0, 0);
        // The first walking steps are run before measuring, so that only steady walking is
        // counted.
        s.Run(20);

        var allocated = Allocations.Steady(() => s.Run(100));
        Assert.True(allocated == 0, $"{allocated} bytes in 100 frames");
    }

    // A hunter is switched off at the start and on in play: its body, collider and shape are kept while it is off,
    // so switching it on makes nothing, and it is still a body that nothing meets while off.
    [Fact]
    public void SwitchingABodyOffAndOnAllocatesNothingAndOffItIsNotThere()
    {
        var s = new SceneBuilder();
        s.Floor();
        var hunter = s.Box("Hunter", new Vector3(0, 1, 5), new Vector3(0.4f, 1.9f, 0.3f));
        hunter.GetComponent<BoxCollider>()!.Center = new Vector3(0, 0.1f, 0);
        hunter.AddComponent<Rigidbody>().IsKinematic = true;
        var crate = s.Box("Crate", new Vector3(3, 3, 5), new Vector3(0.5f, 0.5f, 0.5f));
        crate.AddComponent<Rigidbody>();
        s.Run(5);
        var origin = new Vector3(0, 1, 0);
        Assert.True(s.World.Raycast(origin, Vector3.UnitZ, out _, 10));

        void Cycle(float x)
        {
            hunter.SetActive(false);
            s.Run(1);
            hunter.Position = new Vector3(x, 1, 5);
            s.Run(1);
            hunter.SetActive(true);
            s.Run(1);
        }
        Cycle(0); // the first switch-off keeps what the first switch-on makes
        Assert.Equal(0, Allocations.Steady(() => Cycle(0)));

        hunter.SetActive(false);
        s.Run(1);
        Assert.False(s.World.Raycast(origin, Vector3.UnitZ, out _, 10));
        // Off, it holds nothing up: a crate dropped where it stood falls through to the floor.
        crate.Position = new Vector3(0, 2.5f, 5);
        s.Run(60);
        Assert.True(crate.Position.Y < 0.5f, $"the crate rests at {crate.Position.Y}");

        hunter.Position = new Vector3(3, 1, 5);
        hunter.SetActive(true);
        s.Run(1);
        Assert.False(s.World.Raycast(origin, Vector3.UnitZ, out _, 10));
        Assert.True(s.World.Raycast(origin with { X = 3 }, Vector3.UnitZ, out var hit, 10));
        Assert.Equal(5 - 0.15f, hit.Point.Z, 2);
        Assert.True(s.World.Raycast(origin with { X = 3, Y = 2.0f }, Vector3.UnitZ, out _, 10)); // the centre's offset kept
    }

    // A door swinging a dozen colliders and a hint volume destroyed, each for the first time in a level: the world's
    // lists have their room already and the volume's body is parked, not taken out of the Jitter2 world.
    [Fact]
    public void TheFirstSwingOfManyCollidersAndTheFirstDestroyAllocateNothing()
    {
        long FirstTimes()
        {
            var s = new SceneBuilder();
            s.Floor();
            var door = s.Object("Door", new Vector3(0, 1, 5));
            for (var i = 0; i < 12; i++)
            {
                s.Object($"Plank{i}", new Vector3(i * 0.1f, 1, 5), door).AddComponent<BoxCollider>().Size = new Vector3(0.1f, 2, 0.05f);
            }
            var hint = s.Box("Hint", new Vector3(0, 1, 0), Vector3.One);
            hint.GetComponent<BoxCollider>()!.IsTrigger = true;
            // A crate keeps the world stepping, as a level's loose things do: Jitter2's first step after a quiet
            // spell allocates a little of its own, which is not what is measured here.
            s.Box("Crate", new Vector3(5, 0.25f, 5), new Vector3(0.5f, 0.5f, 0.5f)).AddComponent<Rigidbody>();
            s.Run(3);
            long before = Allocations.Mark();
            door.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0);
            s.Scene.Destroy(hint);
            s.Run(2);
            long bytes = Allocations.Since(before);
            Assert.True(s.World.Raycast(new Vector3(0.48f, 1, 0), Vector3.UnitZ, out var hit, 10));
            Assert.InRange(hit.Point.Z, 4.7f, 4.9f); // the planks swung toward the ray, not where they stood
            return bytes;
        }

        FirstTimes(); // the code compiled, and the process's shared statics made, on another world
        Assert.Equal(0, FirstTimes());
    }

    [Fact]
    public void EasingTheCapsuleHeightEveryFrameAllocatesNothingAndQueriesSeeIt()
    {
        var s = new SceneBuilder();
        s.Floor();
        var player = s.Object("Player", new Vector3(0, 1.05f, 0));
        var controller = player.AddComponent<CharacterController>();
        player.AddComponent<Walker>();
        s.Run(10);
        var origin = new Vector3(0, 1.8f, -3); // at head height: hits a standing capsule, misses a crouched one
        Assert.True(s.World.Raycast(origin, Vector3.UnitZ, out _, 10));

        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (var i = 0; i < 30; i++)
            {
                controller.Height += (1.2f - controller.Height) * 0.2f;
                // Lowering the centre by half of the lost height keeps the capsule's bottom 1
                // below the object: at height 1.2 the centre is -0.4, and -0.4 - 0.6 = -1. Only
                // the top comes down.
                controller.Center = new Vector3(0, -(2 - controller.Height) / 2, 0);
                s.Run(1);
            }
        }));
        Assert.False(s.World.Raycast(origin, Vector3.UnitZ, out _, 10));
        Assert.True(s.World.Raycast(origin with { Y = 0.5f }, Vector3.UnitZ, out _, 10));
    }

    // The narrow phase's penetration buffers belong to a thread and are made the first time a shape sinks deep into
    // another; a character builds them for its thread as it is made, so a first deep overlap (on its first move or
    // minutes into play) allocates nothing.
    [Fact]
    public void AFirstDeepOverlapOnAFreshThreadAllocatesNothing()
    {
        long Overlap(bool measure)
        {
            using var b = new SpaceBuilder();
            b.Floor();
            b.Space.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, 10, LayerMask.Everything, out _); // the thread's query stack
            b.Space.SphereCast(new Vector3(0, 3, 0), 0.3f, -Vector3.UnitY, 10, LayerMask.Everything, out _);
            var c = b.Character(); // its first move is the one measured
            // Tilted, so it goes through the general narrow phase rather than the upright-box sweeps.
            b.Box(c.Position + c.Center, new Vector3(0.6f, 0.6f, 0.6f), rotation: Quaternion.CreateFromYawPitchRoll(0.4f, 0.5f, 0.3f));
            long before = Allocations.Mark();
            c.Move(new Vector3(0.01f, 0, 0), 1 / 60f);
            long bytes = Allocations.Since(before);
            Assert.NotEqual(Vector3.Zero, c.Velocity); // pushed out of the box
            return measure ? bytes : 0;
        }

        Overlap(measure: false); // the code compiled on this thread first
        long allocated = -1;
        var fresh = new Thread(() => allocated = Overlap(measure: true));
        fresh.Start();
        fresh.Join();
        Assert.Equal(0, allocated);
    }
}
