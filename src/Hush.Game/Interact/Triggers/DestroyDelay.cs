using Hush.Engine.Core;

namespace Hush.Game.Interact.Triggers;

/// <summary>Removes its object <see cref="destroyDelay"/> seconds after its first frame.</summary>
public sealed class DestroyDelay : Component
{
    public float destroyDelay;

    protected override void OnStart() => StartRoutine(WaitAndDestroy());

    private IEnumerator<Wait> WaitAndDestroy()
    {
        yield return Wait.Seconds(destroyDelay);
        Scene.Destroy(Object);
    }
}
