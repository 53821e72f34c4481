/*
 * Pins down what a MaterialGeneric does when struck, by way of two entrances. applyDamage takes a
 * ray hit and brings the flash, the decal and the push or stun of the material's kind;
 * decDurability lowers durability and stuns, with no hit to place a decal on. The Fixture dresses
 * the weapon rig's target and runs one frame, so the material has started before a test strikes
 * it. Flash and stun then play out over game time, so the tests step the rig frame by frame and
 * compare against its clock.
 */
using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.Core;
using Hush.Engine.Physics;
using Hush.Engine.Rendering;
using Hush.Game.Weapons._WeaponsSystem_;
using Hush.Tests.Enemy;

namespace Hush.Tests.Weapons;

public class MaterialTests
{
    // The target of the rig with a material of one kind, a body to push, a state machine to stun, a wreck and a decal.
    private sealed class Fixture
    {
        public readonly WeaponRig Rig = new();
        public readonly MaterialGeneric Material;
        public readonly Animator Animator;
        public readonly Rigidbody Body;
        /// <summary>
        /// Wreck and Decal are templates made outside the scene, so a search of the scene or of the
        /// target's children finds just the copies spawned from them.
        /// </summary>
        public readonly SceneObject Wreck = new("Wreck");
        public readonly SceneObject Decal = new("Hole");

        public Fixture(MaterialType type, float durability = 0f, bool withDecal = true, Color? baseColor = null)
        {
            var target = Rig.Target;
            Body = target.AddComponent<Rigidbody>();
            // Without gravity the velocity read later comes from the hit alone.
            Body.UseGravity = false;
            Animator = target.AddComponent<Animator>();
            var look = target.AddComponent<MeshRenderer>();
            if (baseColor is { } color) look.Material.Color = color;
            Material = target.AddComponent<MaterialGeneric>();
            Material.type = type;
            Material.durability = durability;
            Material.flashingEnabled = true;
            Material.wreck = Wreck;
            if (withDecal) Material.decal = Decal;
            // The material looks for its renderer when it starts, so this frame has to come after
            // the components are added and before the first hit.
            Rig.Frame();
        }

        public int Wrecks => Rig.Scene.Objects.Count(o => o.Name == "Wreck" && SceneObject.Exists(o));

        public MeshRenderer Renderer => Rig.Target.GetComponent<MeshRenderer>()!;

        public void Hit(float amount) => Material.applyDamage(amount, Rig.HitOn(Rig.Target), createDecals: true);
    }

    [Theory]
    [InlineData(MaterialType.basic, false, false)]
    [InlineData(MaterialType.reactive, true, false)]
    [InlineData(MaterialType.destructable, false, true)]
    [InlineData(MaterialType.reactive_destructable, true, true)]
    public void EachKindFlashesTakesADecalAndIsPushedOrStunnedByItsKind(MaterialType type, bool pushed, bool stuns)
    {
        var f = new Fixture(type, durability: 5f);
        var initial = f.Renderer.Material;
        f.Hit(2f);

        // The flash runs on a separate material put on the renderer, so a changed reference means
        // that it has begun.
        Assert.NotSame(initial, f.Renderer.Material);
        var decal = Assert.Single(f.Rig.Target.Children, c => c.Name == "Hole");
        // On the surface facing the shooter, its forward along the normal, lifted 0.01 off it.
        Assert.Equal(4.49f, decal.Position.Z, 3);
        // The shot travels along +Z, so the normal of the face it meets points back at -Z.
        Assert.Equal(-1f, decal.Forward.Z, 3);
        f.Rig.Frames(2);
        Assert.Equal(pushed, f.Body.Velocity.Z > 0.01f);
        Assert.True(f.Body.Velocity.Z >= -1e-4f, "pushed toward the shooter");
        Assert.Equal(stuns, !f.Animator.Enabled);
        // Losing durability goes with being stunned: 5 - 2 = 3 for the two destructable kinds,
        // while the other two keep their 5. Since 3 is left, no wreck appears.
        Assert.Equal(stuns ? 3f : 5f, f.Material.durability);
        Assert.Equal(0, f.Wrecks);
    }

    [Fact]
    public void DestructableSpawnsAWreckFromTheBlowThatReachesItsDurabilityAndOnEveryLaterOne()
    {
        var f = new Fixture(MaterialType.destructable, durability: 3f);
        f.Material.decDurability(2f);
        Assert.Equal((1f, 0), (f.Material.durability, f.Wrecks));
        // A blow at least as large as what is left spawns a wreck and is not subtracted. From 3,
        // the blow of 2 leaves 1; two blows of 1 then give two wrecks and durability stays at 1.
        f.Material.decDurability(1f);
        f.Material.decDurability(1f);
        f.Rig.Frame();
        Assert.Equal((1f, 2), (f.Material.durability, f.Wrecks));
        // A blow smaller than the remainder is still subtracted after wrecks have spawned: 1 - 0.5
        // = 0.5.
        f.Material.decDurability(0.5f);
        Assert.Equal(0.5f, f.Material.durability);
        Assert.False(f.Animator.Enabled);
    }

    [Fact]
    public void AMissingDecalIsLoggedOnEveryRayHitAskedForOrNot()
    {
        var f = new Fixture(MaterialType.basic, withDecal: false);
        f.Material.applyDamage(1f, f.Rig.HitOn(f.Rig.Target), createDecals: false);
        Assert.Single(f.Rig.Log.Lines, l => l.Message == "Decal object is missed! Check: Target");
    }

    [Fact]
    public void TheFlashClimbsInTenStepsHoldsThenFallsInNineAndPutsTheMaterialBack()
    {
        // Black flashing to white makes the red channel equal to the blend fraction, so the steps
        // can be read straight from it.
        var fresh = new Fixture(MaterialType.basic, baseColor: new Color(0f, 0f, 0f, 1f));
        fresh.Material.flashingColor = new Color(1f, 1f, 1f, 1f);
        var own = fresh.Renderer.Material;

        // Waits of 0.1/30 and 0.1/20 are shorter than a frame: one step a frame, twenty frames in all.
        fresh.Hit(1f);
        var reds = new List<float>();
        // The flash is over when the renderer holds its own material again; the bound of 100
        // samples ends the loop if that never happens.
        while (!ReferenceEquals(fresh.Renderer.Material, own) && reds.Count < 100)
        {
            reds.Add(fresh.Renderer.Material.Color.R);
            fresh.Rig.Frame();
        }
        // The first sample, 0, is taken before any step. Ten steps up to 1 and nine down to 0.1
        // bring the count to 20, and the next step restores the material.
        Assert.Equal(20, reds.Count);
        Assert.Equal(new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f }, reds.Select(r => MathF.Round(r, 3)));
        // The colours were blended on the flash's material, so the renderer's own one is still
        // black.
        Assert.Equal(new Color(0f, 0f, 0f, 1f), own.Color);
    }

    [Fact]
    public void ALongFlashLastsAboutFiveSixthsOfItsDuration()
    {
        var f = new Fixture(MaterialType.basic);
        f.Material.flashingDuration = 1f;
        var own = f.Renderer.Material;
        double start = f.Rig.Time;
        f.Hit(1f);
        while (!ReferenceEquals(f.Renderer.Material, own) && f.Rig.Time - start < 5) f.Rig.Frame();
        double took = f.Rig.Time - start;
        // Ten waits of 1/30 s and ten of 1/20 s make 1/3 + 1/2 = 5/6 s. Each of the twenty can end
        // up to a frame late, which gives the upper bound.
        Assert.InRange(took, 5.0 / 6.0, 5.0 / 6.0 + 20 * WeaponRig.Dt);
    }

    [Fact]
    public void AMaterialWithoutARendererNeverFlashes()
    {
        // The bare rig is used because Fixture gives its target a renderer. On its first frame the
        // material finds none and switches its own flag off.
        var rig = new WeaponRig();
        var material = rig.Target.AddComponent<MaterialGeneric>();
        material.flashingEnabled = true;
        material.decal = new SceneObject("Hole");
        rig.Frame();
        Assert.False(material.flashingEnabled);
        material.applyDamage(1f, rig.HitOn(rig.Target), createDecals: false);
        rig.Frame();
    }

    [Fact]
    public void OverlappingStunsWakeTheHunterTenSecondsAfterTheFirstBlow()
    {
        var rig = new HunterRig(new Vector3(0f, 0f, 30f));
        var material = rig.Hunter.Object.AddComponent<MaterialGeneric>();
        material.type = MaterialType.destructable;
        // Far more than the two blows of 1 take away, so durability does not run out during the
        // test.
        material.durability = 100f;
        // These fields are set by name, so renaming one in MaterialGeneric breaks this test at run
        // time and not at compile time.
        WeaponRig.SetField(material, "enemyStop", rig.Hunter);
        WeaponRig.SetField(material, "agentStop", rig.Agent);
        rig.Frame();

        double first = rig.Time;
        material.decDurability(1f);
        Assert.False(rig.Hunter.Enabled || rig.Agent.Enabled || rig.Animator.Enabled);
        while (rig.Time < first + 4) rig.Frame();
        // This blow lands 4 s into the stun and does not restart it, so the hunter wakes 6 s
        // later.
        material.decDurability(1f);
        while (rig.Time < first + 10 - HunterRig.Dt) rig.Frame();
        Assert.False(rig.Hunter.Enabled);
        // The loop stopped within a frame of the ten seconds, so this frame crosses them.
        rig.Frame();
        Assert.True(rig.Hunter.Enabled && rig.Agent.Enabled && rig.Animator.Enabled);
        // The second stun's own end, at 14 s, changes nothing: it only enables what is on already.
        while (rig.Time < first + 15) rig.Frame();
        Assert.True(rig.Hunter.Enabled && rig.Agent.Enabled && rig.Animator.Enabled);
    }

    [Fact]
    public void AnExplodingFlareDamagesThroughDurabilityAloneOnce()
    {
        var f = new Fixture(MaterialType.reactive_destructable, durability: 10f);
        // A kinematic body is not moved by the flare or its blast, so the target stays in reach.
        f.Body.IsKinematic = true;
        var flare = new SceneObject("Flare");
        flare.AddComponent<SphereCollider>().Radius = 0.1f;
        flare.AddComponent<Rigidbody>().UseGravity = false;
        flare.AddComponent<MeshRenderer>();
        var missile = flare.AddComponent<Missile>();
        missile.explosible = true;
        missile.explosionSize = 1.5f;
        missile.destroyOnCollision = false;
        var own = f.Renderer.Material;

        // From Z 2 at 10 units a second the flare needs about a quarter second to the face at Z
        // 4.5, well inside the loop's two seconds.
        var copy = f.Rig.Scene.Instantiate(flare, new Vector3(0f, 0f, 2f), Quaternion.Identity);
        copy.GetComponent<Missile>()!.damage = 4f;
        copy.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 10f);
        double start = f.Rig.Time;
        while (f.Material.durability == 10f && f.Rig.Time - start < 2) f.Rig.Frame();

        Assert.Equal(6f, f.Material.durability);
        // No flash and no decal show that the blast went through decDurability and not
        // applyDamage.
        Assert.Same(own, f.Renderer.Material);
        Assert.DoesNotContain(f.Rig.Target.Children, c => c.Name == "Hole");
        Assert.False(f.Animator.Enabled);
        Assert.False(copy.GetComponent<MeshRenderer>()!.Enabled);
        // The blast is the flare's own collider grown to explosionSize, while the flare is hidden
        // and frozen where it struck.
        Assert.Equal(1.5f, copy.GetComponent<SphereCollider>()!.Radius);
        Assert.Equal(RigidbodyConstraints.FreezeAll, copy.GetComponent<Rigidbody>()!.Constraints);
        f.Rig.Wait(0.3f);
        // The grown collider has stayed at the target for 0.3 s without taking another 4.
        Assert.Equal(6f, f.Material.durability);
        f.Rig.Wait(0.3f);
        Assert.False(SceneObject.Exists(copy));
    }
}
