using Hush.Engine.Core;

namespace Hush.Game.Interact;

/// <summary>A bed or a chest the player can hide in. Entering and leaving come with the hiding places.</summary>
public sealed class HidePlace : Component
{
    /// <summary>Leaves the hiding place.</summary>
    public void ExitHidePlace()
    {
    }
}
