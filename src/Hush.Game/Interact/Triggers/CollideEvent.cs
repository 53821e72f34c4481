using System.Numerics;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Physics;
using Hush.Game.Enemy;

namespace Hush.Game.Interact.Triggers;

/// <summary>An object that makes a noise when it hits something hard, calling the enemy to it.</summary>
public sealed class CollideEvent : Component, ICollisionHandler
{
    private const float HardImpactSpeed = 2.0f;

    public SoundClip? collideSound;

    /// <summary>True for a contact fast enough to be heard: a relative speed above 2 units/s.</summary>
    public static bool IsHardImpact(Vector3 relativeVelocity) => relativeVelocity.Length() > HardImpactSpeed;

    void ICollisionHandler.OnCollisionEnter(Collision collision)
    {
        if (!IsHardImpact(collision.RelativeVelocity)) return;
        if (collideSound is not null) Scene.GetOrAddSystem<AudioSystem>().PlayClipAtPoint(collideSound, Object.Position);
        GetComponent<EnemyCall>()?.CallEnemy();
    }
}
