using System.Numerics;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.Physics;
using Hush.Engine.Scenes;
using Hush.Game.Content.Sounds;
using Hush.Game.Control;
using Hush.Game.Weapons;
using Hush.Game.Weapons._WeaponsSystem_;
using Hush.Game.Weapons.Effects;

namespace Hush.Tests.Weapons;

/// <summary>
/// The test room with the player's weapon rig switched on and the pistol fired without pause at a damageable
/// panel that takes its holes: flash, tracer, casings, sounds, clips and the ammo display all run. The holes and
/// casings last half a second so that their copies come back from the pool; the pistol is refilled when it is
/// down to its last magazine. With casingBodies false takes the casings' rigid body and collider off:
/// the physics makes a new body each time a pooled copy comes back.
/// </summary>
internal sealed class FiringFrameRig
{
    private sealed class HoldFire : IInputSource
    {
        public void Poll(InputSnapshot snapshot, long frame) => snapshot.SetKey(KeyCode.Mouse0, true);
    }

    public FiringFrameRig(bool casingBodies = true)
    {
        App = new Application(seed: 1);
        App.Scenes.Types.AddAssembly(GameAssembly.Assembly);
        AudioService.Install(App, new NullAudioBackend(), SoundCatalog.Default);
        ContentSetup.LoadShared(App);
        App.Scenes.AllowFixtures = true;
        foreach (var name in new[] { "bullet-hole", "casing" })
            App.Scenes.TryGetTemplate(name)!.GetComponent<TimedDestruction>()!.lifeTime = 0.5f;
        if (!casingBodies)
        {
            var casing = App.Scenes.TryGetTemplate("casing")!;
            casing.GetComponent<Rigidbody>()!.Enabled = false;
            casing.GetComponent<BoxCollider>()!.Enabled = false;
        }
        if (!App.Scenes.LoadScene("TestRoom")) throw new InvalidOperationException("TestRoom did not load.");
        App.RunFrame(Dt);
        var scene = App.ActiveScene!;
        Manager = scene.FindObjectOfType<WeaponManager>(includeInactive: true)!;
        Manager.Object.SetActive(true);
        Pistol = Manager.weapons[0].weaponScript!;

        var eye = scene.FindWithTag("MainCamera")!;
        var panel = scene.CreateObject("Panel");
        panel.Position = eye.Position + eye.Forward * 3f;
        panel.Rotation = eye.Rotation;
        panel.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.1f);
        Panel = panel.AddComponent<MaterialGeneric>();
        Panel.decal = App.Scenes.TryGetTemplate("bullet-hole");
        App.Input.Source = new HoldFire();
    }

    public const float Dt = 1f / 60f;

    public Application App { get; }
    public WeaponManager Manager { get; }
    public WeaponGeneric Pistol { get; }
    public MaterialGeneric Panel { get; }

    /// <summary>One frame of held fire.</summary>
    public void Frame()
    {
        if (Pistol.ammo.currentHoldersNum < 2) Pistol.ammo.currentHoldersNum = 3;
        App.RunFrame(Dt);
    }
}
