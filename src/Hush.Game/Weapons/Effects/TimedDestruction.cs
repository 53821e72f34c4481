using Hush.Engine.Core;
using Hush.Engine.Rendering;

namespace Hush.Game.Weapons.Effects;

/// <summary>Removes its object once its life is over; with <see cref="onlyIfNotVisible"/>, only while no camera sees it.</summary>
public sealed class TimedDestruction : Component, IVisibilityListener
{
    public float lifeTime = 3f;
    public bool onlyIfNotVisible;
    private bool ReadyToDestroy;

    protected override void OnStart()
    {
        lifeTime = (float)Time.Time + lifeTime;
        ReadyToDestroy = !onlyIfNotVisible;
    }

    public void OnBecameVisible()
    {
        if (onlyIfNotVisible) ReadyToDestroy = false;
    }

    public void OnBecameInvisible()
    {
        if (onlyIfNotVisible) ReadyToDestroy = true;
    }

    protected override void OnUpdate()
    {
        if (Time.Time > lifeTime && ReadyToDestroy) Scene.Destroy(Object);
    }
}
