using Hush.Engine.Core;
using Hush.Game.Items;

namespace Hush.Game.Control;

/// <summary>
/// Runs one level from start to end. So far it holds the links the player needs, hides the cursor for play and
/// pauses and resumes with the "Pause" button; lives, the kill sequence and the overlays come with the capture.
/// </summary>
public sealed class GameControll : Component
{
    public Inventory? inventory;
    public bool hideCursor;
    public SceneObject? pausePanel;
    private bool pause;

    /// <summary>Whether play is paused.</summary>
    public bool Paused => pause;

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        pausePanel?.SetActive(false);
        if (hideCursor) HideCursor();
    }

    protected override void OnUpdate() => ControllGame();

    // Runs whatever the time scale, so the same button ends the pause.
    private void ControllGame()
    {
        if (App.Input.GetButtonDown("Pause")) PauseGame();
    }

    /// <summary>Pauses play (time stands still, the panel shows, the cursor is freed) or resumes it.</summary>
    public void PauseGame()
    {
        var input = App.Input;
        if (!pause)
        {
            pause = true;
            pausePanel?.SetActive(true);
            Time.TimeScale = 0f;
            input.CursorVisible = true;
            input.CursorLocked = false;
        }
        else
        {
            pause = false;
            pausePanel?.SetActive(false);
            Time.TimeScale = 1f;
            if (hideCursor) HideCursor();
        }
    }

    private void HideCursor()
    {
        App.Input.CursorVisible = false;
        App.Input.CursorLocked = true;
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
