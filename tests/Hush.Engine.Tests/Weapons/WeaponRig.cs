using System.Numerics;
using System.Reflection;
using Hush.Engine.Core;
using Hush.Engine.Physics;
using Hush.Engine.Rendering;
using Hush.Game.Weapons._WeaponsSystem_;
using Hush.Tests.Enemy;

namespace Hush.Tests.Weapons;

/// <summary>
/// A weapon at the origin aiming down +z (no main camera, so rays leave the weapon itself) at a target box 5 units
/// away, run at frames of 1/64 s. Log lines are kept.
/// </summary>
internal sealed class WeaponRig
{
    public const float Dt = 1f / 64f;

    private readonly FailOnErrors _errors;

    public WeaponRig(Action<WeaponGeneric>? setUp = null, WeaponType type = WeaponType.projective)
    {
        App = new Application(seed: 3);
        Scene = new Scene(App, "weapon-test");
        _errors = FailOnErrors.On(App);
        App.Log.AddSink(Log);
        WeaponObject = Scene.CreateObject("Pistol");
        Weapon = new WeaponGeneric { type = type, isFPS = false, fireRate = 0.25f };
        Weapon.ammo = new AmmoHolder { maxHolders = 3, maxInHolder = 3, currentHoldersNum = 2, currentAmmoInHolder = 3 };
        setUp?.Invoke(Weapon);
        WeaponObject.AddComponent(Weapon);
        Target = Scene.CreateObject("Target");
        Target.Position = new Vector3(0f, 0f, 5f);
        Target.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 1f);
        App.SetActiveScene(Scene);
        Frame();
    }

    public Application App { get; }
    public Scene Scene { get; }
    public SceneObject WeaponObject { get; }
    public WeaponGeneric Weapon { get; }
    public SceneObject Target { get; }
    public MemoryLogSink Log { get; } = new();
    public double Time => App.Time.Time;

    public void Frame()
    {
        App.RunFrame(Dt);
        _errors.Check();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Wait(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>Sets a private designer field the level data would fill.</summary>
    public static void SetField(object target, string name, object? value) =>
        target.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.SetValue(target, value);

    /// <summary>A shot's ray hit on <paramref name="target"/>: cast from 5 units in front of it along -z... toward it.</summary>
    public RaycastHit HitOn(SceneObject target)
    {
        var physics = Scene.GetOrAddSystem<PhysicsWorld>();
        var from = target.Position + new Vector3(0f, 0f, -5f);
        Assert.True(physics.Raycast(from, Vector3.UnitZ, out var hit, 10f));
        Assert.Equal(target, hit.Object);
        return hit;
    }
}
