using Hush.Engine.Physics;

namespace Hush.Game.Interact.Triggers;

/// <summary>A hint text shown when the player walks into the volume; after <see cref="HintTextTrigger.waitTime"/> whole seconds text and trigger are gone.</summary>
public sealed class TextTriggerNew1 : HintTextTrigger, ITriggerHandler
{
    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == "Player") Show();
    }
}
