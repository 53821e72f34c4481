using System.Globalization;
using System.Text;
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

    /// <summary>
    /// Parses a file's text after <see cref="Scan"/> has checked it; every fault becomes a level-data error naming the
    /// line and column.
    /// </summary>
    public static JsonNode Parse(string text, string where)
    {
        Scan(text, where);
        return JsonNode.Parse(text, NodeOptions, DocumentOptions)
            ?? throw new LevelDataException($"{where}: the file holds only 'null'.");
    }

    /// <summary>
    /// Checks a level file before it is parsed into a tree: its size, its syntax, its nesting depth, the length of its
    /// texts, that every number is finite and within <see cref="LevelLimits.MaxNumber"/>, and that no object names a
    /// property twice (JSON allows it; level data would silently lose one of the values).
    /// </summary>
    /// <exception cref="LevelDataException">The first fault, as "<paramref name="where"/>, line L, column C: what is wrong".</exception>
    public static void Scan(string text, string where)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > LevelLimits.MaxFileChars)
            throw new LevelDataException($"{where}: the file holds {text.Length / (1024 * 1024)} MB of text; a level file holds at most {LevelLimits.MaxFileChars / (1024 * 1024)} MB.");
        if (text.Length == 0) throw new LevelDataException($"{where}: the file is empty.");
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = LevelLimits.MaxDepth,
        });
        var names = new Stack<HashSet<string>?>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        names.Push(new HashSet<string>(StringComparer.Ordinal));
                        break;
                    case JsonTokenType.StartArray:
                        names.Push(null);
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        names.Pop();
                        break;
                    case JsonTokenType.PropertyName:
                        {
                            var name = CheckedString(ref reader, bytes, where, "a property name");
                            if (names.Peek() is { } seen && !seen.Add(name))
                                throw At(bytes, reader.TokenStartIndex, where, $"the property '{name}' appears twice in one object; each property may appear once");
                            break;
                        }
                    case JsonTokenType.String:
                        CheckedString(ref reader, bytes, where, "a text");
                        break;
                    case JsonTokenType.Number:
                        if (!reader.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > LevelLimits.MaxNumber)
                            throw At(bytes, reader.TokenStartIndex, where, $"the number {Clip(Encoding.UTF8.GetString(reader.ValueSpan))} is out of range; numbers in level data lie within ±{LevelLimits.MaxNumber:0e0}");
                        break;
                }
            }
        }
        catch (JsonException ex)
        {
            long line = (ex.LineNumber ?? 0) + 1, column = (ex.BytePositionInLine ?? 0) + 1;
            throw new LevelDataException($"{where}, line {line}, column {column}: not valid JSON: {FirstSentence(ex.Message)}");
        }
    }

    private static string CheckedString(ref Utf8JsonReader reader, byte[] bytes, string where, string what)
    {
        // The raw length bounds the decoded one, so an overlong text is refused before it is copied.
        int raw = reader.HasValueSequence ? (int)reader.ValueSequence.Length : reader.ValueSpan.Length;
        if (raw > LevelLimits.MaxStringChars * 6 || (raw > LevelLimits.MaxStringChars && reader.GetString()!.Length > LevelLimits.MaxStringChars))
            throw At(bytes, reader.TokenStartIndex, where, $"{what} is longer than {LevelLimits.MaxStringChars} characters");
        var s = reader.GetString()!;
        if (s.Contains('\0'))
            throw At(bytes, reader.TokenStartIndex, where, $"{what} holds a NUL character");
        return s;
    }

    private static LevelDataException At(byte[] bytes, long index, string where, string problem)
    {
        int line = 1, column = 1;
        for (long i = 0; i < index && i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n') { line++; column = 1; }
            else column++;
        }
        return new LevelDataException($"{where}, line {line}, column {column}: {problem}.");
    }

    // System.Text.Json appends zero-based positions and a path; the message gives its own one-based line and column.
    private static string FirstSentence(string message)
    {
        foreach (var marker in (string[])[" LineNumber:", " Path:"])
        {
            int cut = message.IndexOf(marker, StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
        }
        return message.TrimEnd();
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

    internal static string Clip(string s) => s.Length <= LevelLimits.QuoteChars ? s : s[..LevelLimits.QuoteChars] + "…";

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
