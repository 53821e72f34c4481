using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Physics;
using Hush.Engine.UI;
using Hush.Game.Interact.Doors;
using Hush.Game.Items;
using Hush.Game.Player;
using Lock = Hush.Game.Interact.Doors.Lock;

namespace Hush.Game.Interact;

/// <summary>
/// The player's interaction ray, cast from this object's position along its forward direction (the view). Shows the
/// interact image while the ray rests on a tagged object and acts on it when "Interact" goes down: a designer event,
/// else an item to take, else a lock to open with the held item, else a door side to unlock, open or close.
/// </summary>
public sealed class Interact : Component
{
    public float rayDistance;
    public LayerMask interactLayers;
    public string interactTag = "";
    public Inventory? inventory;
    public Image? interactButton;
    private PlayerController? player;

    private PhysicsWorld? _physics;

    protected override void OnCreate()
    {
        player = inventory?.GetComponent<PlayerController>();
        SetButton(false);
    }

    protected override void OnUpdate()
    {
        var target = RayCastCheck();
        if (target is null)
        {
            SetButton(false);
            return;
        }
        SetButton(true);
        if (!App.Input.GetButtonDown("Interact")) return;
        Dispatch(target);
    }

    /// <summary>The tagged object under the ray (the owner of the hit collider's rigid body), or null.</summary>
    public SceneObject? RayCastCheck()
    {
        if (!(rayDistance > 0f)) return null;
        _physics ??= Scene.GetOrAddSystem<PhysicsWorld>();
        if (!_physics.Raycast(Object.Position, Object.Forward, out var hit, rayDistance, interactLayers)) return null;
        var target = hit.BodyObject;
        return string.Equals(target.Tag, interactTag, StringComparison.Ordinal) ? target : null;
    }

    // The first kind of component the target carries decides; no later one is tried.
    private void Dispatch(SceneObject target)
    {
        if (target.GetComponent<InteractCallEvent>() is { } call)
        {
            call.interactEvent?.Invoke();
        }
        else if (target.GetComponent<Item>() is { } item)
        {
            TakeItem(item, target);
        }
        else if (target.GetComponent<Lock>() is { } lockOn)
        {
            OpenLock(lockOn);
        }
        else if (target.GetComponent<DoorSiders>() is { } side)
        {
            UseDoor(side);
        }
    }

    private void TakeItem(Item item, SceneObject target)
    {
        if (inventory is null) return;
        inventory.AddItem(item.itemID, target);
        // An item the hand refuses (no record in the database) makes no pick-up sound.
        if (inventory.HeldItem != target) return;
        if (item.pickupSound is not null)
            Scene.GetOrAddSystem<AudioSystem>().PlayClipAtPoint(item.pickupSound, Object.Position);
    }

    // A wrong item, an empty hand or a lock already open gives no feedback at all.
    private void OpenLock(Lock lockOn)
    {
        if (inventory is null || lockOn.isOpen || inventory.CurrentItemID != lockOn.needItem) return;
        if (lockOn.removeAfterOpen) inventory.RemoveItem();
        if (lockOn.playItemAnim) inventory.PlayItemAnim(lockOn.itemAnimation);
        lockOn.UnlockLock();
    }

    private void UseDoor(DoorSiders side)
    {
        var door = side.genDoor;
        if (door is null) return;
        // The key is used up and the door only unlocks; the next press opens it.
        if (door.locked && inventory is not null && inventory.CurrentItemID == door.keyID)
        {
            inventory.RemoveItem();
            door.UnlockDoor();
            return;
        }
        side.InteractWithDoor();
    }

    private void SetButton(bool shown)
    {
        if (interactButton is not null && interactButton.Enabled != shown) interactButton.Enabled = shown;
    }
}
