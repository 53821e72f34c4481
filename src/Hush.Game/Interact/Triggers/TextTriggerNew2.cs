using Hush.Engine.Physics;

namespace Hush.Game.Interact.Triggers;

/// <summary>
/// A hint text shown while the player holds "Interact" inside the volume; <see cref="HintTextTrigger.waitTime"/> whole
/// seconds after the first such step, text and trigger are gone (holding on starts more waits, but the first one ends
/// them all).
/// </summary>
public sealed class TextTriggerNew2 : HintTextTrigger, ITriggerHandler
{
    void ITriggerHandler.OnTriggerStay(Collider other)
    {
        if (App.Input.GetButton("Interact") && other.Object.Tag == "Player") Show();
    }
}
