using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hush.Engine.Scenes;

// Shared JSON settings and small readers for level data. Comments and trailing commas are allowed: people edit these.
internal static class LevelJson
{
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = false };

    /// <summary>Parses a file's text; a syntax error becomes a level-data error naming the line.</summary>
    public static JsonNode Parse(string text, string where)
    {
        try
        {
            return JsonNode.Parse(text, NodeOptions, DocumentOptions)
                ?? throw new LevelDataException($"{where}: the file holds only 'null'.");
        }
        catch (JsonException ex)
        {
            var line = ex.LineNumber is { } l ? $" at line {l + 1}" : "";
            throw new LevelDataException($"{where}: not valid JSON{line}: {FirstSentence(ex.Message)}");
        }
        catch (ArgumentException ex)
        {
            // JsonObject refuses duplicate property names.
            throw new LevelDataException($"{where}: {FirstSentence(ex.Message)} Each property may appear once per object.");
        }
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>What kind of JSON value a node is, in words, for messages.</summary>
    public static string Describe(JsonNode? node)
    {
        if (node is null) return "null";
        return node.GetValueKind() switch
        {
            JsonValueKind.String => $"the text \"{Clip(node.GetValue<string>())}\"",
            JsonValueKind.Number => $"the number {node.ToJsonString()}",
            JsonValueKind.True or JsonValueKind.False => node.ToJsonString(),
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object { }",
            _ => node.ToJsonString(),
        };
    }

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";

    public static bool IsNumber(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

    public static bool IsString(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.String;

    public static bool IsBool(JsonNode? node) => node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False;

    // Parsed numbers hold a JsonElement; the fluent builder's hold the C# value they were made from.
    public static double Number(JsonNode node)
    {
        var v = node.AsValue();
        if (v.TryGetValue(out double d)) return d;
        if (v.TryGetValue(out float f)) return f;
        if (v.TryGetValue(out int i)) return i;
        if (v.TryGetValue(out long l)) return l;
        if (v.TryGetValue(out decimal m)) return (double)m;
        return v.GetValue<JsonElement>().GetDouble();
    }

    /// <summary>The number as an int when it is a whole number in range.</summary>
    public static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        if (!IsNumber(node)) return false;
        double d = Number(node!);
        if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
        value = (int)d;
        return true;
    }

    public static string Format(double d) => d.ToString("R", CultureInfo.InvariantCulture);
}
