using Hush.Engine.Core;
using Hush.Game.Items;

namespace Hush.Game.Control;

/// <summary>
/// Runs one level from start to end. So far it holds the links the player needs; lives, the kill sequence and the
/// overlays come with the capture.
/// </summary>
public sealed class GameControll : Component
{
    public Inventory? inventory;
    public bool hideCursor;

    protected override void OnStart()
    {
        if (hideCursor)
        {
            App.Input.CursorVisible = false;
            App.Input.CursorLocked = true;
        }
    }

    /// <summary>1 starts the pulsing blood overlay, 0 fades it out.</summary>
    public void ScreenBlood(int state)
    {
        _ = state;
    }

    /// <summary>Starts the kill sequence after <paramref name="killTime"/> seconds.</summary>
    public void WaitKillAnim(float killTime)
    {
        _ = killTime;
    }
}
