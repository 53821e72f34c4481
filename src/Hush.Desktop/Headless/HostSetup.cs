using System.Diagnostics.CodeAnalysis;
using Hush.Engine.Animation;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.Physics;
using Hush.Engine.Scenes;
using Hush.Engine.Settings;
using Hush.Game.Content.Sounds;
using Hush.Game.Control;

namespace Hush.Desktop.Headless;

/// <summary>
/// Makes the application the way every front end needs it (headless runner, test harness, game window): component
/// types, content folder, settings store, data folder, input bindings.
/// </summary>
internal static class HostSetup
{
    /// <summary>
    /// Creates the application. <paramref name="attach"/> runs first, so log and trace sinks it adds see everything
    /// the set-up itself reports (a damaged settings file, bad bindings).
    /// </summary>
    /// <remarks>Headless runs get a silent audio backend that writes every sound started into the trace; the window
    /// installs its own audio before or after.</remarks>
    [SuppressMessage("Reliability", "CA2000", Justification = "The application keeps its sound backend for its whole life.")]
    public static Application Create(HostOptions options, Action<Application>? attach = null, bool headless = true)
    {
        ArgumentNullException.ThrowIfNull(options);
        var app = new Application(options.Seed);
        attach?.Invoke(app);
        app.Scenes.Types.AddAssembly(GameAssembly.Assembly);
        if (options.ContentDir is { } content) app.Scenes.Content = new FolderContent(content);
        if (headless) AudioService.Install(app, new TraceAudioBackend(app.Trace), SoundCatalog.Default);
        CaptionService.Install(app, SoundCaptions.All);
        app.Scenes.AllowFixtures = headless; // the test scenes are for the runner and the tests, never the window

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
        ContentSetup.LoadShared(app);
        return app;
    }
}
