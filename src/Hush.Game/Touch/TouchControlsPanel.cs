using Hush.Engine.Core;
using Hush.Engine.Input;

namespace Hush.Game.Touch;

/// <summary>Shows its panel of on-screen controls while the game is played by touch, and hides it otherwise.</summary>
public sealed class TouchControlsPanel : Component
{
    public SceneObject? panel;

    protected override void OnUpdate()
    {
        if (panel is null) return;
        bool wanted = TouchScreen.Of(App).Enabled;
        if (panel.ActiveSelf != wanted) panel.SetActive(wanted);
    }
}
