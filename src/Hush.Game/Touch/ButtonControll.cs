using Hush.Engine.Core;
using Hush.Engine.Input;

namespace Hush.Game.Touch;

/// <summary>An on-screen button: its pointer down and up (bound in the level data) press and release the named button.</summary>
public sealed class ButtonControll : Component
{
    public string Name = "";

    public void SetDownState()
    {
        if (Name.Length > 0) VirtualAxisRegistry.Of(App).SetButtonDown(Name);
    }

    public void SetUpState()
    {
        if (Name.Length > 0) VirtualAxisRegistry.Of(App).SetButtonUp(Name);
    }
}
