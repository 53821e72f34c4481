using Hush.Engine.Core;

namespace Hush.Game.Control;

/// <summary>Frees and shows the pointer cursor when its scene starts (menus).</summary>
#pragma warning disable IDE1006 // the designers' component name
public sealed class mouseUnlock : Component
#pragma warning restore IDE1006
{
    protected override void OnStart()
    {
        App.Input.CursorLocked = false;
        App.Input.CursorVisible = true;
    }
}
