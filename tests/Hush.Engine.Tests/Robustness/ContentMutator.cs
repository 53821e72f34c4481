/*
 * Turns the text of a JSON content file into one damaged copy per call of Next. A call either
 * inserts malformed bytes or draws a kind from s_kinds, whose function edits a parsed tree or the
 * raw text and returns the new text, or null if the file offers it nothing. The tree kinds mostly
 * go through ReplaceValue, which picks a value, swaps it and writes the tree out. Results that a
 * JSON tree cannot hold are written as a placeholder first and exchanged in the finished text. All
 * random choices come from one generator.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hush.Tests.Robustness;

/// <summary>One mutated copy of a content file: what was done, and the bytes to write in place of the file.</summary>
internal sealed record Mutant(int Index, string File, string Kind, byte[] Bytes)
{
    public override string ToString() => $"mutant {Index}: {File}, {Kind}";
}

/// <summary>
/// Makes mutated copies of real content files the way a careless editor or a hostile one would: fields deleted,
/// values of the wrong type, numbers that cannot be used, unknown names, paths out of the content folder, duplicate
/// keys, deep nesting, truncation, empty files, invalid UTF-8 and NUL bytes. The same seed gives the same mutants.
/// </summary>
internal sealed class ContentMutator
{
    /// <summary>
    /// Comments and trailing commas are accepted so that files using them can be parsed. Tree
    /// mutants are written out again without them, while text mutants keep them.
    /// </summary>
    private static readonly JsonDocumentOptions s_read = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Null means that the kind found nothing to change; an empty string is a valid result. The
    /// text kinds return a string for any text that parses, which is what guarantees that the loop
    /// in Next ends.
    /// </summary>
    private delegate string? Mutation(ContentMutator m, JsonNode root, string text);

    // Each kind edits the parsed tree (null when the file offers nothing for it: another kind is drawn) or the text.
    private static readonly (string Kind, Mutation Apply)[] s_kinds =
    [
        ("delete a property", (m, root, _) => m.DeleteProperty(root)),
        ("wrong type", (m, root, _) => m.ReplaceValue(root, m.WrongType)),
        ("NaN as text", (m, root, _) => m.ReplaceNumber(root, _ => JsonValue.Create("NaN"))),
        ("Infinity as text", (m, root, _) => m.ReplaceNumber(root, _ => JsonValue.Create("Infinity"))),
        ("1e400", (m, root, _) => m.ReplaceNumberText(root, "1e400")),
        ("-1e400", (m, root, _) => m.ReplaceNumberText(root, "-1e400")),
        ("huge number", (m, root, _) => m.ReplaceNumberText(root, m.Pick(["1e30", "9.2e18", "-2147483649", "3.4e38", "1e9"])!)),
        ("negative number", (m, root, _) => m.ReplaceNumber(root, n => JsonValue.Create(-Math.Abs(n) - 1))),
        ("zero", (m, root, _) => m.ReplaceNumber(root, _ => JsonValue.Create(0))),
        ("unknown name", (m, root, _) => m.ReplaceString(root, s => s + "x")),
        ("traversing name", (m, root, _) => m.ReplaceString(root, _ => m.Pick(["../../../../../../etc/passwd", "/etc/passwd", "..", "templates/../../x", "C:\\x", "a\u0000b"])!)),
        ("empty name", (m, root, _) => m.ReplaceString(root, _ => "")),
        ("long text", (m, root, _) => m.ReplaceString(root, _ => new string('W', m._random.Next(100, 20_000)))),
        ("unknown component", (m, root, _) => m.ReplaceNamed(root, "type", "NoSuchComponent")),
        ("unknown operation", (m, root, _) => m.ReplaceNamed(root, "operation", "NoSuchOperation")),
        ("dangling reference", (m, root, _) => m.ReplaceString(root, s => s.Contains('/') ? "Nowhere/" + s : "./Nowhere", s => s.Contains('/') || s.StartsWith('.'))),
        ("unknown template", (m, root, _) => m.ReplaceNamed(root, "template", "NoSuchTemplate")),
        ("duplicate key", (m, root, _) => m.Duplicate(root)),
        ("deep nesting", (m, root, _) => m.ReplaceWithText(root, Nest(m._random.Next(40, 3000)))),
        ("many components", (m, root, _) => m.ManyComponents(root)),
        ("truncated", (m, _, text) => text[..m._random.Next(text.Length)]),
        ("empty file", (_, _, _) => ""),
        ("char deleted", (m, _, text) => text.Remove(m._random.Next(text.Length), 1)),
        ("char changed", (m, _, text) => Put(text, m._random.Next(text.Length), m.Pick(["{", "}", "[", "]", ",", ":", "\"", "0", "-", "e", "\\"])!)),
        ("NUL bytes", (m, _, text) => Put(text, m._random.Next(text.Length), "\0\0")),
    ];

    /// <summary>
    /// Each draw moves this generator on, so a mutant depends on the calls before it as well as on
    /// the seed. To repeat mutant 40, replay the earlier calls with the same files in the same
    /// order. Adding or reordering entries in s_kinds changes what a seed yields.
    /// </summary>
    private readonly Random _random;

    public ContentMutator(int seed) => _random = new Random(seed);

    /// <summary>The next mutant of <paramref name="file"/>, whose text is <paramref name="text"/>.</summary>
    public Mutant Next(int index, string file, string text)
    {
        // Invalid UTF-8 is a matter of bytes, not text.
        if (_random.Next(s_kinds.Length + 1) == 0)
        {
            // Reached once in 26 calls on average, as often as each of the 25 kinds is drawn
            // first. The position may be the very end, or inside a multi-byte character.
            var bytes = Encoding.UTF8.GetBytes(text).ToList();
            int at = _random.Next(bytes.Count + 1);
            bytes.InsertRange(at, Pick<byte[]>([[0xC3], [0xFF, 0xFE], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80]])!);
            return new Mutant(index, file, "invalid UTF-8", [.. bytes]);
        }
        while (true)
        {
            var (kind, apply) = s_kinds[_random.Next(s_kinds.Length)];
            // Parsed afresh on each pass because the kinds edit the tree in place. Text that is
            // not valid JSON throws here, even when a text kind was drawn.
            var root = JsonNode.Parse(text, documentOptions: s_read)!;
            // The pattern rejects only null, so the empty string of "empty file" counts as a
            // result.
            if (apply(this, root, text) is { } mutated)
                return new Mutant(index, file, kind, Encoding.UTF8.GetBytes(mutated));
        }
    }

    // ─── The tree ──────────────────────────────────────────────────────────────

    private static List<JsonNode?> Values(JsonNode root)
    {
        // The walk goes depth first and lists a value before its contents. The root itself is left
        // out, so each non-null entry has a parent through which it can be replaced; JSON nulls
        // are listed as null.
        var all = new List<JsonNode?>();
        void Walk(JsonNode? n)
        {
            if (n is JsonObject o) foreach (var (_, v) in o) { all.Add(v); Walk(v); }
            else if (n is JsonArray a) foreach (var v in a) { all.Add(v); Walk(v); }
        }
        Walk(root);
        return all;
    }

    private static List<(JsonObject Owner, string Key)> Properties(JsonNode root)
    {
        // The same walk as in Values, but it keeps owner and key, so a property whose value is
        // null can still be chosen.
        var all = new List<(JsonObject, string)>();
        void Walk(JsonNode? n)
        {
            if (n is JsonObject o) foreach (var (k, v) in o) { all.Add((o, k)); Walk(v); }
            else if (n is JsonArray a) foreach (var v in a) Walk(v);
        }
        Walk(root);
        return all;
    }

    private string? DeleteProperty(JsonNode root)
    {
        // The list is complete before anything is removed, so the tree is not changed while it is
        // being enumerated. Removing a property takes everything beneath it along.
        var properties = Properties(root);
        if (properties.Count == 0) return null;
        var (owner, key) = properties[_random.Next(properties.Count)];
        owner.Remove(key);
        return root.ToJsonString();
    }

    private string? ReplaceValue(JsonNode root, Func<JsonNode?, JsonNode?> make, Func<JsonNode?, bool>? where = null)
    {
        // A JSON null is a null reference here, with no parent to write through, so it cannot be
        // replaced. With no candidate left, Pick returns null and the caller draws another kind.
        var candidates = Values(root).Where(v => v is not null && (where is null || where(v))).ToList();
        if (Pick(candidates) is not { } old) return null;
        // A null replacement does not mean failure: assigning it below writes a JSON null.
        var replacement = make(old);
        switch (old.Parent)
        {
            case JsonObject o:
                o[old.GetPropertyName()] = replacement;
                break;
            case JsonArray a:
                a[old.GetElementIndex()] = replacement;
                break;
            default:
                return null;
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// The filter runs first, so make receives only numbers. For "negative number", 5 becomes -6, 0
    /// becomes -1 and -3 becomes -4, which is below zero in each case.
    /// </summary>
    private string? ReplaceNumber(JsonNode root, Func<double, JsonNode?> make) =>
        ReplaceValue(root, v => make(v!.GetValue<double>()), v => v!.GetValueKind() == JsonValueKind.Number);

    // Numbers no JsonValue can hold, and nesting deeper than the writer goes, are put into the text through a marker.
    private string? ReplaceNumberText(JsonNode root, string literal) =>
        ReplaceNumber(root, _ => JsonValue.Create(Marker))?.Replace(WrittenMarker, literal, StringComparison.Ordinal);

    /// <summary>
    /// Unlike ReplaceNumberText, this may replace a value of any type except null, whole objects
    /// and arrays included.
    /// </summary>
    private string? ReplaceWithText(JsonNode root, string literal) =>
        ReplaceValue(root, _ => JsonValue.Create(Marker))?.Replace(WrittenMarker, literal, StringComparison.Ordinal);

    /// <summary>
    /// The writer escapes the control characters, so the marker appears in the output exactly as
    /// WrittenMarker spells it. That form includes the quotes, so replacing it leaves a bare token:
    /// 18 becomes the quoted marker, then 1e400. The two constants must change together.
    /// </summary>
    private const string Marker = "\u0001marker\u0001";
    private const string WrittenMarker = "\"\\u0001marker\\u0001\"";

    /// <summary>
    /// Only string values are touched, not property names. The optional filter sees the old text:
    /// "dangling reference" turns "Player/Torch" into "Nowhere/Player/Torch", and ".." into
    /// "./Nowhere".
    /// </summary>
    private string? ReplaceString(JsonNode root, Func<string, string> make, Func<string, bool>? where = null) =>
        ReplaceValue(root, v => JsonValue.Create(make(v!.GetValue<string>())),
            v => v!.GetValueKind() == JsonValueKind.String && (where is null || where(v.GetValue<string>())));

    /// <summary>
    /// The parent test must come before GetPropertyName, which throws for an element of an array.
    /// </summary>
    private string? ReplaceNamed(JsonNode root, string key, string value) =>
        ReplaceValue(root, _ => JsonValue.Create(value), v => v!.GetValueKind() == JsonValueKind.String && v.Parent is JsonObject && v.GetPropertyName() == key);

    /// <summary>
    /// Each arm offers only values of another JSON type than the old one. Nulls were filtered out
    /// earlier, so the last arm serves true and false.
    /// </summary>
    private JsonNode? WrongType(JsonNode? old) => old!.GetValueKind() switch
    {
        JsonValueKind.Number => Pick<JsonNode?>([JsonValue.Create("seven"), JsonValue.Create(true), new JsonArray(), null]),
        JsonValueKind.String => Pick<JsonNode?>([JsonValue.Create(7), new JsonObject(), new JsonArray(JsonValue.Create(1)), null]),
        JsonValueKind.Array => Pick<JsonNode?>([new JsonObject(), JsonValue.Create("list"), JsonValue.Create(3)]),
        JsonValueKind.Object => Pick<JsonNode?>([new JsonArray(), JsonValue.Create("object"), JsonValue.Create(false)]),
        _ => Pick<JsonNode?>([JsonValue.Create(1), JsonValue.Create("yes")]),
    };

    private string? Duplicate(JsonNode root)
    {
        var properties = Properties(root);
        if (properties.Count == 0) return null;
        var (owner, key) = properties[_random.Next(properties.Count)];
        // A JsonObject holds a key only once, so the copy goes in under a placeholder that is
        // renamed in the text. It is cloned because a node can have only one parent.
        // {"range":4,"kind":"spot"} becomes {"range":4,"kind":"spot","range":4}.
        owner["\u0001dup\u0001"] = owner[key]?.DeepClone();
        // Serializing the key adds its quotes and escapes, so the replacement is a complete
        // property name.
        return root.ToJsonString().Replace("\"\\u0001dup\\u0001\"", JsonSerializer.Serialize(key), StringComparison.Ordinal);
    }

    /// <summary>
    /// Nest(3) gives [[[1]]]. The depths drawn, 40 to 2999, lie on both sides of the default limit
    /// of 64 in System.Text.Json.
    /// </summary>
    private static string Nest(int depth) => new string('[', depth) + "1" + new string(']', depth);

    private string? ManyComponents(JsonNode root)
    {
        // Empty lists are skipped because the first element is what gets copied.
        var lists = Properties(root).Where(p => p.Key == "components" && p.Owner[p.Key] is JsonArray { Count: > 0 }).ToList();
        if (lists.Count == 0) return null;
        var (owner, key) = lists[_random.Next(lists.Count)];
        var list = (JsonArray)owner[key]!;
        int copies = _random.Next(50, 2000);
        var first = list[0]!;
        // Each copy needs its own clone, since a node that already has a parent cannot be added
        // again.
        for (int i = 0; i < copies; i++) list.Add(first.DeepClone());
        return root.ToJsonString();
    }

    /// <summary>
    /// Replaces the character at the position with a string that may be longer: "abc" at 1 with
    /// "xy" gives "axyc". A position equal to the length appends, because Math.Min keeps the second
    /// slice in range.
    /// </summary>
    private static string Put(string text, int at, string what) => text[..at] + what + text[Math.Min(text.Length, at + 1)..];

    /// <summary>
    /// An empty list yields the default, null for the node lists, without using up a random number.
    /// </summary>
    private T? Pick<T>(List<T> items) => items.Count == 0 ? default : items[_random.Next(items.Count)];
}
