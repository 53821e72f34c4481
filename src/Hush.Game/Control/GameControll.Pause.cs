namespace Hush.Game.Control;

// Pause: the same button stops and resumes game time.
public sealed partial class GameControll
{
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
}
