using System.Text.Json;

namespace Hush.Engine.Input;

/// <summary>Which keys and devices drive each named axis and button. Loaded from a text file so players can rebind.</summary>
public sealed class InputBindings
{
    /// <summary>Keys that hold each named button.</summary>
    public Dictionary<string, List<int>> Buttons { get; } = new(StringComparer.Ordinal);

    /// <summary>Key pairs (negative, positive) that drive each named axis.</summary>
    public Dictionary<string, List<(int Negative, int Positive)>> KeyAxes { get; } = new(StringComparer.Ordinal);

    /// <summary>Mouse-driven axes: the name, which mouse axis (0 x, 1 y) and the factor per pixel.</summary>
    public Dictionary<string, (int MouseAxis, float Scale)> MouseAxes { get; } = new(StringComparer.Ordinal);

    /// <summary>The game's default bindings.</summary>
    public static InputBindings CreateDefault()
    {
        var b = new InputBindings();
        b.KeyAxes["Horizontal"] = [(KeyCode.A, KeyCode.D), (KeyCode.LeftArrow, KeyCode.RightArrow)];
        b.KeyAxes["Vertical"] = [(KeyCode.S, KeyCode.W), (KeyCode.DownArrow, KeyCode.UpArrow)];
        b.MouseAxes["Mouse X"] = (0, 0.1f);
        b.MouseAxes["Mouse Y"] = (1, 0.1f);
        b.Buttons["Jump"] = [KeyCode.Space];
        b.Buttons["Crouch"] = [KeyCode.C];
        b.Buttons["Drop"] = [KeyCode.G];
        b.Buttons["Unhide"] = [KeyCode.E];
        b.Buttons["Interact"] = [KeyCode.E];
        b.Buttons["Pause"] = [KeyCode.Escape];
        return b;
    }

    /// <summary>
    /// Reads bindings from JSON text over the defaults:
    /// <c>{ "buttons": { "Jump": ["space"] }, "axes": { "Horizontal": [["a","d"]] }, "mouse": { "Mouse X": 0.1 } }</c>.
    /// Throws <see cref="FormatException"/> naming the entry when a key name is unknown.
    /// </summary>
    public static InputBindings Parse(string json)
    {
        var b = CreateDefault();
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.TryGetProperty("buttons", out var buttons))
        {
            foreach (var p in buttons.EnumerateObject())
            {
                var keys = new List<int>();
                foreach (var k in p.Value.EnumerateArray()) keys.Add(ParseKey(k.GetString() ?? "", $"buttons.{p.Name}"));
                b.Buttons[p.Name] = keys;
            }
        }
        if (root.TryGetProperty("axes", out var axes))
        {
            foreach (var p in axes.EnumerateObject())
            {
                var pairs = new List<(int, int)>();
                foreach (var pair in p.Value.EnumerateArray())
                {
                    if (pair.GetArrayLength() != 2) throw new FormatException($"axes.{p.Name}: each entry is a pair [negative, positive].");
                    pairs.Add((ParseKey(pair[0].GetString() ?? "", $"axes.{p.Name}"), ParseKey(pair[1].GetString() ?? "", $"axes.{p.Name}")));
                }
                b.KeyAxes[p.Name] = pairs;
            }
        }
        if (root.TryGetProperty("mouse", out var mouse))
        {
            foreach (var p in mouse.EnumerateObject())
            {
                int axis = b.MouseAxes.TryGetValue(p.Name, out var old) ? old.MouseAxis : (p.Name.EndsWith('Y') ? 1 : 0);
                // A scale beyond any sensible one (or not finite) would spin the view out of all use.
                if (!p.Value.TryGetSingle(out float scale) || !float.IsFinite(scale) || MathF.Abs(scale) > 1000f)
                    throw new FormatException($"mouse.{p.Name}: the scale is a number from -1000 to 1000, such as 0.1.");
                b.MouseAxes[p.Name] = (axis, scale);
            }
        }
        return b;
    }

    private static int ParseKey(string name, string where)
    {
        int code = KeyCode.Parse(name);
        if (code < 0) throw new FormatException($"{where}: unknown key '{name}'. Use a letter, a digit, a key code or a name such as space, leftshift, escape, up, mouse0.");
        return code;
    }
}
