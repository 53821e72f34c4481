using System.Numerics;
using Hush.Tests.Support;

namespace Hush.Tests.Enemy;

public class EnemyAllocationTests
{
    [Fact]
    public void SteadyHuntingAllocatesNothing()
    {
        // The hunter stands at its waypoints (one wait per frame) and keeps seeing and losing the player.
        var rig = new HunterRig(new Vector3(0f, HunterRig.PlayerHeight, 6f), new(0f, 0f, 0f), new(0.2f, 0f, 0f), new(0.3f, 0f, 0f));
        rig.Hunter.lostTime = 0.5f;
        rig.Player.playerMoving = false;

        rig.AddWall(new(-30f, 0f, 3f), new(30f, 3f, 3.2f));
        var wall = rig.Scene.FindByName("Wall0")!;
        var inTheWay = wall.Position;

        int sightings = 0;

        // The wall lifts out of the way and drops back.
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (i % 40 == 0) wall.Position = inTheWay + new Vector3(0f, 100f, 0f);
                if (i % 40 == 5) wall.Position = inTheWay;
                bool saw = rig.Hunter.seePlayer;
                rig.Frame();
                if (rig.Hunter.seePlayer && !saw) sightings++;
            }
        }

        Run(400); // warm up: pools, caches, JIT
        long allocated = Allocations.Steady(() => Run(400));

        Assert.Equal(0, allocated);
        Assert.True(sightings >= 10, $"{sightings} sightings");
    }

    [Fact]
    public void TheFirstStandAtAWaypointAllocatesNothing()
    {
        // A stand starts a wait every frame until the first ends; the waits come from a pool made with the hunter,
        // so even the level's first stand allocates none.
        var rig = new HunterRig(new Vector3(0f, HunterRig.PlayerHeight, -60f), new(0f, 0f, 50f), new(10f, 0f, 0f));
        rig.Frame();
        rig.PlaceHunter(new Vector3(9.6f, 0f, 0f));
        int standFrames = (int)(rig.Hunter.patrolTime / HunterRig.Dt);

        long allocated = Allocations.OverRun(rig.Frame, frames: standFrames, warmup: 0);

        Assert.Equal(0, allocated);
        Assert.Equal(standFrames, rig.PendingRoutines);
    }
}
