using Hush.Engine.Ads;
using Hush.Engine.Animation;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.UI;
using Hush.Game.Items;
using Hush.Game.Player;

namespace Hush.Game.Control;

/// <summary>
/// Runs one level from start to end: the lives, the kill sequence after a capture, the respawn, game over and win,
/// the blood and fade overlays, the danger ambience, pause, and the way back to the menu.
/// </summary>
/// <remarks>Its routines run on itself, so cancelling the player's or a hunter's routines never cuts a kill sequence short.</remarks>
public sealed partial class GameControll : Component
{
    public int lifeCount;
    public PlayerController? player;
    public Inventory? inventory;
    public Enemy.Enemy? enemy;
    public Enemy.Enemy? enemy2;
    public SceneObject? playerSpawnPoint;
    public SceneObject? enemySpawnPoint;
    public SceneObject? enemySpawnPoint2;
    public AudioSource? dangerAmbient;
    private bool pause;
    public bool hideCursor;
    public ClipPlayer? fadeScreen;
    public ClipPlayer? bloodScreen;
    public ClipPlayer? lifesCountScreen;
    public string bloodPulsingAnimName = "";
    public string bloodFadeAnimName = "";
    public string fadeOutAnimName = "";
    public string fadeInAnimName = "";
    public string fadeDieAnimName = "";
    public string fadeHideDieAnimName = "";
    public SceneObject? gameControllPanel;
    public SceneObject? mobileControllPanel;
    public SceneObject? pausePanel;
    public SceneObject? gameOverPanel;
    public SceneObject? gameWinPanel;
    public Slider? volumeSlider;
    public Slider? sensitivitySlider;
    public Image? dropImage;
    public Image? standImage;
    public Image? crouchImage;
    public Image? hidePlaceExitImage;
    public Image? interactImage;

    // Clip names the logic itself plays.
    private const string FadeClip = "Fade";
    private const string LifesCountClip = "LifesCount";

    /// <summary>Whether play is paused.</summary>
    public bool Paused => pause;

    protected override void OnStart()
    {
        Advertising.Of(App).ShowInterstitial();
        if (hideCursor) HideCursor();
        Time.TimeScale = 1f;
        if (player is not null) player.locked = true;
        SetEnemiesActive(false);
        pausePanel?.SetActive(false);
        fadeScreen?.Play(FadeClip);
        ShowLifesCount();
        StartRoutine(RentLivesWait(LivesStep.Restart, 3f, null));
        ApplyStoredSettings();
    }

    // The danger ambience first, then the pause button.
    protected override void OnUpdate()
    {
        AmbientChange();
        ControllGame();
    }

    // The stored volume and look sensitivity, applied at the end of the start step.
    partial void ApplyStoredSettings();

    private void SetEnemiesActive(bool active)
    {
        enemy?.Object.SetActive(active);
        enemy2?.Object.SetActive(active);
    }
}
