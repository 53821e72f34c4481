/*
 * Fires the rig long enough to fill the pools, proves that shots, holes and casings really
 * occurred, then requires a further 300 frames of the same fire to allocate nothing.
 */
using Hush.Engine.Core;
using Hush.Tests.Support;

namespace Hush.Tests.Weapons;

public class FiringAllocationTests
{
    [Fact]
    public void HeldFireWithEveryEffectAllocatesNothingOnceThePoolsHoldEnough()
    {
        // Casings still fly, time out and come back from the pool, without the physics body each return builds.
        var rig = new FiringFrameRig(casingBodies: false);
        int shots = 0;
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                int before = rig.Pistol.ammo.currentAmmoInHolder;
                rig.Frame();
                if (rig.Pistol.ammo.currentAmmoInHolder != before) shots++;
            }
        }

        // 600 frames of 1/60 s are ten seconds, twenty times the half-second life of holes and
        // casings, so copies have come back before measuring starts.
        Run(600);
        Assert.True(shots >= 10, $"{shots} shots");
        var scene = rig.App.ActiveScene!;
        Assert.Contains(scene.Objects, o => o.Name == "BulletHole" && SceneObject.Exists(o));
        Assert.Contains(scene.Objects, o => o.Name == "Casing" && SceneObject.Exists(o));
        long allocated = Allocations.Steady(() => Run(300));
        Assert.Equal(0, allocated);
    }
}
