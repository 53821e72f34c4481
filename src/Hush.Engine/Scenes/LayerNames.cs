using System.Text.Json;

namespace Hush.Engine.Scenes;

/// <summary>
/// Layer names for level data, so an object may say <c>"layer": "Interact"</c> instead of 8. Read from
/// "layers.json" in the content folder when it exists (<c>{ "layers": [ { "number": 8, "name": "Interact" } ] }</c>),
/// else the built-in names.
/// </summary>
public sealed class LayerNames
{
    /// <summary>The file's path inside the content folder.</summary>
    public const string FileName = "layers.json";

    private readonly string?[] _names = new string?[32];

    /// <summary>The built-in table: 0 Default, 2 Ignore Raycast, 8 Interact, 10 Item.</summary>
    public static LayerNames BuiltIn()
    {
        var t = new LayerNames();
        t._names[0] = "Default";
        t._names[2] = "Ignore Raycast";
        t._names[8] = "Interact";
        t._names[10] = "Item";
        return t;
    }

    /// <summary>Reads the table from the content folder, or the built-in one when there is no file.</summary>
    /// <exception cref="LevelDataException">The file exists but is not a valid table.</exception>
    public static LayerNames Load(IContentSource content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (!content.Exists(FileName)) return BuiltIn();
        var where = content.Describe(FileName);
        var text = content.ReadText(FileName) ?? "";
        try
        {
            using var doc = JsonDocument.Parse(text, LevelJson.DocumentOptions);
            var t = new LayerNames();
            foreach (var entry in doc.RootElement.GetProperty("layers").EnumerateArray())
            {
                int number = entry.GetProperty("number").GetInt32();
                if (number is < 0 or > 31) throw new LevelDataException($"{where}: layer number {number} is outside 0 to 31.");
                t._names[number] = entry.GetProperty("name").GetString();
            }
            return t;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new LevelDataException($"{where}: not a layer table ({ex.Message}). Expected {{ \"layers\": [ {{ \"number\": 8, \"name\": \"Interact\" }} ] }}.");
        }
    }

    /// <summary>The layer number named <paramref name="name"/>, or -1.</summary>
    public int Find(string name)
    {
        for (int i = 0; i < _names.Length; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of layer <paramref name="number"/>, or null when it has none.</summary>
    public string? NameOf(int number) => (uint)number < 32 ? _names[number] : null;

    /// <summary>Every named layer's name.</summary>
    public IEnumerable<string> Names
    {
        get
        {
            foreach (var n in _names)
                if (n is not null) yield return n;
        }
    }
}
