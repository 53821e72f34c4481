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
            var crate = s.Box($"Crate{i}", new Vector3(i % 5 - 2, 0.25f + i / 5 * 0.6f, 6), new Vector3(0.5f, 0.5f, 0.5f));
            crate.AddComponent<Rigidbody>();
        }
        var volume = s.Box("Volume", new Vector3(0, 1, 0), new Vector3(30, 2, 30));
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        volume.AddComponent<EventProbe>();
        var player = s.Object("Player", new Vector3(0, 1.05f, 0));
        player.AddComponent<CharacterController>();
        var walker = player.AddComponent<Walker>();
        s.Run(120);
        walker.Velocity = new Vector3(1, 0, 0);
        s.Run(20);

        var allocated = Allocations.Steady(() => s.Run(100));
        Assert.True(allocated == 0, $"{allocated} bytes in 100 frames");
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
