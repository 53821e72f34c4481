using Hush.Engine.Animation;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.Physics;

namespace Hush.Engine.Scenes;

/// <summary>
/// Reads what every scene of the content folder shares: the input bindings, the layer table and the clip library.
/// Damaged bindings log one line and leave the default bindings in place. A damaged layer table or clip file stops
/// the start with its own message: scenes name those layers and clips, and would only fail later with a misleading one.
/// </summary>
public static class ContentSetup
{
    /// <summary>The input bindings file inside the content folder.</summary>
    public const string InputBindingsFile = "input.json";

    /// <summary>Loads the bindings, the layer table and the clips of <paramref name="app"/>'s content folder.</summary>
    /// <exception cref="LevelDataException">The layer table or a clip file is bad; the message names the file and the fault.</exception>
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
        catch (FormatException ex)
        {
            throw new LevelDataException($"{folder.Describe("clips")}/{ex.Message}", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException($"{folder.Describe("clips")}: cannot be read: {ex.Message}", ex);
        }
    }

    // Level data and physics share one table: the one the scene manager read from the content folder.
    private static void LoadLayers(Application app)
    {
        if (app.Scenes.Content is { } content) LayerNames.Load(content);
        app.SetService(app.Scenes.Layers.Table);
    }

    private static void LoadBindings(Application app)
    {
        if (app.Scenes.Content is not { } content || !content.Exists(InputBindingsFile)) return;
        try
        {
            var text = content.ReadText(InputBindingsFile) ?? "{}";
            LevelJson.Scan(text, content.Describe(InputBindingsFile));
            app.Input.LoadBindings(InputBindings.Parse(text));
        }
        catch (LevelDataException ex)
        {
            app.Log.Error($"{ex.Message} Using the default bindings.");
        }
        catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            app.Log.Error(LevelDataException.Shorten($"{content.Describe(InputBindingsFile)}: {ex.Message} Using the default bindings."));
        }
    }
}
