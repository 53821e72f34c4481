using Hush.Engine.Core;

namespace Hush.Engine.UI;

/// <summary>
/// Groups the interface objects below it: their opacity is multiplied by <see cref="alpha"/> (groups multiply down the
/// tree), and the group can stop them taking pointers or being used.
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Opacity from 0 (unseen) to 1, multiplying that of every group above.</summary>
    public float alpha = 1f;

    /// <summary>Whether buttons and sliders below can be used.</summary>
    public bool interactable = true;

    /// <summary>Whether the objects below take pointers.</summary>
    public bool blocksRaycasts = true;
}
