/*
 * Drives the two pickups through the trigger rig, where a body enters a volume with or without
 * Interact held. The tests watch what reaches the body's components, and whether the volume, which
 * goes away once it is used, is still there.
 */
using Hush.Engine.Core;
using Hush.Engine.Scenes;
using Hush.Tests.Triggers;

namespace Hush.Tests.Weapons;

public class PickupTests
{
    // Stands in for the player's weapon manager below the body.
    public sealed class AmmoCounter : Component
    {
        public readonly List<int> added = [];

        /// <summary>
        /// The box reaches this by method name, as it does not know this type, so the name and the
        /// int parameter must match WeaponManager's.
        /// </summary>
        public void AddAmmoToWeapon(int ammoAmount) => added.Add(ammoAmount);
    }

    [Fact]
    public void AnAmmoBoxGivesItsAmountOnceToThePlayerHoldingInteractAndGoes()
    {
        using var rig = new TriggerRig("SimplePickup", c => c.Set("ammoAmountToAdd", 8));
        var counter = rig.Find("Body")!.AddComponent<AmmoCounter>();
        // Entering without Interact gives nothing and leaves the box in place.
        rig.Enter();
        Assert.Empty(counter.added);
        Assert.NotNull(rig.Find("Volume"));

        rig.H.Input.Button("Interact");
        rig.Wait(0.2f);
        Assert.Equal([8], counter.added);
        Assert.Null(rig.Find("Volume"));
    }

    [Fact]
    public void AnAmmoBoxIgnoresOtherBodies()
    {
        using var rig = new TriggerRig("SimplePickup", c => c.Set("ammoAmountToAdd", 8));
        rig.H.Input.Button("Interact");
        rig.Enter("Crate");
        rig.Wait(0.2f);
        // The volume that remains shows that the box was not used up, although Interact was held.
        Assert.NotNull(rig.Find("Volume"));
    }

    [Fact]
    public void AWeaponPickupSwitchesTheWeaponOnAfterATenthAndFiresItsEventsInEveryStepOfTheStay()
    {
        using var rig = new TriggerRig("WeaponPickup", c => c
            .Set("weaponToPick", "Scare")
            .Set("OnPickup1", TriggerRig.Calls("Fire"))
            .Set("OnPickup2", TriggerRig.Calls("Replay")));
        rig.Enter();
        rig.H.Input.Button("Interact");
        // One step is enough for the events but falls short of the tenth of a second before the
        // weapon appears.
        rig.H.Step();
        Assert.True(rig.Counter.fired >= 1);
        Assert.False(rig.Find("Scare")!.ActiveSelf);
        rig.Wait(0.2f);
        Assert.True(rig.Find("Scare")!.ActiveSelf);
        Assert.Null(rig.Find("Volume"));
        Assert.True(rig.Counter.fired > 1, "one call per physics step of the stay");
        Assert.Equal(rig.Counter.fired, rig.Counter.replayed);
    }
}
