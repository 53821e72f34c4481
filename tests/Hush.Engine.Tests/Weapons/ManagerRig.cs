using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.UI;
using Hush.Game.Weapons;
using Hush.Game.Weapons._WeaponsSystem_;
using Hush.Tests.UI;

namespace Hush.Tests.Weapons;

/// <summary>Keys a test holds, polled by the input layer at the start of each frame.</summary>
internal sealed class HeldKeys : IInputSource
{
    public readonly HashSet<int> Keys = [];
    public readonly HashSet<string> Buttons = [];

    public void Poll(InputSnapshot snapshot, long frame)
    {
        snapshot.Clear();
        foreach (var k in Keys) snapshot.SetKey(k, true);
        foreach (var b in Buttons) snapshot.SetButton(b, true);
    }
}

/// <summary>
/// A weapon manager with the ammunition display beside it and one slot per record given (keys 1, 2, 3 ...),
/// each weapon a ray weapon of fire rate 0.1 under the manager, in a scene with an interface, at frames of 1/60 s.
/// </summary>
internal sealed class ManagerRig
{
    public ManagerRig(params AmmoHolder[] records) : this(records, null) { }

    /// <param name="records">One slot each.</param>
    /// <param name="setUp">Runs before the first frame.</param>
    public ManagerRig(AmmoHolder[] records, Action<ManagerRig>? setUp)
    {
        Ui = new UiFixture();
        App.Input.Source = Held;
        var manager = Scene.CreateObject("Weapons");
        Manager = manager.AddComponent<WeaponManager>();
        for (int i = 0; i < records.Length; i++)
        {
            var weapon = Scene.CreateObject("Weapon" + i).AddComponent<WeaponGeneric>();
            weapon.fireRate = 0.1f;
            weapon.isFPS = false;
            weapon.ammo = records[i];
            Manager.weapons.Add(new WeaponClass { caption = "Gun" + i, weaponScript = weapon, activationKey = KeyCode.Alpha1 + i });
        }
        var text = Ui.Element("AmmoPanel").Object;
        Text = Scene.CreateObject("Count", text).AddComponent<Text>();
        Display = manager.AddComponent<WeaponsBasicUI>();
        Display.primaryAmmoText = Text;
        setUp?.Invoke(this);
        Frame();
    }

    public UiFixture Ui { get; }
    public Application App => Ui.App;
    public Scene Scene => Ui.Scene;
    public HeldKeys Held { get; } = new();
    public WeaponManager Manager { get; }
    public WeaponsBasicUI Display { get; }
    public Text Text { get; }

    public WeaponGeneric Weapon(int slot) => Manager.weapons[slot].weaponScript!;

    public void Frame(int count = 1) => Ui.Run(count);

    public static AmmoHolder Ammo(int inHolder, int holders, int perHolder = 10, int maxHolders = 5) =>
        new() { currentAmmoInHolder = inHolder, currentHoldersNum = holders, maxInHolder = perHolder, maxHolders = maxHolders };
}
