using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Physics;

namespace Hush.Game.Weapons.Pickups;

/// <summary>An ammunition box: with "Interact" held inside its volume the player's active weapon is refilled.</summary>
public sealed class SimplePickup : Component, ITriggerHandler
{
    public int ammoAmountToAdd = 1;
    public string playerTag = "Player";
    public SoundClip? itemSound;

    protected override void OnStart() => PickupVolume.Ensure(Object);

    public void OnTriggerStay(Collider other)
    {
        // A long frame runs several physics steps before the box goes at the frame's end: it gives once.
        if (Object.IsDestroyQueued) return;
        if (!App.Input.GetButton("Interact") || other.Object.Tag != playerTag) return;
        other.Object.SendMessageDownwards("AddAmmoToWeapon", ammoAmountToAdd);
        Scene.Destroy(Object);
        // Played now rather than by a routine of the box, which ends with it before a routine's next step.
        if (itemSound is not null) Scene.GetOrAddSystem<AudioSystem>().PlayClipAtPoint(itemSound, Object.Position);
    }
}
