/*
 * Polls the weapon beside it once a frame and turns its status into calls on the object's clip
 * player. Both components are looked up once at start, and a clip left unset is skipped.
 */
using Hush.Engine.Animation;
using Hush.Engine.Core;
using Hush.Game.Weapons._WeaponsSystem_;

namespace Hush.Game.Weapons.Effects;

/// <summary>Plays the weapon's idle, fire and reload clips by the status it copies from the weapon every frame.</summary>
public sealed class WeaponAnimation : Component
{
    public AnimationClip? idleAnimation;
    public AnimationClip? fireAnimation;
    public AnimationClip? reloadAnimation;
    private WeaponGeneric? weaponScript;
    private WeaponStatus weaponStatus;
    private ClipPlayer? anim;

    protected override void OnStart()
    {
        weaponScript = GetComponent<WeaponGeneric>();
        anim = GetComponent<ClipPlayer>();
    }

    protected override void OnUpdate()
    {
        // Without a weapon the status becomes none, which matches no case, so the clip player is
        // left alone.
        weaponStatus = weaponScript?.weaponStatus ?? WeaponStatus.none;
        if (anim is null) return;
        switch (weaponStatus)
        {
            case WeaponStatus.reload:
                if (reloadAnimation is not null) anim.Play(reloadAnimation.Name);
                break;
            case WeaponStatus.fire:
                if (fireAnimation is null) break;
                // A fire status met while the clip still runs rewinds it, so the shot shows from
                // the beginning.
                if (anim.IsPlaying(fireAnimation.Name)) anim.Rewind(fireAnimation.Name);
                anim.Play(fireAnimation.Name);
                break;
            case WeaponStatus.idle:
                if (idleAnimation is not null) anim.CrossFadeQueued(idleAnimation.Name, 0.3f);
                break;
        }
    }
}
