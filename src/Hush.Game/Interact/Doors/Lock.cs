using Hush.Engine.Animation;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Physics;
using Hush.Engine.Scenes;

namespace Hush.Game.Interact.Doors;

/// <summary>A lock or board that holds a door shut (or stands alone) until the right item opens it; then it drops off.</summary>
public sealed class Lock : Component
{
    public Door? door;
    public int needItem;
    public bool removeAfterOpen;
    public bool isOpen;
    private ClipPlayer? lockAnimation;
    public string unlockAnim = "";
    public bool playItemAnim;
    public string itemAnimation = "";
    public SoundClip? unlockSound;
    public DesignerEvent? onDie;

    protected override void OnCreate() => lockAnimation = GetComponent<ClipPlayer>();

    /// <summary>Opens the lock; the caller has checked the item and that the lock is still shut.</summary>
    public void UnlockLock()
    {
        if (door is not null)
        {
            door.locksCount--;
            door.UpdateState();
        }
        isOpen = true;
        if (unlockSound is not null) Scene.GetOrAddSystem<AudioSystem>().PlayClipAtPoint(unlockSound, Object.Position);
        onDie?.Invoke();
        UnlockEvent();
    }

    /// <summary>The lock drops: its body is handed to physics and its unlock clip plays.</summary>
    public void UnlockEvent()
    {
        if (GetComponent<Rigidbody>() is { } body) body.IsKinematic = false;
        if (lockAnimation is null) return;
        lockAnimation.Rewind(unlockAnim);
        lockAnimation.Play(unlockAnim);
    }

    /// <summary>Restores an opened lock: it drops again, with no sound, no event and no change to its door.</summary>
    public void LoadState()
    {
        if (isOpen) UnlockEvent();
    }
}
