using Hush.Engine.Core;
using Hush.Engine.Physics;
using Hush.Engine.Rendering;

namespace Hush.Game.Weapons._WeaponsSystem_;

/// <summary>
/// A projectile: spawns its effect where it strikes and, when explosible, turns into a frozen sphere of
/// <see cref="explosionSize"/> that takes <see cref="damage"/> off the durability of every material it touches.
/// </summary>
public sealed class Missile : Component, ICollisionHandler
{
    public float damage;
    public bool destroyOnCollision = true;
    public SceneObject? fxPrefab;
    public bool multiFx = true;
    public bool explosible;
    public float explosionSize;

    // Resizing the sphere can make the physics report the same contact as new: each material takes the blast once.
    private readonly List<MaterialGeneric> _blasted = [];

    public void setDamage(float v) => damage = v;

    protected override void OnEnable() => _blasted.Clear();

    public void OnCollisionEnter(Collision collision)
    {
        // A contact without points gives no place for the effect; the rest of the blow still lands.
        if (fxPrefab is not null && collision.ContactCount > 0)
        {
            var contact = collision.GetContact(0);
            var fx = Scene.Instantiate(fxPrefab, contact.Point, Rotations.FromToRotation(System.Numerics.Vector3.UnitY, contact.Normal));
            fx.SetActive(true);
            if (!multiFx) fxPrefab = null;
        }
        if (explosible) Explode(collision.Collider);
        if (destroyOnCollision) Scene.Destroy(Object, 0.1f);
    }

    private void Explode(Collider touched)
    {
        if (GetComponent<MeshRenderer>() is { } look) look.Enabled = false;
        else if (Object.ChildCount > 0) Object.GetChild(0).SetActive(false);
        // Only a sphere can grow into the blast; another shape keeps its size.
        if (GetComponent<SphereCollider>() is { } sphere) sphere.Radius = explosionSize;
        if (GetComponent<Rigidbody>() is { } body) body.Constraints = RigidbodyConstraints.FreezeAll;
        if (touched.GetComponent<MaterialGeneric>() is { type: MaterialType.destructable or MaterialType.reactive_destructable } material
            && !_blasted.Contains(material))
        {
            _blasted.Add(material);
            material.decDurability(damage);
        }
        Scene.Destroy(Object, 0.5f);
    }
}
