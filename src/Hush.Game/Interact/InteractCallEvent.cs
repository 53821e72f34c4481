using Hush.Engine.Core;
using Hush.Engine.Scenes;

namespace Hush.Game.Interact;

/// <summary>An object whose reaction to the interaction ray is set in the level data: hiding places, puzzle blocks, scripts.</summary>
public sealed class InteractCallEvent : Component
{
    public DesignerEvent? interactEvent;

    /// <summary>Fires the object's designer event.</summary>
    public void InteractCall() => interactEvent?.Invoke();
}
