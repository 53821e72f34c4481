using Hush.Engine.Core;
using Hush.Engine.Physics;

namespace Hush.Game.Interact.Triggers;

/// <summary>
/// A hint text shown while the player holds "Interact" inside the volume; <see cref="waitTime"/> whole seconds after
/// the first such step, text and trigger are gone (holding on starts more waits, but the first one ends them all).
/// </summary>
public sealed class TextTriggerNew2 : Component, ITriggerHandler
{
    public SceneObject? textObject;
    public int waitTime;

    protected override void OnStart() => textObject?.SetActive(false);

    void ITriggerHandler.OnTriggerStay(Collider other)
    {
        if (!App.Input.GetButton("Interact") || other.Object.Tag != "Player") return;
        textObject?.SetActive(true);
        StartRoutine(WaitForSec());
    }

    private IEnumerator<Wait> WaitForSec()
    {
        yield return Wait.Seconds(waitTime);
        if (SceneObject.Exists(textObject)) Scene.Destroy(textObject!);
        Scene.Destroy(Object);
    }
}
