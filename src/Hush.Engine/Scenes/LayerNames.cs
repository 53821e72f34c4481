using Hush.Engine.Physics;

namespace Hush.Engine.Scenes;

/// <summary>
/// Layer names for level data, so an object may say <c>"layer": "Interact"</c> instead of 8: a view of the one
/// <see cref="LayerTable"/> that physics filters by, read from "layers.json" in the content folder when it exists,
/// else the built-in names.
/// </summary>
public sealed class LayerNames
{
    /// <summary>The file's path inside the content folder.</summary>
    public const string FileName = "layers.json";

    private LayerNames(LayerTable table) => Table = table;

    /// <summary>The layer table behind the names; the physics world filters collisions by the same table.</summary>
    public LayerTable Table { get; }

    /// <summary>The built-in table: 0 Default, 2 Ignore Raycast, 8 Interact, 10 Item.</summary>
    public static LayerNames BuiltIn() => new(new LayerTable());

    /// <summary>Reads the table from the content folder, or the built-in one when there is no file.</summary>
    /// <exception cref="LevelDataException">The file exists but is not a valid table.</exception>
    public static LayerNames Load(IContentSource content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (!content.Exists(FileName)) return BuiltIn();
        var where = content.Describe(FileName);
        try
        {
            var text = content.ReadText(FileName) ?? "";
            LevelJson.Scan(text, where);
            return new(LayerTable.Parse(text, where));
        }
        catch (FormatException ex)
        {
            throw new LevelDataException(ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException($"{where}: cannot be read: {ex.Message}");
        }
    }

    /// <summary>The layer number named <paramref name="name"/>, or -1.</summary>
    public int Find(string name) => Table.NameToLayer(name);

    /// <summary>The name of layer <paramref name="number"/>, or null when it has none.</summary>
    public string? NameOf(int number) =>
        (uint)number < Layers.Count && Table.LayerToName(number) is { Length: > 0 } name ? name : null;

    /// <summary>Every named layer's name, in layer order.</summary>
    public IEnumerable<string> Names
    {
        get
        {
            for (int i = 0; i < Layers.Count; i++)
                if (NameOf(i) is { } name) yield return name;
        }
    }
}
