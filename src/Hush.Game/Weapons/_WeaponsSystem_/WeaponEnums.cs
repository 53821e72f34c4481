namespace Hush.Game.Weapons._WeaponsSystem_;

/// <summary>How a weapon shoots: instant rays or physical projectiles.</summary>
public enum WeaponType
{
    projective = 0,
    missile = 1,
}

/// <summary>What a weapon is doing, read by the manager and the presentation drivers.</summary>
public enum WeaponStatus
{
    none = 0,
    idle = 1,
    fire = 2,
    reload = 3,
}

/// <summary>What a hit does to a damageable material.</summary>
public enum MaterialType
{
    basic = 0,
    reactive = 1,
    destructable = 2,
    reactive_destructable = 3,
}
