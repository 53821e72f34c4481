using Hush.Engine.Core;

namespace Hush.Game.Weapons.Effects;

/// <summary>One effect object of a weapon, switched on for <see cref="ActivityTime"/> after each shot.</summary>
[Serializable]
public sealed class weaponFX
{
    public string? caption;
    public SceneObject? FXObject;
    public bool randomize;
    public bool resetTransform;
    public float ActivityTime = 0.1f;
    [NonSerialized] public float RemainActivityTime;
}

/// <summary>Switches its effect objects on at every "Activate" (a random half of the shots for some) and off again after their time.</summary>
public sealed class WeaponFX : Component
{
    public weaponFX[] FXs = [];

    protected override void OnStart()
    {
        foreach (var fx in FXs)
        {
            if (!SceneObject.Exists(fx.FXObject) || !fx.resetTransform) continue;
            fx.FXObject!.SetActive(false);
            fx.FXObject.SetPositionAndRotation(Object.Position, Object.Rotation);
            fx.FXObject.SetParent(Object, keepWorldPose: true);
        }
    }

    /// <summary>A shot: every effect shows (or, when randomized, shows on one chance in two) for its time.</summary>
    public void Activate()
    {
        float now = (float)Time.Time;
        foreach (var fx in FXs)
        {
            if (!SceneObject.Exists(fx.FXObject)) continue;
            bool active = !fx.randomize || App.Random.Range(-1, 1) == 0;
            fx.RemainActivityTime = now + fx.ActivityTime;
            fx.FXObject!.SetActive(active);
        }
    }

    protected override void OnUpdate()
    {
        float now = (float)Time.Time;
        foreach (var fx in FXs)
            if (SceneObject.Exists(fx.FXObject) && fx.RemainActivityTime <= now && fx.FXObject!.ActiveSelf) fx.FXObject.SetActive(false);
    }
}
