using Hush.Engine.Audio;

namespace Hush.Game.Control;

// Settings: the stored volume and look sensitivity, the pause panel's sliders, and the app's focus and pause.
public sealed partial class GameControll
{
    private const string VolumeKey = "Volume";
    private const string SensitivityKey = "Sensitivity";
    private const float DefaultVolume = 1f;
    private const float DefaultSensitivity = 50f;
    private const float MaxSensitivity = 1000f;

    // At level start: what the settings store holds, else the defaults, stored nowhere.
    partial void ApplyStoredSettings()
    {
        var settings = App.Settings;
        // The settings file is outside input: a value no slider could give reads as the default, with one log line.
        float volume = settings.GetFloat(VolumeKey, DefaultVolume, 0f, 1f);
        Audio.MasterVolume = volume;
        volumeSlider?.SetValue(volume, notify: false);

        float sensitivity = settings.GetFloat(SensitivityKey, DefaultSensitivity, 0f, MaxSensitivity);
        if (player is not null) player.mouseSensetivity = sensitivity;
        sensitivitySlider?.SetValue(sensitivity, notify: false);
    }

    /// <summary>Stores the two sliders' values and applies them; bound to the settings panel's confirm control.</summary>
    public void ConfigureApply()
    {
        var settings = App.Settings;
        if (volumeSlider is not null) settings.SetFloat(VolumeKey, volumeSlider.Value);
        if (sensitivitySlider is not null) settings.SetFloat(SensitivityKey, sensitivitySlider.Value);
        Audio.MasterVolume = settings.GetFloat(VolumeKey, DefaultVolume);
        if (player is not null) player.mouseSensetivity = settings.GetFloat(SensitivityKey, DefaultSensitivity);
    }

    /// <summary>
    /// Stores the volume slider's current value and applies it (the flag is not used: a focus or pause change never
    /// mutes here). The sensitivity slider is stored only by <see cref="ConfigureApply"/>.
    /// </summary>
    public void Silence(bool silence)
    {
        _ = silence;
        App.RunInBackground = false;
        if (volumeSlider is not null) App.Settings.SetFloat(VolumeKey, volumeSlider.Value);
        Audio.MasterVolume = App.Settings.GetFloat(VolumeKey, DefaultVolume);
    }

    protected override void OnFocus(bool focused) => Silence(false);

    protected override void OnPause(bool paused) => Silence(false);

    private AudioSystem Audio => Scene.GetOrAddSystem<AudioSystem>();
}
