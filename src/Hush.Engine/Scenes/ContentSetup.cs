using Hush.Engine.Animation;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.Physics;

namespace Hush.Engine.Scenes;

/// <summary>
/// Reads what every scene of the content folder shares: the input bindings, the layer table and the clip library.
/// A damaged file logs one line and leaves the built-in defaults in place.
/// </summary>
public static class ContentSetup
{
    /// <summary>The input bindings file inside the content folder.</summary>
    public const string InputBindingsFile = "input.json";

    /// <summary>Loads the bindings, the layer table and the clips of <paramref name="app"/>'s content folder.</summary>
    public static void LoadShared(Application app)
    {
        ArgumentNullException.ThrowIfNull(app);
        LoadBindings(app);
        LoadLayers(app);
        LoadClips(app);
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

    // Level data and physics share one table: the one the scene manager read from the content folder.
    private static void LoadLayers(Application app) => app.SetService(app.Scenes.Layers.Table);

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
