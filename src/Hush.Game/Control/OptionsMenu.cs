using System.Globalization;
using System.Numerics;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.Rendering;
using Hush.Engine.UI;
using Hush.Game.Player;

namespace Hush.Game.Control;

/// <summary>
/// The options screen, opened from the menu or the pause panel: volume, mouse sensitivity, invert look, brightness,
/// field of view, captions and the keys of the controls. Every change is stored and applied at once; the start step
/// applies what is stored when the scene starts.
/// </summary>
public sealed partial class OptionsMenu : Component, IImmediateGuiHandler
{
    /// <summary>The panel the screen covers (the pause panel, the menu); hidden while the screen is open.</summary>
    public SceneObject? coveredPanel;

    /// <summary>A volume slider kept showing the stored value (the pause panel's stores its value on focus changes).</summary>
    public Slider? volumeSlider;

    /// <summary>A sensitivity slider kept showing the stored value.</summary>
    public Slider? sensitivitySlider;

    private const string VolumeKey = "Volume";
    private const string SensitivityKey = "Sensitivity";
    private const float DefaultVolume = 1f, DefaultSensitivity = 50f;
    private const float MinSensitivity = 5f, MaxSensitivity = 150f;

    private bool open;
    private bool coveredWasActive;
    // The control waiting for its new key, or -1.
    private int capturing = -1;

    /// <summary>Whether the screen is shown.</summary>
    public bool IsOpen => open;

    /// <summary>The index in <see cref="ComfortSettings.Controls"/> of the control waiting for a key, or -1.</summary>
    public int Capturing => capturing;

    protected override void OnStart()
    {
        ComfortSettings.Apply(App, Scene);
        Refresh();
    }

    protected override void OnDisable()
    {
        // The input layer is the app's: leaving a scene with the screen open must not leave the game deaf.
        if (open) App.Input.NamedInputSuspended = false;
        open = false;
        capturing = -1;
    }

    /// <summary>Shows the screen over <see cref="coveredPanel"/>; named input waits until it is closed.</summary>
    public void Open()
    {
        if (open) return;
        open = true;
        capturing = -1;
        coveredWasActive = coveredPanel?.ActiveSelf ?? false;
        coveredPanel?.SetActive(false);
        App.Input.NamedInputSuspended = true;
        Refresh();
    }

    /// <summary>Hides the screen and gives back the panel it covered.</summary>
    public void Close()
    {
        if (!open) return;
        open = false;
        capturing = -1;
        App.Input.NamedInputSuspended = false;
        if (coveredWasActive) coveredPanel?.SetActive(true);
    }

    /// <summary>Starts waiting for the new key of the control at <paramref name="index"/> in <see cref="ComfortSettings.Controls"/>.</summary>
    public void BeginRebind(int index)
    {
        if (!open || (uint)index >= (uint)ComfortSettings.Controls.Length) return;
        capturing = index;
        Refresh();
    }

    protected override void OnUpdate()
    {
        if (!open) return;
        var input = App.Input;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            // Esc cancels a wait for a key, else closes the screen; it cannot itself be given to a control.
            if (capturing >= 0) capturing = -1;
            else Close();
            Refresh();
            return;
        }
        if (capturing < 0) return;
        int key = FirstKeyDown(input);
        if (key < 0) return;
        ComfortSettings.Rebind(input, App.Settings, ComfortSettings.Controls[capturing], key);
        capturing = -1;
        Refresh();
    }

    // The left mouse button clicks the screen, and the function keys belong to the window (debug, frame rate, full
    // screen, screenshot), so neither can be given to a control.
    private static int FirstKeyDown(InputSystem input)
    {
        if (!input.AnyKeyDown) return -1;
        for (int code = 1; code < KeyCode.Count; code++)
        {
            if (code == KeyCode.Mouse0 || code is >= KeyCode.F1 and <= KeyCode.F12) continue;
            if (input.GetKeyDown(code)) return code;
        }
        return -1;
    }

    // ─── Values ────────────────────────────────────────────────────────────────

    /// <summary>Stores and applies a master volume, 0 to 1.</summary>
    public void SetVolume(float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        App.Settings.SetFloat(VolumeKey, value);
        Scene.GetOrAddSystem<AudioSystem>().MasterVolume = value;
        volumeSlider?.SetValue(value, notify: false);
        Refresh();
    }

    /// <summary>Stores and applies a look sensitivity.</summary>
    public void SetSensitivity(float value)
    {
        value = Math.Clamp(value, MinSensitivity, MaxSensitivity);
        App.Settings.SetFloat(SensitivityKey, value);
        if (Scene.FindObjectOfType<PlayerController>(includeInactive: true) is { } player) player.mouseSensetivity = value;
        sensitivitySlider?.SetValue(value, notify: false);
        Refresh();
    }

    /// <summary>Stores and applies whether the vertical look is turned over.</summary>
    public void SetInvertLook(bool invert)
    {
        App.Settings.SetInt(ComfortSettings.InvertLookKey, invert ? 1 : 0);
        App.Input.Bindings.InvertLook = invert;
        Refresh();
    }

    /// <summary>Stores and applies a brightness.</summary>
    public void SetBrightness(float value)
    {
        value = Math.Clamp(value, ComfortSettings.MinBrightness, ComfortSettings.MaxBrightness);
        App.Settings.SetFloat(ComfortSettings.BrightnessKey, value);
        RenderingSystem.Of(Scene).Brightness = value;
        Refresh();
    }

    /// <summary>Stores and applies the main camera's field of view.</summary>
    public void SetFieldOfView(float degrees)
    {
        degrees = Math.Clamp(degrees, ComfortSettings.MinFieldOfView, ComfortSettings.MaxFieldOfView);
        App.Settings.SetFloat(ComfortSettings.FieldOfViewKey, degrees);
        if (Camera.FindMain(Scene) is { } camera) camera.FieldOfView = degrees;
        Refresh();
    }

    /// <summary>Stores whether the sound captions are shown.</summary>
    public void SetCaptions(bool on)
    {
        App.Settings.SetInt(ComfortSettings.CaptionsKey, on ? 1 : 0);
        Refresh();
    }

    /// <summary>Gives every control its key from the input file again.</summary>
    public void ResetControls()
    {
        capturing = -1;
        ComfortSettings.ResetBindings(App.Input, App.Settings);
        Refresh();
    }

    private float Volume => App.Settings.GetFloat(VolumeKey, DefaultVolume, 0f, 1f);

    private float Sensitivity => App.Settings.GetFloat(SensitivityKey, DefaultSensitivity, 0f, 1000f);

    // A scene without a camera (the menu) shows the player's own view, as the house's player template gives it.
    private const float PlayerFieldOfView = 65f;

    private float FieldOfView => ComfortSettings.FieldOfView(App.Settings, Camera.FindMain(Scene)?.FieldOfView ?? PlayerFieldOfView);

    private static string Number(float value, string format) => value.ToString(format, CultureInfo.InvariantCulture);
}
