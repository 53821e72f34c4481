/*
 * Runs a WeaponManager with its slots, its ammunition display and its drawn slot bar through
 * simulated keys and pointer presses. ManagerRig runs the first frame inside its constructor, so
 * the manager has started by the time a test gets the rig; whatever must exist before that goes
 * through the setUp callback. Held keys stay down until a test clears them, and their effect is
 * seen after the next frame.
 */
using Hush.Engine.Input;
using Hush.Engine.UI;
using Hush.Game.Weapons;
using Hush.Game.Weapons._WeaponsSystem_;

namespace Hush.Tests.Weapons;

public class WeaponManagerTests
{
    [Fact]
    public void AtStartTheWeaponsMoveUnderTheManagerAndOnlyTheActiveOneShows()
    {
        var rig = new ManagerRig(ManagerRig.Ammo(5, 1), ManagerRig.Ammo(5, 1));
        // The rig creates the weapons at the root of the scene, so the shared parent is the
        // manager's doing at start.
        Assert.All(rig.Manager.weapons, w => Assert.Same(rig.Manager.Object, w.weaponScript!.Object.Parent));
        Assert.Equal([true, false], rig.Manager.weapons.Select(w => w.weaponScript!.Object.ActiveSelf));
        Assert.True(rig.App.Input.CursorLocked);
    }

    [Fact]
    public void FiringTheLastShotDisablesTheSlotAndFallsBackToTheFirstEnabledOneAfterAThirdOfASecond()
    {
        var rig = new ManagerRig(ManagerRig.Ammo(5, 1), ManagerRig.Ammo(1, 1));
        rig.Held.Keys.Add(KeyCode.Alpha2);
        rig.Frame();
        rig.Held.Keys.Clear();
        Assert.Equal(1, rig.Manager.activeWeapon);

        rig.Held.Keys.Add(KeyCode.Mouse0);
        rig.Frame();
        // Fire is released after one frame, so the fallback that follows does not depend on a held
        // trigger.
        rig.Held.Keys.Clear();
        Assert.Equal(0, rig.Weapon(1).ammo.currentHoldersNum);
        // The shot itself leaves the slot enabled; the manager finds it dry in this frame, and the
        // wait is timed from here.
        rig.Frame();
        Assert.False(rig.Manager.weapons[1].enabled);
        double dry = rig.App.Time.Time;
        while (rig.Manager.activeWeapon == 1 && rig.App.Time.Time - dry < 1) rig.Frame();
        // The wait is 0.3 s, with one and a half frames of slack because the switch can only
        // happen on a frame.
        Assert.InRange(rig.App.Time.Time - dry, 0.3 - 1e-6, 0.3 + 1.5 / 60);
        Assert.Equal([true, false], rig.Manager.weapons.Select(w => w.weaponScript!.Object.ActiveSelf));
    }

    [Fact]
    public void WithNoSlotEnabledTheEmptyWeaponStaysShown()
    {
        var rig = new ManagerRig(ManagerRig.Ammo(0, 0));
        // Thirty frames are half a second, longer than the 0.3 s after which a dry weapon gives
        // way to another slot.
        rig.Frame(30);
        Assert.False(rig.Manager.weapons[0].enabled);
        Assert.True(rig.Weapon(0).Object.ActiveSelf);
    }

    [Fact]
    public void ASecondWeaponWithAmmunitionKeepsADrySlotAndFiresOnItsOwnKey()
    {
        WeaponGeneric second = null!;
        var rig = new ManagerRig([ManagerRig.Ammo(0, 0)], r =>
        {
            // The second weapon has to be in its slot before the first frame, or the manager would
            // start with a slot that has no ammunition at all.
            second = r.Scene.CreateObject("Launcher").AddComponent<WeaponGeneric>();
            second.isFPS = false;
            second.ammo = ManagerRig.Ammo(2, 1);
            r.Manager.weapons[0].secondaryWeaponScript = second;
        });
        rig.Held.Keys.Add(KeyCode.Mouse1);
        rig.Frame(2);
        Assert.True(rig.Manager.weapons[0].enabled);
        // Mouse1 is held for both frames, yet one shot leaves, 2 to 1, as the second frame comes
        // before the weapon's wait is over.
        Assert.Equal(1, second.ammo.currentAmmoInHolder);
    }

    [Fact]
    public void ChangeWeaponRefusesADryWeaponAndTheActiveSlot()
    {
        var rig = new ManagerRig(ManagerRig.Ammo(5, 1), ManagerRig.Ammo(0, 0), ManagerRig.Ammo(5, 1));
        // Slot 1 is dry and slot 0 is already active, so both calls leave the active slot at 0.
        rig.Manager.ChangeWeapon(1);
        rig.Manager.ChangeWeapon(0);
        Assert.Equal(0, rig.Manager.activeWeapon);
        // With keys 2 and 3 held the last switchable slot wins.
        rig.Held.Keys.UnionWith([KeyCode.Alpha2, KeyCode.Alpha3]);
        rig.Frame();
        Assert.Equal(2, rig.Manager.activeWeapon);
        Assert.Equal([false, false, true], rig.Manager.weapons.Select(w => w.weaponScript!.Object.ActiveSelf));
    }

    [Fact]
    public void ReloadKeyForcesAReload()
    {
        var rig = new ManagerRig(ManagerRig.Ammo(4, 2));
        rig.Held.Keys.Add(KeyCode.R);
        rig.Frame();
        // The reload spends one of the two holders and fills the weapon to 10; the 4 shots it
        // still held are lost.
        Assert.Equal((10, 1), (rig.Weapon(0).ammo.currentAmmoInHolder, rig.Weapon(0).ammo.currentHoldersNum));
    }

    /// <summary>
    /// In the first row 6 of the 25 fill the holder and 19 remain, which make one holder and lose
    /// 9. In the second the 3 shots become the weapon's one holder, flagged for reload, where the
    /// plain fill of the other rows raises no flag.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 25, 10, 3, false, "the holder fills, holders become 3, 9 shots are lost")]
    [InlineData(0, 0, 3, 3, 1, true, "an empty weapon gets a holder of 3 and reloads before its next shot")]
    [InlineData(4, 2, 5, 9, 2, false, "within the room the shots are added")]
    public void AddAmmoToWeapon(int inHolder, int holders, int amount, int inHolderAfter, int holdersAfter, bool reload, string because)
    {
        var rig = new ManagerRig(ManagerRig.Ammo(inHolder, holders));
        rig.Manager.AddAmmoToWeapon(amount);
        var r = rig.Weapon(0).ammo;
        Assert.True((inHolderAfter, holdersAfter, reload) == (r.currentAmmoInHolder, r.currentHoldersNum, r.inReload),
            $"{because}: got {r.currentAmmoInHolder}/{r.currentHoldersNum} reload {r.inReload}");
    }

    [Fact]
    public void TheSlotBarShowsUsableSlotsAtTheirColumnsAndADrySlotAsAOnePixelBlank()
    {
        var rig = new ManagerRig(ManagerRig.Ammo(5, 1), ManagerRig.Ammo(0, 0), ManagerRig.Ammo(5, 1));
        rig.Frame();
        // The bar is picked out of the draw list by its shape: rectangles 120 wide on the top
        // edge.
        var buttons = rig.Ui.System.DrawList.Commands.ToArray()
            .Where(c => c.Kind == DrawKind.Rectangle && c.Rect.Y == 0f && c.Rect.Width == 120f).ToArray();
        // A slot's column is its index times 120, and the height tells its state: 50 for the
        // active slot, 30 for a usable one, 1 for a dry one. The dry slot keeps its column, so
        // slot 2 stays at 240.
        Assert.Equal([(0f, 50f), (120f, 1f), (240f, 30f)], buttons.Select(b => (b.Rect.X, b.Rect.Height)));
        var labels = rig.Ui.System.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).Select(c => c.Text).ToArray();
        Assert.Contains("1: Gun0", labels);
        Assert.Contains("3: Gun2", labels);
        Assert.DoesNotContain(labels, l => l!.StartsWith("2:", StringComparison.Ordinal));
    }

    [Fact]
    public void APressOnAnotherUsableSlotSwitchesToIt()
    {
        var rig = new ManagerRig(ManagerRig.Ammo(5, 1), ManagerRig.Ammo(5, 1));
        // X 130 falls in slot 1's column, from 120 to 240, and Y 10 within its height of 30.
        var at = new System.Numerics.Vector2(130f, 10f);
        rig.Ui.System.PointerMove(at);
        rig.Ui.System.PointerDown(at);
        // The press and the release need separate frames so that the interface sees both.
        rig.Frame();
        rig.Ui.System.PointerUp(at);
        rig.Frame(2);
        Assert.Equal(1, rig.Manager.activeWeapon);
    }

    [Fact]
    public void TheAmmoTextReadsShotsSlashHoldersAndAnUnlimitedWeaponHidesThePanel()
    {
        var rig = new ManagerRig(ManagerRig.Ammo(7, 3), new AmmoHolder { maxInHolder = -1 });
        rig.Frame();
        Assert.Equal("7/3", rig.Text.Content);
        rig.Held.Keys.Add(KeyCode.Mouse0);
        rig.Frame();
        rig.Held.Keys.Clear();
        // A further frame lets the display read the count after the shot.
        rig.Frame();
        Assert.Equal("6/3", rig.Text.Content);
        Assert.True(rig.Text.Object.Parent!.ActiveSelf);

        rig.Held.Keys.Add(KeyCode.Alpha2);
        rig.Frame(2);
        // The text's parent is the panel, which is hidden as a whole while the unlimited weapon is
        // active.
        Assert.False(rig.Text.Object.Parent!.ActiveSelf);
    }

    [Fact]
    public void AManagerWithoutWeaponsSaysSoAtStartAndEveryFrame()
    {
        var rig = new ManagerRig();
        // The rig's constructor has already run one frame, so these two make three.
        rig.Frame(2);
        // One line at start and one in each of the three frames.
        Assert.Equal(4, rig.Ui.Log.Lines.Count(l => l.Message == "There are no weapons attached to WeaponManager. Please check object: Weapons"));
    }
}
