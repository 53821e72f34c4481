using Hush.Engine.Core;
using Hush.Engine.Physics;
using Hush.Engine.Scenes;

namespace Hush.Game.Interact.Triggers;

/// <summary>A one-shot volume: the player's first entry fires <see cref="interactEvent"/>; the fired state is saved.</summary>
public sealed class TriggerEvents : Component, ITriggerHandler
{
    public DesignerEvent? interactEvent;
    public bool activated;
    public DesignerEvent? OnSaveEvent;

    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != "Player" || activated) return;
        interactEvent?.Invoke();
        activated = true;
    }

    /// <summary>Called after a restore has written <see cref="activated"/>: a fired trigger replays its saved event.</summary>
    public void LoadState()
    {
        if (activated) OnSaveEvent?.Invoke();
    }
}
