using Hush.Engine.Core;
using Hush.Engine.Physics;

namespace Hush.Game.Interact.Triggers;

/// <summary>A hint text shown when the player walks into the volume; after <see cref="waitTime"/> whole seconds text and trigger are gone.</summary>
public sealed class TextTriggerNew1 : Component, ITriggerHandler
{
    public SceneObject? textObject;
    public int waitTime;

    protected override void OnStart() => textObject?.SetActive(false);

    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != "Player") return;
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
