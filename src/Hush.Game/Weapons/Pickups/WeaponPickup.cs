using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Physics;
using Hush.Engine.Scenes;

namespace Hush.Game.Weapons.Pickups;

/// <summary>
/// A weapon lying in the house: with "Interact" held inside its volume it switches on the weapon and its controls
/// 0.1 s later and goes. Each physics step of the stay starts the hand-over and fires both events again.
/// </summary>
public sealed class WeaponPickup : Component, ITriggerHandler
{
    public string playerTag = "Player";
    public SceneObject? weaponToPick;
    public SceneObject? enableCanvas;
    public SoundClip? weaponSound;
    public DesignerEvent? OnPickup1;
    public DesignerEvent? OnPickup2;

    protected override void OnStart() => PickupVolume.Ensure(Object);

    public void OnTriggerStay(Collider other)
    {
        if (!App.Input.GetButton("Interact") || other.Object.Tag != playerTag) return;
        StartRoutine(HandOver());
        OnPickup1?.Invoke();
        OnPickup2?.Invoke();
    }

    private IEnumerator<Wait> HandOver()
    {
        yield return Wait.Seconds(0.1f);
        if (weaponSound is not null) Scene.GetOrAddSystem<AudioSystem>().PlayClipAtPoint(weaponSound, Object.Position);
        weaponToPick?.SetActive(true);
        enableCanvas?.SetActive(true);
        Scene.Destroy(Object);
    }
}
