using Hush.Engine.Ads;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.UI;

namespace Hush.Game.Menus;

/// <summary>
/// The main menu: shows the stored volume and look sensitivity (storing the defaults on the first run), enables
/// continue only when a saved game may be continued, and starts a new or the saved game through the loading scene
/// two seconds after the press.
/// </summary>
public sealed class MainMenu : Component
{
    private const float StartDelaySeconds = 2f;

    public string levelSceneName = "";
    public Button? continueButton;
    public Slider? volumeSlider;
    public Slider? sensitivitySlider;

    protected override void OnCreate()
    {
        Advertising.Of(App).Initialize();
        Time.TimeScale = 1f;
        var settings = App.Settings;
        if (continueButton is not null) continueButton.Interactable = false;

        if (settings.HasKey("Sensitivity")) SetSlider(sensitivitySlider, settings.GetFloat("Sensitivity"));
        else
        {
            SetSlider(sensitivitySlider, 50f);
            settings.SetFloat("Sensitivity", 50f);
        }

        if (settings.HasKey("Volume"))
        {
            float volume = settings.GetFloat("Volume");
            SetSlider(volumeSlider, volume);
            MasterVolume = volume;
        }
        else
        {
            SetSlider(volumeSlider, 1f);
            settings.SetFloat("Volume", 1f);
        }

        if (settings.HasKey("HasSaveGame") && settings.GetInt("HasSaveGame") == 1 && continueButton is not null)
            continueButton.Interactable = true;
    }

    /// <summary>0 starts a new game, 1 continues the saved one; any other value does nothing.</summary>
    public void StartGame(int state)
    {
        if (state == 0) StartRoutine(StartNewGame());
        else if (state == 1) StartRoutine(ContinueGame());
    }

    public IEnumerator<Wait> StartNewGame() => Leave(loadGame: 0);

    public IEnumerator<Wait> ContinueGame() => Leave(loadGame: 1);

    private IEnumerator<Wait> Leave(int loadGame)
    {
        yield return Wait.Seconds(StartDelaySeconds);
        App.Settings.SetString("SceneName", levelSceneName);
        App.Settings.SetInt("LoadGame", loadGame);
        App.Scenes.LoadScene("LoadScene");
    }

    public void ShowAds() => Advertising.Of(App).ShowInterstitial();

    /// <summary>Stores both sliders and applies the volume.</summary>
    public void Configure()
    {
        StoreVolume();
        App.Settings.SetFloat("Sensitivity", sensitivitySlider?.Value ?? 50f);
    }

    public void QuitGame() => App.Quit();

    public void OnPauseGame()
    {
        MasterVolume = 0f;
        Time.TimeScale = 0.01f;
    }

    public void OnResumeGame()
    {
        StoreVolume();
        Time.TimeScale = 1f;
    }

    /// <summary>Keeps the slider's volume stored and applied; the flag is not used.</summary>
    public void Silence(bool silence)
    {
        _ = silence;
        App.RunInBackground = false;
        StoreVolume();
    }

    protected override void OnFocus(bool focused) => Silence(false);

    protected override void OnPause(bool paused) => Silence(false);

    private void StoreVolume()
    {
        App.Settings.SetFloat("Volume", volumeSlider?.Value ?? 1f);
        MasterVolume = App.Settings.GetFloat("Volume", 1f);
    }

    private float MasterVolume
    {
        set => AudioService.Get(App).MasterVolume = Math.Clamp(value, 0f, 1f);
    }

    private static void SetSlider(Slider? slider, float value) => slider?.SetValue(value, notify: false);
}
