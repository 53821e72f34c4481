using Hush.Game.Weapons._WeaponsSystem_;

namespace Hush.Game.Weapons;

/// <summary>One weapon slot of the manager: its label, weapon, optional second weapon and selection key.</summary>
[Serializable]
public sealed class WeaponClass
{
    public string caption = "";
    public WeaponGeneric? weaponScript;
    public WeaponGeneric? secondaryWeaponScript;
    public int activationKey;
    public bool enabled = true;

    /// <summary>True when the weapon's record is unlimited or has a magazine with shots in it.</summary>
    public static bool HasAmmo(WeaponGeneric? weapon) =>
        weapon is not null && (weapon.ammo.maxInHolder < 0 || (weapon.ammo.currentHoldersNum >= 1 && weapon.ammo.currentAmmoInHolder >= 1));

    /// <summary>Enabled, and its weapon or its second weapon has ammunition.</summary>
    public bool IsUsable => enabled && (HasAmmo(weaponScript) || HasAmmo(secondaryWeaponScript));
}
