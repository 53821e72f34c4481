using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.Rendering;
using Hush.Engine.Settings;

namespace Hush.Game.Control;

/// <summary>
/// The player's own settings beside the game's "Volume" and "Sensitivity": invert look, brightness, field of view,
/// captions and changed keys, each under its own key in the settings store, and how each is applied.
/// </summary>
public static class ComfortSettings
{
    /// <summary>Int, 1 turns the vertical look over.</summary>
    public const string InvertLookKey = "InvertLook";

    /// <summary>Float, the light's factor (see <see cref="RenderingSystem.Brightness"/>).</summary>
    public const string BrightnessKey = "Brightness";

    /// <summary>Float, the main camera's vertical field of view in degrees; absent leaves the level's own.</summary>
    public const string FieldOfViewKey = "FieldOfView";

    /// <summary>Int, 1 shows the sound captions; absent means on.</summary>
    public const string CaptionsKey = "Captions";

    /// <summary>Int key codes of changed controls are stored under this prefix and the control: "Key Jump", "Key Vertical+".</summary>
    public const string KeyPrefix = "Key ";

    /// <summary>Brightness range and default.</summary>
    public const float MinBrightness = 0.5f, MaxBrightness = 2f, DefaultBrightness = 1f;

    /// <summary>Field of view range, degrees.</summary>
    public const float MinFieldOfView = 50f, MaxFieldOfView = 100f;

    /// <summary>The controls a player can give another key, in the order the options screen lists them.</summary>
    public static readonly string[] Controls =
        ["Vertical+", "Vertical-", "Horizontal-", "Horizontal+", "Jump", "Crouch", "Interact", "Drop", "Unhide", "Pause"];

    /// <summary>What the player calls each of <see cref="Controls"/>.</summary>
    public static readonly string[] ControlLabels =
        ["Walk forward", "Walk back", "Step left", "Step right", "Jump", "Crouch", "Use", "Drop", "Leave hiding place", "Pause"];

    /// <summary>Whether the captions are to be shown.</summary>
    public static bool CaptionsOn(SettingsStore settings) => settings.GetInt(CaptionsKey, 1, 0, 1) == 1;

    /// <summary>Whether the vertical look is turned over.</summary>
    public static bool InvertLook(SettingsStore settings) => settings.GetInt(InvertLookKey, 0, 0, 1) == 1;

    /// <summary>The stored brightness, or 1.</summary>
    public static float Brightness(SettingsStore settings) =>
        settings.GetFloat(BrightnessKey, DefaultBrightness, MinBrightness, MaxBrightness);

    /// <summary>The stored field of view, or <paramref name="levelValue"/> when none is stored.</summary>
    public static float FieldOfView(SettingsStore settings, float levelValue) =>
        settings.HasKey(FieldOfViewKey) ? settings.GetFloat(FieldOfViewKey, levelValue, MinFieldOfView, MaxFieldOfView) : levelValue;

    /// <summary>
    /// Applies everything stored here to the app and <paramref name="scene"/>: look, brightness, field of view and keys.
    /// "Volume" and "Sensitivity" are the game controller's and the menu's to apply.
    /// </summary>
    public static void Apply(Application app, Scene scene)
    {
        var settings = app.Settings;
        ApplyBindings(app.Input, settings);
        RenderingSystem.Of(scene).Brightness = Brightness(settings);
        if (Camera.FindMain(scene) is { } camera) camera.FieldOfView = FieldOfView(settings, camera.FieldOfView);
    }

    /// <summary>The base bindings with the stored invert flag and changed keys laid over them.</summary>
    public static void ApplyBindings(InputSystem input, SettingsStore settings)
    {
        var bindings = input.BaseBindings.Clone();
        bindings.InvertLook = InvertLook(settings);
        foreach (var control in Controls)
        {
            string key = KeyPrefix + control;
            // A stored code no key has (a damaged file) keeps the file's binding.
            if (settings.HasKey(key)) bindings.SetPrimaryKey(control, settings.GetInt(key, -1, 0, KeyCode.Count - 1));
        }
        input.Bindings = bindings;
    }

    /// <summary>Gives a control a new key, stores every control whose key changed (a swap changes two), and applies it.</summary>
    public static void Rebind(InputSystem input, SettingsStore settings, string control, int keyCode)
    {
        var bindings = input.Bindings;
        Span<int> before = stackalloc int[Controls.Length];
        for (int i = 0; i < Controls.Length; i++) before[i] = bindings.GetPrimaryKey(Controls[i]);
        if (!bindings.SetPrimaryKey(control, keyCode, Controls)) return;
        for (int i = 0; i < Controls.Length; i++)
        {
            int now = bindings.GetPrimaryKey(Controls[i]);
            if (now != before[i] && now >= 0) settings.SetInt(KeyPrefix + Controls[i], now);
        }
    }

    /// <summary>Forgets every changed key and goes back to the input file's bindings.</summary>
    public static void ResetBindings(InputSystem input, SettingsStore settings)
    {
        foreach (var control in Controls) settings.DeleteKey(KeyPrefix + control);
        ApplyBindings(input, settings);
    }
}
