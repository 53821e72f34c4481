using System.Globalization;
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.UI;

namespace Hush.Game.Control;

// Lives: the kill sequence after a capture, the lives screen, the respawn, game over, the win and leaving the level.
public sealed partial class GameControll
{
    private const string LoadSceneName = "LoadScene";
    private const string MenuSceneName = "MainMenu";

    /// <summary>Hides the lives screen 3 seconds on and puts everyone back at the spawn points.</summary>
    public IEnumerator<Wait> WaitRestart() => RentLivesWait(LivesStep.Restart, 3f, null);

    private void EndRestart()
    {
        lifesCountScreen?.Object.SetActive(false);
        Respawn();
    }

    /// <summary>Frees the player at the spawn point, puts both hunters back at theirs, resets them and uncovers the scene.</summary>
    public void Respawn()
    {
        SetEnemiesActive(true);
        var p = player;
        if (p is not null)
        {
            p.hidePlace = null;
            p.clampByY = false;
            p.clampXaxis = new Vector2(-90f, 90f);
            if (playerSpawnPoint is not null) p.Object.SetPositionAndRotation(playerSpawnPoint.Position, playerSpawnPoint.Rotation);
        }
        if (enemy is not null && enemySpawnPoint is not null) enemy.Object.SetPositionAndRotation(enemySpawnPoint.Position, enemySpawnPoint.Rotation);
        if (enemy2 is not null && enemySpawnPoint2 is not null) enemy2.Object.SetPositionAndRotation(enemySpawnPoint2.Position, enemySpawnPoint2.Rotation);
        if (p is not null)
        {
            p.locked = false;
            p.lockedMovement = false;
            if (p.cameraTransform is not null) p.cameraTransform.LocalRotation = Quaternion.Identity;
            if (!string.IsNullOrEmpty(p.cameraIdleAnimName)) p.cameraAnimation?.Play(p.cameraIdleAnimName);
        }
        enemy?.RestartEnemyStats();
        enemy2?.RestartEnemyStats();
        ScreenFade(0);
        TraceGame("respawn");
    }

    /// <summary>Waits <paramref name="killTime"/> seconds, covers the scene and then takes a life or ends the game.</summary>
    public IEnumerator<Wait> WaitKillAnim(float killTime) => RentLivesWait(LivesStep.KillAnim, killTime, null);

    private void EndKillAnim()
    {
        TraceGame("cover");
        PlayOn(fadeScreen, fadeInAnimName);
        StartRoutine(RentLivesWait(LivesStep.FadeAnim, 0f, fadeInAnimName));
    }

    /// <summary>Waits for the fade clip <paramref name="name"/> (0 s when the overlay lacks it), then takes a life or ends the game.</summary>
    public IEnumerator<Wait> WaitFadeAnim(string name) => RentLivesWait(LivesStep.FadeAnim, 0f, name);

    private void EndFadeAnim()
    {
        if (lifeCount >= 2)
        {
            lifeCount--;
            ShowLifesCount();
            StartRoutine(RentLivesWait(LivesStep.Restart, 3f, null));
        }
        else
        {
            GameOver();
        }
    }

    /// <summary>The game is lost: no saved game to continue, and the game-over panel shows.</summary>
    public void GameOver()
    {
        App.Settings.SetInt("HasSaveGame", 0);
        gameOverPanel?.SetActive(true);
        FreeCursor();
        TraceGame("gameover");
    }

    /// <summary>The level's goal is reached: the win panel replaces the in-play interface and the player and hunters go.</summary>
    public void GameWin()
    {
        gameControllPanel?.SetActive(false);
        gameWinPanel?.SetActive(true);
        player?.Object.SetActive(false);
        SetEnemiesActive(false);
        App.Settings.SetInt("HasSaveGame", 0);
        FreeCursor();
        TraceGame("win");
    }

    /// <summary>
    /// Leaves for the menu through the loading scene; 1 records that the saved game may be continued, 0 that it may
    /// not, and any other value does nothing.
    /// </summary>
    public void MainMenuExit(int saveGame)
    {
        if (saveGame == 1) App.Settings.SetInt("HasSaveGame", 1);
        else if (saveGame == 0) App.Settings.SetInt("HasSaveGame", 0);
        else return;
        App.Settings.SetString("SceneName", MenuSceneName);
        var scenes = App.Scenes;
        // A build without the loading scene has no menu to go back to: the level starts again instead.
        if (scenes.BuildList.Contains(LoadSceneName)) scenes.LoadScene(LoadSceneName);
        else scenes.LoadScene(Scene.Name);
    }

    // The counts a game shows, made once: a catch in play writes no new string.
    private static readonly string[] CountTexts = MakeCountTexts(100);

    private static string[] MakeCountTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    private void ShowLifesCount()
    {
        var screen = lifesCountScreen;
        if (screen is null) return;
        screen.Object.SetActive(true);
        screen.Play(LifesCountClip);
        if (screen.Object.ChildCount > 0 && screen.Object.GetChild(0).GetComponent<Text>() is { } text)
            text.Content = (uint)lifeCount < (uint)CountTexts.Length ? CountTexts[lifeCount] : lifeCount.ToString(CultureInfo.InvariantCulture);
        TraceGame("lives");
    }

    // The end panels are worked with the pointer, which play keeps hidden and locked.
    private void FreeCursor()
    {
        App.Input.CursorVisible = true;
        App.Input.CursorLocked = false;
    }

    private void TraceGame(string what)
    {
        var trace = App.Trace;
        if (trace.IsEnabled) trace.Write("game", new TraceField("event", what), new TraceField("lifeCount", lifeCount));
    }

    private static void PlayOn(Engine.Animation.ClipPlayer? clips, string name)
    {
        if (clips is not null && !string.IsNullOrEmpty(name)) clips.Play(name);
    }
}
