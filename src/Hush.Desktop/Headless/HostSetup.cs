using Hush.Engine.Animation;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.Physics;
using Hush.Engine.Scenes;
using Hush.Engine.Settings;
using Hush.Game.Control;

namespace Hush.Desktop.Headless;

/// <summary>
/// Makes the application the way every front end needs it (headless runner, test harness, game window): component
/// types, content folder, settings store, data folder, input bindings.
/// </summary>
internal static class HostSetup
{
    /// <summary>The input bindings file inside the content folder.</summary>
    public const string InputBindingsFile = "input.json";

    /// <summary>
    /// Creates the application. <paramref name="attach"/> runs first, so log and trace sinks it adds see everything
    /// the set-up itself reports (a damaged settings file, bad bindings).
    /// </summary>
    /// <remarks>Headless runs get a silent audio backend that writes every sound started into the trace; the window
    /// installs its own audio before or after.</remarks>
    public static Application Create(HostOptions options, Action<Application>? attach = null, bool headless = true)
    {
        ArgumentNullException.ThrowIfNull(options);
        var app = new Application(options.Seed);
        attach?.Invoke(app);
        app.Scenes.Types.AddAssembly(GameAssembly.Assembly);
        if (options.ContentDir is { } content) app.Scenes.Content = new FolderContent(content);
        if (headless) AudioService.Install(app, new TraceAudioBackend(app.Trace));

        app.Settings = SettingsStore.Open(AppFolders.ConfigFolder(options.ConfigDir), app.Log, app.Trace);
        app.DataFolder = AppFolders.DataFolder(options.DataDir);
        try
        {
            Directory.CreateDirectory(app.DataFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            app.Log.Warning($"The data folder '{app.DataFolder}' cannot be made: {ex.Message}.");
        }
        LoadBindings(app);
        LoadLayers(app);
        LoadClips(app);
        return app;
    }

    private static void LoadClips(Application app)
    {
        if (app.Scenes.Content is not FolderContent folder) return;
        var clips = System.IO.Path.Combine(folder.Root, "clips");
        if (!Directory.Exists(clips)) return;
        try
        {
            ClipLibrary.LoadInto(app, clips);
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            app.Log.Error($"{folder.Describe("clips")}: {ex.Message} The clips there are not loaded.");
        }
    }

    private static void LoadLayers(Application app)
    {
        const string file = "layers.json";
        if (app.Scenes.Content is not { } content || !content.Exists(file)) return;
        try
        {
            app.SetService(LayerTable.Parse(content.ReadText(file) ?? "{}", content.Describe(file)));
        }
        catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException or InvalidOperationException or IOException)
        {
            app.Log.Error($"{content.Describe(file)}: {ex.Message} Using the built-in layers.");
        }
    }

    private static void LoadBindings(Application app)
    {
        if (app.Scenes.Content is not { } content || !content.Exists(InputBindingsFile)) return;
        try
        {
            app.Input.Bindings = InputBindings.Parse(content.ReadText(InputBindingsFile) ?? "{}");
        }
        catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException or InvalidOperationException or IOException)
        {
            app.Log.Error($"{content.Describe(InputBindingsFile)}: {ex.Message} Using the default bindings.");
        }
    }
}
