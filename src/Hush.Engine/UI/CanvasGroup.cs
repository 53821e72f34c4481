using Hush.Engine.Core;

namespace Hush.Engine.UI;

/// <summary>
/// Groups the interface objects below it: their opacity is multiplied by <see cref="Alpha"/> (groups multiply down the
/// tree), and the group can stop them taking pointers or being used.
/// </summary>
public sealed class CanvasGroup : Component
{
    [LevelField("alpha")] private float _alpha = 1f;
    [LevelField("interactable")] private bool _interactable = true;
    [LevelField("blocksRaycasts")] private bool _blocksRaycasts = true;

    /// <summary>Opacity from 0 (unseen) to 1, multiplying that of every group above.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = value;
    }

    /// <summary>Whether buttons and sliders below can be used.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>Whether the objects below take pointers.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }
}
