using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Physics;
using Hush.Engine.Rendering;

namespace Hush.Game.Weapons._WeaponsSystem_;

/// <summary>
/// One weapon: shoots rays or projectiles within its fire rate and ammunition, turns a flagged reload into a wait,
/// and tells the effects below it of every shot by the messages "Activate" and "SetShootDistance".
/// </summary>
public sealed class WeaponGeneric : Component
{
    private const string ResetStatusCall = "ResetStatus";

    public AmmoHolder ammo = new();
    public WeaponType type = WeaponType.projective;
    public bool isFPS = true;
    public float fireRate = 0.5f;
    public float ReloadTime;
    public float spread;
    public float damage = 1f;
    public float distance;
    public SceneObject? missile;
    public float missileSpeed;
    public bool createDecals;
    public SceneObject? customEmmiter;
    public WeaponStatus weaponStatus;
    private SceneObject? emmitionTransform;
    private float nextFire;
    private Ray shootingRay;
    private RaycastHit hitInfo;

    private PhysicsWorld? _physics;

    /// <summary>The last ray shot (origin and unit direction, or a zero direction).</summary>
    public Ray LastRay => shootingRay;

    /// <summary>The last ray's hit; all zero after a miss or a projectile shot.</summary>
    public RaycastHit LastHit => hitInfo;

    /// <summary>Game time after which the next shot may go.</summary>
    public float NextFireTime => nextFire;

    private float Now => (float)Time.Time;

    protected override void OnStart()
    {
        if (distance <= 0f) distance = float.PositiveInfinity;
        emmitionTransform = customEmmiter ?? Object;
        weaponStatus = WeaponStatus.idle;
    }

    protected override void OnUpdate()
    {
        if (Now > nextFire) weaponStatus = WeaponStatus.idle;
        if (ammo.inReload && nextFire < Now) StartReload();
    }

    /// <summary>One attempt to shoot; called in every frame in which fire is held.</summary>
    public void Fire()
    {
        if (ammo.inReload) StartReload();
        if (ammo.isEnoughAmmo() && Now > nextFire)
        {
            weaponStatus = WeaponStatus.fire;
            hitInfo = default;
            if (type == WeaponType.projective) ShootRay();
            else ShootMissile();
            Object.SendMessageDownwards("Activate");
            Object.SendMessageDownwards("SetShootDistance", hitInfo.Distance);
            nextFire = Now + fireRate;
            ammo.decAmmo();
        }
        Invoke(ResetStatusCall, 0.01f);
    }

    /// <summary>Throws away the shots left in the magazine and reloads, when there is a spare magazine and room.</summary>
    public void ForcedReload()
    {
        if (ammo.currentHoldersNum < 2 || ammo.inReload || ammo.currentAmmoInHolder >= ammo.maxInHolder) return;
        ammo.currentHoldersNum--;
        ammo.currentAmmoInHolder = ammo.maxInHolder;
        ammo.inReload = true;
    }

    /// <summary>Fills the magazine and turns whole magazines of the rest into spares; a remainder is lost.</summary>
    public void AddAmmo(int ammoAmount)
    {
        int room = ammo.maxInHolder - ammo.currentAmmoInHolder;
        if (ammoAmount <= room)
        {
            ammo.incAmmo(ammoAmount);
            return;
        }
        if (ammo.currentAmmoInHolder == 0) ammo.inReload = true;
        if (ammo.currentAmmoInHolder < ammo.maxInHolder) ammo.currentAmmoInHolder = ammo.maxInHolder;
        int rest = ammoAmount - room;
        if (ammo.maxInHolder > 0 && rest >= ammo.maxInHolder) ammo.addHolder(rest / ammo.maxInHolder);
    }

    public void ResetStatus() => weaponStatus = WeaponStatus.none;

    private void StartReload()
    {
        weaponStatus = WeaponStatus.reload;
        nextFire += ReloadTime;
        ammo.inReload = false;
    }

    private void ShootRay()
    {
        var emitter = emmitionTransform ?? Object;
        Vector3 origin = emitter.Position, aim = emitter.Forward;
        if (isFPS && Camera.FindMain(Scene) is { } eye)
        {
            var centre = eye.ScreenPointToRay(new Vector2(eye.PixelWidth / 2, eye.PixelHeight / 2));
            origin = centre.Origin;
            aim = centre.Direction;
        }
        var direction = aim + App.Random.InsideUnitSphere() * spread;
        float length = direction.Length();
        direction = length < 0.00001f ? Vector3.Zero : direction / length;
        shootingRay = new Ray(origin, direction);

        _physics ??= Scene.GetOrAddSystem<PhysicsWorld>();
        if (!_physics.Raycast(origin, direction, out hitInfo, distance, LayerMask.DefaultQuery)) return;
        hitInfo.Collider.GetComponent<MaterialGeneric>()?.applyDamage(damage, hitInfo, createDecals);
    }

    // Projectiles always leave from the emitter, whatever isFPS says.
    private void ShootMissile()
    {
        if (missile is null)
        {
            App.Log.Info("Bullet object is missed! Check: " + Object.Name);
            return;
        }
        var emitter = emmitionTransform ?? Object;
        var copy = Scene.Instantiate(missile, emitter.Position, emitter.Rotation);
        copy.SetActive(true);
        if (copy.GetComponent<Rigidbody>() is { } body)
            body.Velocity = missileSpeed * (emitter.Forward + App.Random.InsideUnitSphere() * spread);
        if (copy.GetComponent<Missile>() is { } projectile) projectile.damage = damage;
    }
}
