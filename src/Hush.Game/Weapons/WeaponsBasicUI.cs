/*
 * Shows ammunition and weapon slots for the WeaponManager on the same object, in two separate
 * passes. OnUpdate copies the active slot's counts into a text object, and OnImmediateGui lays out
 * one button a slot. A click goes to the manager's ChangeWeapon, and the next update reads the
 * active slot back from the manager. Without a manager both passes do nothing.
 */
using Hush.Engine.Core;
using Hush.Engine.UI;

namespace Hush.Game.Weapons;

/// <summary>
/// The ammunition count of the active weapon ("7/3": shots in the holder, holders) and a bar of slot buttons,
/// 120 pixels a column, drawn in the immediate-mode pass.
/// </summary>
public sealed class WeaponsBasicUI : Component, IImmediateGuiHandler
{
    public const float ColumnWidth = 120f;

    public GuiSkin? guiSkin;
    public Text? primaryAmmoText;
    private WeaponManager? weaponManager;
    private WeaponClass? currentWeapon;
    private SceneObject? ammoUI;

    // The text and the labels are rebuilt only when what they show changes, so steady frames allocate nothing.
    private int _shownAmmo = int.MinValue, _shownHolders = int.MinValue;
    private readonly Dictionary<(int, int), string> _counts = [];
    private string?[] _labels = [];
    private string?[] _labelCaptions = [];

    protected override void OnStart()
    {
        weaponManager = GetComponent<WeaponManager>();
        // The text's parent is what gets hidden for an unlimited weapon, so anything else under
        // that parent disappears with it.
        ammoUI = primaryAmmoText?.Object.Parent;
    }

    protected override void OnUpdate()
    {
        if (weaponManager is null || weaponManager.weapons.Count == 0) return;
        currentWeapon = weaponManager.weapons[weaponManager.activeWeapon];
        var ammo = currentWeapon.weaponScript!.ammo;
        // A negative magazine size means unlimited; a size of zero still shows the count.
        bool counted = ammo.maxInHolder >= 0;
        if (ammoUI is not null && ammoUI.ActiveSelf != counted) ammoUI.SetActive(counted);
        // Both remembered counts start at int.MinValue, so the first update writes the text even
        // for 0/0.
        if (primaryAmmoText is null || (ammo.currentAmmoInHolder == _shownAmmo && ammo.currentHoldersNum == _shownHolders)) return;
        _shownAmmo = ammo.currentAmmoInHolder;
        _shownHolders = ammo.currentHoldersNum;
        primaryAmmoText.Content = CountText(_shownAmmo, _shownHolders);
    }

    public void OnImmediateGui(ImmediateGui gui)
    {
        if (weaponManager is null) return;
        if (guiSkin is not null) gui.Skin = guiSkin;
        var slots = weaponManager.weapons;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            float x = ColumnWidth * i;
            if (!slot.IsUsable)
            {
                // An unusable slot keeps its column as a strip one pixel high, so the slots after
                // it don't move: index 2 starts at x = 240 either way.
                gui.Button(new UiRect(x, 0f, ColumnWidth, 1f), "");
            }
            else if (i == weaponManager.activeWeapon)
            {
                gui.Button(new UiRect(x, 0f, ColumnWidth, 50f), Label(i, slot));
            }
            else if (gui.Button(new UiRect(x, 0f, ColumnWidth, 30f), Label(i, slot)) && slot.enabled)
            {
                weaponManager.ChangeWeapon(i);
            }
        }
    }

    // A weapon shows few distinct counts, so each text is made once.
    private string CountText(int shots, int holders)
    {
        if (!_counts.TryGetValue((shots, holders), out var text))
        {
            text = shots.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + holders.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _counts[(shots, holders)] = text;
        }
        return text;
    }

    private string Label(int i, WeaponClass slot)
    {
        if (_labels.Length <= i)
        {
            Array.Resize(ref _labels, i + 1);
            Array.Resize(ref _labelCaptions, i + 1);
        }
        // Strings are immutable, so the same reference proves the same caption without comparing
        // characters; an equal caption in a new string only costs a rebuild.
        if (_labels[i] is null || !ReferenceEquals(_labelCaptions[i], slot.caption))
        {
            _labels[i] = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + slot.caption;
            _labelCaptions[i] = slot.caption;
        }
        return _labels[i]!;
    }
}
