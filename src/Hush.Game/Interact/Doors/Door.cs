using Hush.Engine.Animation;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Physics;
using Hush.Engine.Scenes;

namespace Hush.Game.Interact.Doors;

/// <summary>
/// A door that swings with its own clips, one opening clip per side. It refuses while locked by its key or held by
/// locks and boards, and ignores requests while a clip plays.
/// </summary>
public sealed class Door : Component
{
    private const float LockedTextSeconds = 2f;

    public ClipPlayer? animationDoor;
    public string openNameA = "";
    public string openNameB = "";
    public string closeNameA = "";
    public string closeNameB = "";
    public string tryOpenName = "";
    public bool locked;
    public SoundClip? openSound;
    public SoundClip? closeSound;
    public SoundClip? tryOpenSound;
    public SoundClip? unlockSound;
    public int keyID;
    // 0 closed; 1 opened from side 0; 2 opened from the other side.
    public int state;
    public int locksCount;
    public SceneObject? lockedText;
    public DesignerEvent? onUnlock;

    /// <summary>True while the key or any lock still holds the door shut; only exactly 0 locks lets it open.</summary>
    public bool IsBlocked => locked || locksCount != 0;

    public void InteractDoor(int sideID)
    {
        if (animationDoor is not null && animationDoor.IsPlaying()) return;

        if (IsBlocked)
        {
            PlaySound(tryOpenSound);
            PlayClip(tryOpenName);
            StartRoutine(TextActive());
            return;
        }

        if (state == 1)
        {
            PlaySound(closeSound);
            PlayClip(closeNameA);
            state = 0;
        }
        else if (state != 0)
        {
            PlaySound(closeSound);
            PlayClip(closeNameB);
            state = 0;
        }
        else
        {
            PlaySound(openSound);
            if (sideID == 0)
            {
                PlayClip(openNameA);
                onUnlock?.Invoke();
                state = 1;
            }
            else
            {
                PlayClip(openNameB);
                onUnlock?.Invoke();
                state = 2;
            }
        }
    }

    /// <summary>Shows the locked text for two seconds; overlapping runs are not cancelled, so the first one hides it.</summary>
    public IEnumerator<Wait> TextActive()
    {
        lockedText?.SetActive(true);
        yield return Wait.Seconds(LockedTextSeconds);
        lockedText?.SetActive(false);
    }

    /// <summary>The key turns: the door stays shut and keeps its state and locks.</summary>
    public void UnlockDoor()
    {
        PlaySound(unlockSound);
        locked = false;
    }

    /// <summary>Called by a lock that opened: with no lock left the door's own body is handed to physics.</summary>
    public void UpdateState() => ReleaseBodyIfFree();

    /// <summary>After a restore has written locked, state and locksCount: swing open again, silently.</summary>
    public void LoadState()
    {
        if (animationDoor is not null)
        {
            if (state == 1) PlayClip(openNameA);
            else if (state == 2) PlayClip(openNameB);
        }
        ReleaseBodyIfFree();
    }

    private void ReleaseBodyIfFree()
    {
        if (locksCount <= 0 && GetComponent<Rigidbody>() is { } body) body.IsKinematic = false;
    }

    // From its beginning, even if it was left part-way.
    private void PlayClip(string name)
    {
        if (animationDoor is null) return;
        animationDoor.Rewind(name);
        animationDoor.Play(name);
    }

    private void PlaySound(SoundClip? clip)
    {
        if (clip is not null) Scene.GetOrAddSystem<AudioSystem>().PlayClipAtPoint(clip, Object.Position);
    }
}
