/*
 * Polls the weapon's status each frame and drives one audio source, so starting a sound replaces
 * the clip before it. Fire and idle play directly from the update, while reload goes through a
 * delayed call guarded by a flag.
 */
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Game.Weapons._WeaponsSystem_;

namespace Hush.Game.Weapons.Effects;

/// <summary>Plays the weapon's idle, fire and reload sounds on its own source by the status it copies every frame.</summary>
public sealed class WeaponSounds : Component
{
    public SoundClip? idleSound;
    public SoundClip? fireSound;
    public SoundClip? reloadSound;
    public bool breakFireSound = true;
    public bool forceIdle;
    private WeaponGeneric? weaponScript;
    private WeaponStatus weaponStatus;
    private AudioSource? audioSource;
    private bool delayed;

    protected override void OnStart()
    {
        weaponScript = GetComponent<WeaponGeneric>();
        audioSource = GetComponent<AudioSource>();
        if (audioSource is not null) audioSource.PlayOnAwake = false;
    }

    protected override void OnUpdate()
    {
        weaponStatus = weaponScript?.weaponStatus ?? WeaponStatus.none;
        if (audioSource is null) return;
        switch (weaponStatus)
        {
            case WeaponStatus.reload:
                // The flag stops further calls being scheduled during the 0.2 second wait;
                // afterwards the source already holds the reload clip, so a long reload sounds
                // once.
                if (!delayed && audioSource.Clip != reloadSound)
                {
                    delayed = true;
                    Invoke(nameof(DelayedReloadPlay), 0.2f);
                }
                break;
            case WeaponStatus.fire:
                // With breakFireSound clear, a sound still playing, whichever it is, holds the
                // shot's sound back.
                if (breakFireSound || !audioSource.IsPlaying) PlayOn(fireSound);
                break;
            case WeaponStatus.idle:
                if (audioSource.IsPlaying)
                {
                    if (forceIdle) audioSource.Stop();
                }
                else
                {
                    PlayOn(idleSound);
                }
                break;
        }
    }

    public void DelayedReloadPlay()
    {
        PlayOn(reloadSound);
        delayed = false;
    }

    /// <summary>
    /// Needs a source: the update returns early without one, before it plays or schedules anything.
    /// </summary>
    private void PlayOn(SoundClip? clip)
    {
        audioSource!.Clip = clip;
        audioSource.Play();
    }
}
