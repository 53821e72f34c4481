using Hush.Engine.Core;

namespace Hush.Engine.Animation;

/// <summary>
/// The animation clips and state machines of the game, by name: loaded from the JSON files under content/clips and
/// offered to the level data through the <see cref="AssetRegistry"/>.
/// </summary>
public sealed partial class ClipLibrary
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);

    /// <summary>The clips by name.</summary>
    public IReadOnlyDictionary<string, AnimationClip> Clips => _clips;

    /// <summary>The state machines by name.</summary>
    public IReadOnlyDictionary<string, AnimatorController> Controllers => _controllers;

    /// <summary>Adds a clip; a second clip of the same name is refused.</summary>
    public void Add(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_clips.TryAdd(clip.Name, clip)) throw new ArgumentException($"There is already a clip named '{clip.Name}'.", nameof(clip));
    }

    /// <summary>Adds a state machine; a second one of the same name is refused.</summary>
    public void Add(AnimatorController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (!_controllers.TryAdd(controller.Name, controller)) throw new ArgumentException($"There is already a state machine named '{controller.Name}'.", nameof(controller));
    }

    /// <summary>The clip named <paramref name="name"/>, or null.</summary>
    public AnimationClip? FindClip(string name) => _clips.GetValueOrDefault(name);

    /// <summary>The state machine named <paramref name="name"/>, or null.</summary>
    public AnimatorController? FindController(string name) => _controllers.GetValueOrDefault(name);

    /// <summary>Lets level data and game code find this library's clips and state machines by name.</summary>
    public void Install(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.AddResolver(FindClip, () => _clips.Keys);
        assets.AddResolver(FindController, () => _controllers.Keys);
    }

    /// <summary>Loads every .json file below <paramref name="folder"/> (clips first, so state machines may name clips of any file).</summary>
    /// <exception cref="FormatException">A file is malformed; the message names the file, the entry and the field.</exception>
    public void LoadFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"The clip folder '{folder}' does not exist.");
        var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var texts = new List<(string Text, string Source)>();
        foreach (var f in files)
        {
            var source = Path.GetRelativePath(folder, f);
            try
            {
                texts.Add((IO.BoundedFile.ReadAllText(f, Scenes.LevelLimits.MaxFileChars), source));
            }
            catch (IOException ex)
            {
                throw new FormatException($"{source}: cannot be read: {ex.Message}.", ex);
            }
        }
        Load(texts);
    }

    /// <summary>Loads clips and state machines from JSON text; <paramref name="source"/> names it in error messages.</summary>
    /// <exception cref="FormatException">The text is malformed; the message names the source, the entry and the field.</exception>
    public void LoadText(string json, string source = "clips")
    {
        ArgumentNullException.ThrowIfNull(json);
        Load([(json, source)]);
    }

    /// <summary>Makes a library from <paramref name="folder"/> and installs it in the application's assets.</summary>
    public static ClipLibrary LoadInto(Application app, string folder)
    {
        ArgumentNullException.ThrowIfNull(app);
        var library = new ClipLibrary();
        library.LoadFolder(folder);
        library.Install(app.Assets);
        return library;
    }
}
