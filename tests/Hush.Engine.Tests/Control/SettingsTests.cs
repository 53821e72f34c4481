/*
 * Checks how the stored volume and mouse speed travel between the settings, the sliders, the mixer
 * and the player. The nested House loads the level after an optional callback has filled the
 * store, then offers the objects under test as properties. The tests move sliders or report a
 * focus change and compare what was stored with what was applied. The last class does the same
 * through the pause panel with a pointer script.
 */
using Hush.Engine.Audio;
using Hush.Engine.UI;
using Hush.Game.Control;
using Hush.Game.Player;
using Hush.Tests.Harness;

namespace Hush.Tests.Control;

/// <summary>The level's stored volume and mouse speed: applied at start, confirmed from the pause panel, kept on focus changes.</summary>
public class SettingsTests
{
    private sealed class House : IDisposable
    {
        public House(Action<GameHarness>? before = null)
        {
            // H is set by its initializer, which runs before this body, so the callback gets a
            // finished harness. It has to run before the load, because the level reads the
            // settings as it starts.
            before?.Invoke(H);
            Assert.True(H.App.Scenes.LoadScene("House"));
            H.Step(2);
        }

        public GameHarness H { get; } = new();
        /// <summary>
        /// Looked up anew on each use, so it comes from the scene that is current at that moment.
        /// </summary>
        public GameControll Control => H.Find<GameControll>();
        public PlayerController Player => H.Find<PlayerController>();
        public Slider Volume => Control.volumeSlider!;
        public Slider Sensitivity => Control.sensitivitySlider!;
        public float MasterVolume => H.Scene.GetOrAddSystem<AudioSystem>().MasterVolume;

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void AnEmptyStoreGivesVolumeOneAndSpeedFiftyAndStoresNothing()
    {
        using var l = new House();
        Assert.Equal(1f, l.MasterVolume);
        Assert.Equal(1f, l.Volume.Value);
        Assert.Equal(50f, l.Player.mouseSensetivity);
        Assert.Equal(50f, l.Sensitivity.Value);
        // The defaults are used but not written back, so the store still shows that the player has
        // chosen nothing.
        Assert.False(l.H.App.Settings.HasKey("Volume"));
        Assert.False(l.H.App.Settings.HasKey("Sensitivity"));
    }

    [Fact]
    public void StoredValuesAreAppliedAtLevelStart()
    {
        using var l = new House(h =>
        {
            h.App.Settings.SetFloat("Volume", 0.3f);
            h.App.Settings.SetFloat("Sensitivity", 80f);
        });
        Assert.Equal(0.3f, l.MasterVolume);
        Assert.Equal(0.3f, l.Volume.Value);
        Assert.Equal(80f, l.Player.mouseSensetivity);
        Assert.Equal(80f, l.Sensitivity.Value);
    }

    /// <summary>
    /// The first three values are outside the range or not a number: the volume starts at 1 and one
    /// line is logged. Zero is the lowest valid value, so it is kept and logs nothing.
    /// </summary>
    [Theory]
    [InlineData(-5f, 1f, 1)]
    [InlineData(float.NaN, 1f, 1)]
    [InlineData(3f, 1f, 1)]
    [InlineData(0f, 0f, 0)]
    public void AStoredVolumeOutOfRangeStartsAtTheDefaultWithOneLine(float stored, float used, int lines)
    {
        using var l = new House(h =>
        {
            h.App.Settings.SetFloat("Volume", stored);
            // The speed is out of range in every case, even beside a valid volume, to show that
            // each setting is judged and logged separately.
            h.App.Settings.SetFloat("Sensitivity", 1e30f);
        });
        Assert.Equal(used, l.MasterVolume);
        Assert.Equal(50f, l.Player.mouseSensetivity);
        Assert.Equal(lines, l.H.Log.Lines.Count(x => x.Message.Contains("Setting 'Volume'", StringComparison.Ordinal)));
        Assert.Single(l.H.Log.Lines, x => x.Message.Contains("Setting 'Sensitivity'", StringComparison.Ordinal));
    }

    [Fact]
    public void ApplyStoresAndAppliesBothSliders()
    {
        using var l = new House();
        l.Volume.SetValue(0.4f);
        l.Sensitivity.SetValue(120f);
        Assert.Equal(1f, l.MasterVolume); // a slider alone changes nothing until confirmed

        // Apply reads both sliders, stores their values and hands them to the mixer and the
        // player.
        l.Control.ConfigureApply();
        Assert.Equal(0.4f, l.H.App.Settings.GetFloat("Volume"));
        Assert.Equal(120f, l.H.App.Settings.GetFloat("Sensitivity"));
        Assert.Equal(0.4f, l.MasterVolume);
        Assert.Equal(120f, l.Player.mouseSensetivity);
    }

    [Theory]
    [InlineData("focus")]
    [InlineData("pause")]
    public void AFocusOrPauseChangeStoresAndAppliesOnlyTheVolumeSlider(string change)
    {
        using var l = new House();
        l.Volume.SetValue(0.25f);
        // Moved but not confirmed: the focus change must leave it out, so the key stays missing
        // and the player keeps the speed of 50.
        l.Sensitivity.SetValue(90f);
        if (change == "focus") l.H.App.NotifyFocus(false);
        else l.H.App.NotifyPause(true);

        Assert.Equal(0.25f, l.H.App.Settings.GetFloat("Volume"));
        Assert.Equal(0.25f, l.MasterVolume); // stored and applied, never muted
        Assert.False(l.H.App.Settings.HasKey("Sensitivity"));
        Assert.Equal(50f, l.Player.mouseSensetivity);
        Assert.False(l.H.App.RunInBackground);
    }
}

/// <summary>The pause panel worked with the pointer as a player would, through an input script.</summary>
public class PausePanelScriptTests
{
    [Fact]
    public void EscapeThenDraggingTheVolumeSliderAndApplyingStoresTheNewVolume()
    {
        using var h = new GameHarness();
        Assert.True(h.App.Scenes.LoadScene("House"));
        // The panel's volume track spans x 490 to 790 at y 324 in the 1280 x 720 window; Apply sits at y 444.
        h.SetScript("""
            240 down Pause
            250 pointer down 760 324
            251-260 pointer drag 565 324
            261 pointer up 565 324
            270 pointer down 640 444
            271 pointer up 640 444
            280 down Pause
            """);
        // The steps run past the second Pause at 280, which is why the game is no longer paused
        // below.
        h.Step(300);

        var control = h.Find<GameControll>();
        Assert.False(control.Paused);
        // The drag ends at x 565, which is 75 of the track's 300 pixels from its left end: 75 /
        // 300 = 0.25. The default of -1 would expose a value that was never stored.
        Assert.Equal(0.25f, h.App.Settings.GetFloat("Volume", -1f), 0.01f);
        Assert.Equal(0.25f, h.Scene.GetOrAddSystem<AudioSystem>().MasterVolume, 0.01f);
        // Nobody touched this slider, but Apply stores both, so the default of 50 is now in the
        // settings.
        Assert.Equal(50f, h.App.Settings.GetFloat("Sensitivity", -1f)); // applied as it stood
    }
}
