/*
 * Exercises WeaponGeneric without a manager: the rig supplies a pistol aimed along +Z at a target,
 * and the tests call Fire, ForcedReload and AddAmmo directly. Fire acts at once on ammunition,
 * damage and effects, while the waits between shots and for reloads run on game time. A test that
 * wants a second shot must therefore step frames past the fire rate first, or the call is refused.
 * HoldFire does this for a stretch of time and records when shots went off.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Physics;
using Hush.Game.Weapons._WeaponsSystem_;

namespace Hush.Tests.Weapons;

public class WeaponFiringTests
{
    // Hears the weapon's messages the way its effects do.
    private sealed class ShotListener : Component
    {
        public int activations;
        public readonly List<float> distances = [];

        /// <summary>
        /// The weapon reaches both methods by name on objects below it, so the names and parameters
        /// have to match what it sends.
        /// </summary>
        public void Activate() => activations++;

        public void SetShootDistance(float distance) => distances.Add(distance);
    }

    // Holds fire for the given time and returns the game times of the shots.
    private static List<double> HoldFire(WeaponRig rig, float seconds)
    {
        var shots = new List<double>();
        int frames = (int)MathF.Round(seconds / WeaponRig.Dt);
        for (int i = 0; i < frames; i++)
        {
            // Both counts go into one number, so a shot shows even when it changes the holder
            // count: 3 shots and 2 holders read 203, and 202 after a shot. The 100 keeps them
            // apart while a holder has fewer than 100 shots. Reading just before and after Fire
            // leaves out changes made during the frame.
            int before = rig.Weapon.ammo.currentAmmoInHolder + 100 * rig.Weapon.ammo.currentHoldersNum;
            rig.Weapon.Fire();
            if (rig.Weapon.ammo.currentAmmoInHolder + 100 * rig.Weapon.ammo.currentHoldersNum != before) shots.Add(rig.Time);
            rig.Frame();
        }
        return shots;
    }

    [Fact]
    public void HeldFireShootsOncePerFireRateAndAnEmptiedHolderAddsTheReloadTime()
    {
        var rig = new WeaponRig(w => w.ReloadTime = 0.5f);
        // Shots fall near 0, 0.25, 0.5, 1.25, 1.5 and 1.75 s, so two seconds leave room for the
        // six and for a few late frames.
        var shots = HoldFire(rig, 2f);

        // Three shots 0.25 s apart empty the first holder; the fourth waits 0.25 + 0.5 after the third.
        var gaps = shots.Zip(shots.Skip(1), (a, b) => b - a).ToArray();
        Assert.True(shots.Count >= 5, $"only {shots.Count} shots");
        // Fire is tried once a frame, so a shot can come up to one frame after its wait ends. Gap
        // 2 is the one that spans the reload and is checked separately.
        Assert.All(new[] { gaps[0], gaps[1], gaps[3] }, g => Assert.InRange(g, 0.25, 0.25 + WeaponRig.Dt + 1e-6));
        Assert.InRange(gaps[2], 0.75, 0.75 + WeaponRig.Dt + 1e-6);
        // Two holders of three: six shots and no more.
        Assert.Equal(6, shots.Count);
        Assert.False(rig.Weapon.ammo.isEnoughAmmo());
    }

    [Fact]
    public void StatusReadsFireBrieflyThenNoneThenIdleAfterTheWait()
    {
        var rig = new WeaponRig();
        Assert.Equal(WeaponStatus.idle, rig.Weapon.weaponStatus);
        rig.Weapon.Fire();
        Assert.Equal(WeaponStatus.fire, rig.Weapon.weaponStatus);
        rig.Frame();
        Assert.Equal(WeaponStatus.none, rig.Weapon.weaponStatus);
        // 0.3 s outlasts the fire rate of 0.25 s, after which the status returns to idle.
        rig.Wait(0.3f);
        Assert.Equal(WeaponStatus.idle, rig.Weapon.weaponStatus);
    }

    [Fact]
    public void ARayShotHitsTheMaterialAndTellsTheEffectsTheDistance()
    {
        var rig = new WeaponRig(w => w.damage = 2f);
        var listener = rig.Scene.CreateObject("Flash", rig.WeaponObject).AddComponent<ShotListener>();
        var material = rig.Target.AddComponent<MaterialGeneric>();
        material.type = MaterialType.destructable;
        material.durability = 5f;
        // The material was added after the rig was built, so it needs a frame to start before it
        // is hit.
        rig.Frame();

        rig.Weapon.Fire();
        // Damage lands inside the Fire call, with no frame in between: 5 - 2 = 3.
        Assert.Equal(3f, material.durability);
        Assert.Equal(1, listener.activations);
        Assert.Equal(4.5f, listener.distances.Single(), 3);

        // A miss leaves the hit record zeroed, so the distance sent is 0.
        rig.Target.SetActive(false);
        // The second shot would be refused before the 0.25 s of the fire rate have passed.
        rig.Wait(0.3f);
        rig.Weapon.Fire();
        Assert.Equal(2, listener.activations);
        Assert.Equal(0f, listener.distances[1]);
        Assert.Null(rig.Weapon.LastHit.Collider);
    }

    [Fact]
    public void SpreadScattersRaysInsideTheConeTheOffsetBallAllows()
    {
        // A maxInHolder of -1 makes the ammunition unlimited and a zero fire rate lets every frame
        // shoot, giving 200 samples.
        var rig = new WeaponRig(w => { w.spread = 0.2f; w.ammo.maxInHolder = -1; w.fireRate = 0f; });
        float widest = 0f;
        bool scattered = false;
        for (int i = 0; i < 200; i++)
        {
            rig.Weapon.Fire();
            rig.Frame();
            var d = rig.Weapon.LastRay.Direction;
            Assert.Equal(1f, d.Length(), 4);
            // The aim is +Z, so the angle off it is acos of Z. Rounding can push Z just past 1,
            // where Acos gives NaN, hence the clamp.
            float angle = MathF.Acos(Math.Clamp(d.Z, -1f, 1f));
            widest = MathF.Max(widest, angle);
            scattered |= angle > 0.01f;
        }
        // Without this, a weapon that ignored its spread would pass the bound below, which is
        // about 0.2014 radians for a spread of 0.2.
        Assert.True(scattered);
        // A ball of radius s around the unit aim is seen under a half-angle of asin(s).
        Assert.True(widest <= MathF.Asin(0.2f) + 1e-4f, $"widest {widest}");
    }

    /// <summary>
    /// Each row breaks one condition for a reload; one shot in the holder, two holders and no flag
    /// is the case that goes through in the next test.
    /// </summary>
    [Theory]
    [InlineData(3, 2, false, "full holder")]
    [InlineData(1, 1, false, "one holder only")]
    [InlineData(1, 2, true, "a reload already flagged")]
    public void ForcedReloadRefuses(int inHolder, int holders, bool flagged, string because)
    {
        var rig = new WeaponRig();
        rig.Weapon.ammo.currentAmmoInHolder = inHolder;
        rig.Weapon.ammo.currentHoldersNum = holders;
        rig.Weapon.ammo.inReload = flagged;
        rig.Weapon.ForcedReload();
        // A refusal shows as both counts left as they were.
        Assert.True(rig.Weapon.ammo.currentAmmoInHolder == inHolder && rig.Weapon.ammo.currentHoldersNum == holders, because);
    }

    [Fact]
    public void ForcedReloadThrowsTheRestAwayAndWaitsTheReloadTime()
    {
        var rig = new WeaponRig(w => w.ReloadTime = 1f);
        rig.Weapon.ammo.currentAmmoInHolder = 1;
        rig.Weapon.ForcedReload();
        // The counts change at once: a holder is spent, 2 to 1, and the new one is full at 3, so
        // the shot left in the old one is lost. The flag only asks for the wait, which the next
        // frame starts while clearing it.
        Assert.Equal((1, 3, true), (rig.Weapon.ammo.currentHoldersNum, rig.Weapon.ammo.currentAmmoInHolder, rig.Weapon.ammo.inReload));
        rig.Frame();
        Assert.Equal(WeaponStatus.reload, rig.Weapon.weaponStatus);
        Assert.False(rig.Weapon.ammo.inReload);
        // The reload is counted from the end of a wait long past, so it waits only the reload time from its start.
        rig.Wait(0.9f);
        // About 0.92 s into a reload of 1 s this call is refused and the holder stays at 3; after
        // 0.2 s more the same call shoots.
        rig.Weapon.Fire();
        Assert.Equal(3, rig.Weapon.ammo.currentAmmoInHolder);
        rig.Wait(0.2f);
        rig.Weapon.Fire();
        Assert.Equal(2, rig.Weapon.ammo.currentAmmoInHolder);
    }

    /// <summary>
    /// In the first row 6 of the 25 fill the holder from 4 to 10, and the 19 left make one whole
    /// holder with 9 over. In the last row a holder has no room at all, and the counts stay
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 2, 5, 25, 10, 3, "the holder fills, one holder is added and 9 shots are lost")]
    [InlineData(10, 4, 5, 5, 25, 10, 5, "no holder is added at the bound")]
    [InlineData(10, 4, 2, 5, 5, 9, 2, "within the room the shots are added")]
    [InlineData(0, 0, 1, 5, 25, 0, 1, "with no room per holder nothing is added")]
    public void AddAmmo(int perHolder, int inHolder, int holders, int maxHolders, int amount, int inHolderAfter, int holdersAfter, string because)
    {
        var ammo = new AmmoHolder { maxInHolder = perHolder, currentAmmoInHolder = inHolder, currentHoldersNum = holders, maxHolders = maxHolders };
        // AddAmmo works on the ammunition record alone, so the weapon needs no scene object here.
        var weapon = new WeaponGeneric { ammo = ammo };
        weapon.AddAmmo(amount);
        Assert.True((inHolderAfter, holdersAfter) == (ammo.currentAmmoInHolder, ammo.currentHoldersNum),
            $"{because}: got {ammo.currentAmmoInHolder}/{ammo.currentHoldersNum}");
    }

    [Fact]
    public void AProjectileWeaponWithoutItsTemplateLogsAndStillCountsTheShot()
    {
        var rig = new WeaponRig(type: WeaponType.missile);
        rig.Weapon.Fire();
        Assert.True(rig.Log.Contains("Bullet object is missed! Check: Pistol"));
        // The count drops from 3 to 2 although nothing was launched.
        Assert.Equal(2, rig.Weapon.ammo.currentAmmoInHolder);
    }

    [Fact]
    public void AProjectileLeavesTheEmitterAtItsSpeedCarryingTheWeaponsDamage()
    {
        var template = new SceneObject("Flare");
        template.AddComponent<SphereCollider>().Radius = 0.05f;
        template.AddComponent<Rigidbody>().UseGravity = false;
        template.AddComponent<Missile>();
        var rig = new WeaponRig(w => { w.missile = template; w.missileSpeed = 8f; w.damage = 3f; }, WeaponType.missile);
        // A quarter turn about Y swings forward from +Z to +X, so the speed is looked for on X
        // below.
        rig.WeaponObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        rig.Weapon.Fire();
        var flare = rig.Scene.FindObjectOfType<Missile>()!;
        Assert.Equal(3f, flare.damage);
        Assert.Equal(8f, flare.GetComponent<Rigidbody>()!.Velocity.X, 3);
        // No frame has run since the shot, so the flare is still at the emitter, at the origin.
        Assert.Equal(Vector3.Zero, flare.Object.Position);
    }
}
