/*
 * Opens the real main menu scene in a test harness and checks what it reads from and writes to the
 * stored settings, and which scene it leads to. Open loads the scene and runs a frame, so a test
 * that needs stored settings or a save file must write them before calling it. Starting a game
 * goes through a delay and the loading scene, with the choice passed on in settings, while the
 * level button loads its scene directly.
 */
using Hush.Engine.Audio;
using Hush.Engine.UI;
using Hush.Game.Menus;
using Hush.Tests.Harness;

namespace Hush.Tests.Menus;

public sealed class MainMenuTests
{
    private static MainMenu Open(GameHarness h)
    {
        Assert.True(h.App.Scenes.LoadScene("MainMenu"));
        h.Step();
        Assert.Equal("MainMenu", h.Scene.Name);
        return h.Find<MainMenu>();
    }

    [Fact]
    public void The_first_run_shows_and_stores_volume_1_and_sensitivity_50_with_continue_disabled()
    {
        using var h = new GameHarness();
        var menu = Open(h);
        Assert.Equal((1f, 50f), (menu.volumeSlider!.Value, menu.sensitivitySlider!.Value));
        // Merely opening the menu writes the defaults, without a slider being touched.
        Assert.Equal(1f, h.App.Settings.GetFloat("Volume"));
        Assert.Equal(50f, h.App.Settings.GetFloat("Sensitivity"));
        Assert.False(menu.continueButton!.Interactable);
    }

    [Fact]
    public void Stored_settings_are_shown_and_the_volume_applied()
    {
        using var h = new GameHarness();
        h.App.Settings.SetFloat("Volume", 0.25f);
        h.App.Settings.SetFloat("Sensitivity", 80f);
        var menu = Open(h);
        Assert.Equal((0.25f, 80f), (menu.volumeSlider!.Value, menu.sensitivitySlider!.Value));
        Assert.Equal(0.25f, AudioService.Get(h.App).MasterVolume);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Continue_is_enabled_by_HasSaveGame_1_alone(int? hasSaveGame, bool enabled)
    {
        using var h = new GameHarness();
        // A save file exists in every row, so the setting alone must decide; null leaves the key
        // unset. The menu must also leave the file in place.
        Directory.CreateDirectory(h.DataDir);
        File.WriteAllText(Path.Combine(h.DataDir, "save.xml"), "<gen><lifes>3</lifes></gen>");
        if (hasSaveGame is { } v) h.App.Settings.SetInt("HasSaveGame", v);
        var menu = Open(h);
        Assert.Equal(enabled, menu.continueButton!.Interactable);
        Assert.True(File.Exists(Path.Combine(h.DataDir, "save.xml")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_start_press_hands_over_to_the_loading_scene_two_seconds_later(int state)
    {
        using var h = new GameHarness();
        h.App.Settings.SetInt("HasSaveGame", 1);
        var menu = Open(h);
        menu.StartGame(state);
        // At 60 steps a second the two seconds end at step 120. 119 steps stop just short of it
        // and two more pass it, and LoadGame must not be written before then.
        h.Step(119);
        Assert.Equal("MainMenu", h.Scene.Name);
        Assert.False(h.App.Settings.HasKey("LoadGame"));
        h.Step(2);
        Assert.Equal("LoadScene", h.Scene.Name);
        // The fallback of -1 keeps a missing key from passing as state 0.
        Assert.Equal(state, h.App.Settings.GetInt("LoadGame", -1));
        Assert.Equal(menu.levelSceneName, h.App.Settings.GetString("SceneName"));
        Assert.Equal(1, h.App.Settings.GetInt("HasSaveGame")); // neither start touches it
    }

    [Fact]
    public void Any_other_start_value_does_nothing()
    {
        using var h = new GameHarness();
        Open(h).StartGame(2);
        // Three seconds, well past the two-second delay of a real start.
        h.Step(180);
        Assert.Equal("MainMenu", h.Scene.Name);
        Assert.False(h.App.Settings.HasKey("SceneName"));
    }

    [Fact]
    public void The_volume_slider_is_stored_on_focus_changes_and_resume_but_sensitivity_only_by_configure()
    {
        using var h = new GameHarness();
        var menu = Open(h);
        menu.volumeSlider!.Value = 0.4f;
        menu.sensitivitySlider!.Value = 90f;
        // Losing focus stores the volume, while the sensitivity stays at the 50 written on
        // opening, although its slider shows 90.
        h.App.NotifyFocus(false);
        Assert.Equal(0.4f, h.App.Settings.GetFloat("Volume"));
        Assert.Equal(0.4f, AudioService.Get(h.App).MasterVolume); // not muted by losing focus
        Assert.Equal(50f, h.App.Settings.GetFloat("Sensitivity"));

        menu.OnPauseGame();
        Assert.Equal((0f, 0.01f), (AudioService.Get(h.App).MasterVolume, h.App.Time.TimeScale));
        // Moved while paused and muted, so resuming has to take the slider's present value and not
        // the 0.4 from before the pause.
        menu.volumeSlider.Value = 0.7f;
        menu.OnResumeGame();
        Assert.Equal((0.7f, 1f), (AudioService.Get(h.App).MasterVolume, h.App.Time.TimeScale));

        menu.Configure();
        Assert.Equal(90f, h.App.Settings.GetFloat("Sensitivity"));
    }

    [Fact]
    public void The_level_button_unlocks_itself_and_loads_its_scene_directly()
    {
        using var h = new GameHarness();
        Open(h);
        h.Step();
        var select = h.Find<LoadVornMapExplore>();
        Assert.True(select.GetComponent<Button>()!.Interactable);
        select.LevelSelect("TestRoom");
        // One step is enough, unlike the delayed start, and SceneName stays unset because the
        // loading scene is not used.
        h.Step();
        Assert.Equal(("TestRoom", "TestRoom"), (h.Scene.Name, select.LevelString));
        Assert.False(h.App.Settings.HasKey("SceneName"));
    }
}
