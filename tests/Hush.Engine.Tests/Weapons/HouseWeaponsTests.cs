using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.Core;
using Hush.Engine.Navigation;
using Hush.Game.Player;
using Hush.Game.Weapons;
using Hush.Game.Weapons._WeaponsSystem_;
using Hush.Tests.Harness;

namespace Hush.Tests.Weapons;

/// <summary>The weapons as the house's level data sets them up.</summary>
public class HouseWeaponsTests
{
    private static (GameHarness H, WeaponManager Manager, PlayerController Player) House()
    {
        var h = new GameHarness();
        Assert.True(h.App.Scenes.LoadScene("House"));
        // The hunters come on after the level's opening.
        h.Step(300);
        return (h, h.Find<WeaponManager>(), h.Find<PlayerController>());
    }

    [Fact]
    public void TheDrawerHandsOverThePistolAndAnAmmoBoxRefillsIt()
    {
        var (h, manager, player) = House();
        using var _ = h;
        Assert.False(manager.Object.ActiveInHierarchy);
        player.Object.Position = h.Scene.FindPath("PistolDrawer/Pickup")!.Position with { Y = 0.92f };
        h.Input.Button("Interact");
        h.Step(15);
        h.Input.Button("Interact", false);
        Assert.True(manager.Object.ActiveInHierarchy);
        var pistol = manager.weapons[0].weaponScript!;
        Assert.True(pistol.Object.ActiveSelf);
        Assert.Equal((8, 3), (pistol.ammo.currentAmmoInHolder, pistol.ammo.currentHoldersNum));

        pistol.ammo.currentAmmoInHolder = 3;
        pistol.ammo.currentHoldersNum = 2;
        var box = h.Scene.FindPath("AmmoBoxHall")!;
        player.Object.Position = box.Position + new Vector3(0.3f, 0.92f, 0f);
        h.Input.Button("Interact");
        h.Step(10);
        // 16 rounds: 5 fill the magazine, 8 more make a magazine, 3 are lost.
        Assert.Equal((8, 3), (pistol.ammo.currentAmmoInHolder, pistol.ammo.currentHoldersNum));
        Assert.False(SceneObject.Exists(box));
    }

    [Fact]
    public void EachHuntersOwnBodyStunsItAndLetsItsOwnSightThrough()
    {
        var (h, _, player) = House();
        using var _h = h;
        foreach (var name in new[] { "Hunter", "Hunter2" })
        {
            var hunter = h.Scene.FindPath(name)!;
            var enemy = hunter.GetComponent<Game.Enemy.Enemy>()!;
            var material = hunter.GetComponent<MaterialGeneric>()!;
            material.decDurability(1f);
            Assert.Equal((false, false, false), (enemy.Enabled, hunter.GetComponent<NavMeshAgent>()!.Enabled, hunter.GetComponent<Animator>()!.Enabled));

            // The sight ray leaves from the feet, inside the body, and reaches a player standing in front. The stunned
            // hunter is stood at its spawn point, on open floor, so nothing else stands between them.
            var spawn = h.Scene.FindPath(name == "Hunter" ? "SpawnPoints/HunterSpawn" : "SpawnPoints/Hunter2Spawn")!;
            hunter.Position = spawn.Position;
            hunter.Rotation = spawn.Rotation;
            player.Object.Position = hunter.Position + hunter.Forward * 1.2f + new Vector3(0f, 0.92f, 0f);
            h.Step(2);
            Assert.True(enemy.PlayerRaycast(), name);
        }
    }
}
