using Hush.Engine.Core;
using Hush.Engine.UI;

namespace Hush.Game.Menus;

/// <summary>A level-select button: unlocked at start, it loads its scene directly, without the loading scene.</summary>
public sealed class LoadVornMapExplore : Component
{
    public int Level;
    public string LevelString = "";

    protected override void OnStart() => Levelunlocked();

    /// <summary>Makes the button on this object usable.</summary>
    public void Levelunlocked()
    {
        if (GetComponent<Button>() is { } button) button.Interactable = true;
    }

    /// <summary>Loads the scene named <paramref name="level"/> at once; an unknown name loads nothing.</summary>
    public void LevelSelect(string level)
    {
        LevelString = level;
        App.Scenes.LoadScene(level);
    }
}
