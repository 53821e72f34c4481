using System.Numerics;
using BenchmarkDotNet.Attributes;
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

namespace Hush.Benchmarks.Weapons;

/// <summary>
/// One frame of the test room with the player's pistol drawn and fire held at a damageable panel: shots at the
/// fire rate, the flash, the tracer, casings, holes, sounds, clips and the ammo display. An iteration is one frame;
/// a shot lands in about one frame in eighteen. Holes and casings live half a second, so their copies come back
/// from the pool; the pistol is refilled before it runs dry. <see cref="CasingBodies"/> false takes the casings'
/// rigid body off, which shows what the physics allocates for each casing it takes back.
/// </summary>
[MemoryDiagnoser]
public class FiringFrameBenchmark
{
    private Application _app = null!;
    private WeaponGeneric _pistol = null!;

    [Params(true, false)]
    public bool CasingBodies { get; set; }

    private sealed class HoldFire : IInputSource
    {
        public void Poll(InputSnapshot snapshot, long frame) => snapshot.SetKey(KeyCode.Mouse0, true);
    }

    [GlobalSetup]
    public void Setup()
    {
        _app = new Application(seed: 1);
        _app.Scenes.Types.AddAssembly(GameAssembly.Assembly);
        AudioService.Install(_app, new NullAudioBackend(), SoundCatalog.Default);
        ContentSetup.LoadShared(_app);
        _app.Scenes.AllowFixtures = true;
        foreach (var name in new[] { "bullet-hole", "casing" })
            _app.Scenes.TryGetTemplate(name)!.GetComponent<TimedDestruction>()!.lifeTime = 0.5f;
        var casing = _app.Scenes.TryGetTemplate("casing")!;
        casing.GetComponent<Rigidbody>()!.Enabled = CasingBodies;
        casing.GetComponent<BoxCollider>()!.Enabled = CasingBodies;
        if (!_app.Scenes.LoadScene("TestRoom")) throw new InvalidOperationException("TestRoom did not load.");
        _app.RunFrame(1f / 60f);
        var scene = _app.ActiveScene!;
        var manager = scene.FindObjectOfType<WeaponManager>(includeInactive: true)!;
        manager.Object.SetActive(true);
        _pistol = manager.weapons[0].weaponScript!;

        var eye = scene.FindWithTag("MainCamera")!;
        var panel = scene.CreateObject("Panel");
        panel.Position = eye.Position + eye.Forward * 3f;
        panel.Rotation = eye.Rotation;
        panel.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.1f);
        panel.AddComponent<MaterialGeneric>().decal = _app.Scenes.TryGetTemplate("bullet-hole");
        _app.Input.Source = new HoldFire();
        for (int i = 0; i < 600; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        if (_pistol.ammo.currentHoldersNum < 2) _pistol.ammo.currentHoldersNum = 3;
        _app.RunFrame(1f / 60f);
    }
}
