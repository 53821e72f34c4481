// The named layers of the game and which pairs of layers do not collide, read from content/layers.json.

using System.Text.Json;

namespace Hush.Engine.Physics;

/// <summary>Layer names by number and the layer pairs whose colliders pass through each other.</summary>
/// <remarks>
/// The four layers the game relies on keep their numbers whatever the file says: 0 "Default",
/// 2 "Ignore Raycast", 8 "Interact" and 10 "Item". A file that gives one of them another number is an error.
/// </remarks>
public sealed class LayerTable
{
    private readonly string?[] _names = new string?[Layers.Count];
    private readonly uint[] _collides = new uint[Layers.Count];

    /// <summary>A table with only the fixed layers, in which every layer collides with every other.</summary>
    public LayerTable()
    {
        _names[Layers.Default] = "Default";
        _names[Layers.IgnoreRaycast] = "Ignore Raycast";
        _names[Layers.Interact] = "Interact";
        _names[Layers.Item] = "Item";
        Array.Fill(_collides, uint.MaxValue);
    }

    /// <summary>The name of <paramref name="layer"/>, or an empty string when the layer is unnamed.</summary>
    /// <param name="layer">A layer number, 0 to 31.</param>
    public string LayerToName(int layer)
    {
        Layers.Validate(layer, nameof(layer));
        return _names[layer] ?? string.Empty;
    }

    /// <summary>The number of the layer called <paramref name="name"/> (exact match), or -1 when none is.</summary>
    /// <param name="name">A layer name.</param>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < Layers.Count; i++)
        {
            if (_names[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>A mask of the named layers; throws for a name that is not in the table.</summary>
    /// <param name="names">Layer names.</param>
    public LayerMask GetMask(params ReadOnlySpan<string> names)
    {
        uint bits = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
            {
                throw new ArgumentException($"No layer is called \"{name}\"; add it to content/layers.json.", nameof(names));
            }
            bits |= 1u << layer;
        }
        return new LayerMask(bits);
    }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide.</summary>
    /// <param name="a">A layer number.</param>
    /// <param name="b">Another layer number.</param>
    public bool Collide(int a, int b) => (_collides[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>The layers that collide with <paramref name="layer"/>.</summary>
    /// <param name="layer">A layer number, 0 to 31.</param>
    public LayerMask CollisionMask(int layer)
    {
        Layers.Validate(layer, nameof(layer));
        return new LayerMask(_collides[layer]);
    }

    /// <summary>Makes the two layers pass through each other, or collide again.</summary>
    /// <param name="a">A layer number, 0 to 31.</param>
    /// <param name="b">Another layer number, 0 to 31.</param>
    /// <param name="ignore">True to stop the two colliding.</param>
    public void IgnoreCollision(int a, int b, bool ignore = true)
    {
        Layers.Validate(a, nameof(a));
        Layers.Validate(b, nameof(b));
        if (ignore)
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        else
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
    }

    /// <summary>Reads a table from the text of a layers file.</summary>
    /// <param name="json">The file's text: <c>{"layers":[{"number":9,"name":"Player"}],"ignoreCollisions":[["Item","Player"]]}</c>.</param>
    /// <param name="source">The file's name, used in error messages.</param>
    /// <exception cref="FormatException">The text is not a valid layers file; the message says where.</exception>
    public static LayerTable Parse(string json, string source = "layers.json")
    {
        ArgumentNullException.ThrowIfNull(json);
        var table = new LayerTable();
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.TryGetProperty("layers", out var layers))
            {
                var index = 0;
                foreach (var entry in layers.EnumerateArray())
                {
                    table.AddNamed(entry, source, index++);
                }
            }
            if (root.TryGetProperty("ignoreCollisions", out var pairs))
            {
                var index = 0;
                foreach (var pair in pairs.EnumerateArray())
                {
                    table.AddIgnoredPair(pair, source, index++);
                }
            }
        }
        catch (JsonException e)
        {
            throw new FormatException($"{source}: not valid JSON ({e.Message}).", e);
        }
        catch (InvalidOperationException e)
        {
            throw new FormatException($"{source}: unexpected value kind ({e.Message}); see the format in LayerTable.Parse.", e);
        }
        return table;
    }

    /// <summary>Reads a table from a layers file.</summary>
    /// <param name="path">The file's path.</param>
    public static LayerTable Load(string path) => Parse(File.ReadAllText(path), path);

    private void AddNamed(JsonElement entry, string source, int index)
    {
        var where = $"{source}: layers[{index}]";
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("number", out var numberValue) || numberValue.ValueKind != JsonValueKind.Number || !numberValue.TryGetInt32(out var number)
            || !entry.TryGetProperty("name", out var nameValue) || nameValue.ValueKind != JsonValueKind.String)
        {
            throw new FormatException($"{where}: each layer is written {{ \"number\": 8, \"name\": \"Interact\" }}.");
        }
        var name = nameValue.GetString();
        if ((uint)number >= Layers.Count)
        {
            throw new FormatException($"{where}: number {number} is outside 0..31.");
        }
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new FormatException($"{where}: the name is empty; give the layer a name or remove the entry.");
        }
        var existing = NameToLayer(name);
        if (existing >= 0 && existing != number)
        {
            throw new FormatException($"{where}: \"{name}\" is already layer {existing}; the fixed layers keep their numbers.");
        }
        if (_names[number] is { } old && old != name && IsFixed(number))
        {
            throw new FormatException($"{where}: layer {number} is \"{old}\" and cannot be renamed.");
        }
        _names[number] = name;
    }

    private void AddIgnoredPair(JsonElement pair, string source, int index)
    {
        var where = $"{source}: ignoreCollisions[{index}]";
        if (pair.GetArrayLength() != 2)
        {
            throw new FormatException($"{where}: a pair holds exactly two layer names.");
        }
        var a = NameToLayer(pair[0].GetString() ?? string.Empty);
        var b = NameToLayer(pair[1].GetString() ?? string.Empty);
        if (a < 0 || b < 0)
        {
            throw new FormatException($"{where}: \"{pair[a < 0 ? 0 : 1]}\" is not a layer named under \"layers\".");
        }
        IgnoreCollision(a, b);
    }

    private static bool IsFixed(int layer) =>
        layer is Layers.Default or Layers.IgnoreRaycast or Layers.Interact or Layers.Item;
}
