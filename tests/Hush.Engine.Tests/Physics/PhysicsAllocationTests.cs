using System.Numerics;
using Hush.Engine.Physics;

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

        var before = GC.GetAllocatedBytesForCurrentThread();
        s.Run(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes in 100 frames");
    }
}
