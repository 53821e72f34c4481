using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Game.Weapons._WeaponsSystem_;

namespace Hush.Game.Weapons;

/// <summary>
/// The player's weapon slots: shows the active slot's weapon, fires, reloads and switches from keys, gives up a slot
/// whose ammunition is spent for the first usable one, and adds picked-up ammunition to the active weapon.
/// </summary>
public sealed class WeaponManager : Component
{
    private const string NoWeapons = "There are no weapons attached to WeaponManager. Please check object: ";

    public List<WeaponClass> weapons = [];
    public int activeWeapon;
    public int fireKey = KeyCode.Mouse0;
    public int secondaryFireKey = KeyCode.Mouse1;
    public int reloadKey = KeyCode.R;
    public bool isFPS = true;

    protected override void OnStart()
    {
        if (weapons.Count == 0)
        {
            App.Log.Info(NoWeapons + Object.Name);
        }
        else
        {
            for (int i = 0; i < weapons.Count; i++)
            {
                var weapon = weapons[i].weaponScript!.Object;
                weapon.SetParent(Object, keepWorldPose: true);
                weapon.SetActive(false);
            }
            if (weapons[activeWeapon].enabled) weapons[activeWeapon].weaponScript!.Object.SetActive(true);
        }
        if (isFPS)
        {
            App.Input.CursorLocked = true;
            App.Input.CursorVisible = false;
        }
    }

    protected override void OnUpdate()
    {
        if (weapons.Count == 0)
        {
            App.Log.Info(NoWeapons + Object.Name);
            return;
        }
        var input = App.Input;
        var slot = weapons[activeWeapon];
        var second = slot.secondaryWeaponScript;
        // Repeats every frame until the switch: several delayed calls may be pending.
        if ((!WeaponClass.HasAmmo(slot.weaponScript) || !slot.enabled) && (second is null || !WeaponClass.HasAmmo(second)))
        {
            slot.enabled = false;
            Invoke(nameof(ChangeToAvailableWeapon), 0.3f);
        }
        if (second is not null && input.GetKey(secondaryFireKey)) second.Fire();
        if (input.GetKey(fireKey))
        {
            slot.weaponScript!.Fire();
            return;
        }
        if (input.GetKey(reloadKey))
        {
            slot.weaponScript!.ForcedReload();
            return;
        }
        if (!input.AnyKeyDown) return;
        // No break: with several keys held the last switchable slot wins.
        for (int i = 0; i < weapons.Count; i++)
            if (input.GetKey(weapons[i].activationKey) && weapons[i].enabled) ChangeWeapon(i);
    }

    /// <summary>Makes slot <paramref name="weaponIndex"/> active unless it is shown already or its weapon is dry.</summary>
    public void ChangeWeapon(int weaponIndex)
    {
        var target = weapons[weaponIndex].weaponScript!;
        if (target.Object.ActiveSelf) return;
        if (!WeaponClass.HasAmmo(target)) return;
        weapons[activeWeapon].weaponScript!.Object.SetActive(false);
        activeWeapon = weaponIndex;
        target.Object.SetActive(true);
    }

    /// <summary>Makes the first enabled slot active; nothing when none is.</summary>
    public void ChangeToAvailableWeapon()
    {
        for (int i = 0; i < weapons.Count; i++)
        {
            if (!weapons[i].enabled) continue;
            ChangeWeapon(i);
            return;
        }
    }

    /// <summary>Adds picked-up ammunition to the active slot's weapon (not its second weapon).</summary>
    public void AddAmmoToWeapon(int ammoAmount)
    {
        var r = weapons[activeWeapon].weaponScript!.ammo;
        if (r.currentHoldersNum == 0) r.currentHoldersNum = 1;
        int free = r.maxInHolder - r.currentAmmoInHolder;
        int excess = ammoAmount - free;
        if (r.currentAmmoInHolder == 0) r.inReload = true;
        if (excess > 0)
        {
            if (r.currentAmmoInHolder < r.maxInHolder) r.currentAmmoInHolder = r.maxInHolder;
            // Checked before adding, so the count may end above maxHolders; a remainder short of a holder is lost.
            if (r.maxInHolder > 0 && excess >= r.maxInHolder && r.currentHoldersNum < r.maxHolders)
                r.currentHoldersNum += excess / r.maxInHolder;
        }
        else if (r.currentAmmoInHolder < r.maxInHolder)
        {
            r.currentAmmoInHolder += ammoAmount;
        }
    }

    /// <summary>Lets slot <paramref name="weaponID"/> be selected again; an index past the end is ignored.</summary>
    public void EnableWeapon(int weaponID)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(weaponID);
        if (weaponID < weapons.Count) weapons[weaponID].enabled = true;
    }

    public void FireCurrentWeapon() => weapons[activeWeapon].weaponScript!.Fire();

    public void ReloadCurrentWeapon() => weapons[activeWeapon].weaponScript!.ForcedReload();
}
