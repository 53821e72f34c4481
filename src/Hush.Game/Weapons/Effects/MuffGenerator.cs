using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Physics;

namespace Hush.Game.Weapons.Effects;

/// <summary>Throws a spent casing out of the weapon at every "Activate"; a timer on the casing removes it.</summary>
public sealed class MuffGenerator : Component
{
    public SceneObject? muff;
    public float muffSpeed = 1f;
    public Vector3 muffRotation;
    public bool activateOnAwake;
    // Kept from the weapon's set-up; no step reads it.
#pragma warning disable CS0649, CS0169, CA1823
    private float nextFire;
#pragma warning restore CS0649, CS0169, CA1823
    private SceneObject? muffClone;

    /// <summary>The last casing thrown.</summary>
    public SceneObject? LastCasing => muffClone;

    protected override void OnStart()
    {
        if (activateOnAwake) Activate();
    }

    public void Activate()
    {
        if (muff is null) return;
        muffClone = Scene.Instantiate(muff, Object.Position, Object.Rotation);
        muffClone.SetActive(true);
        muffClone.Rotate(muffRotation);
        if (muffClone.GetComponent<Rigidbody>() is { } body) body.Velocity = Object.Forward * muffSpeed;
    }
}
