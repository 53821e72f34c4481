using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Hush.Engine.Scenes;

namespace Hush.Engine.Rendering;

/// <summary>
/// How level data writes rendering values: a <see cref="Color"/> is <c>[r, g, b]</c> or <c>[r, g, b, a]</c>
/// with channels from 0 to 1, or <c>"#rrggbb"</c> / <c>"#rrggbbaa"</c>.
/// </summary>
public static class RenderingLevelData
{
#pragma warning disable CA2255 // The converter must be in place before any level loads, whichever code runs first.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => LevelValueConverters.Register(typeof(Color), static (node, _) => ParseColor(node));

    /// <summary>Reads a colour as level data writes it.</summary>
    /// <exception cref="FormatException">The value is not a colour; the message says what to write.</exception>
    public static Color ParseColor(JsonNode? node)
    {
        const string Forms = "a colour such as [1, 0.5, 0.2], [1, 0.5, 0.2, 1] or \"#ff8033\"";
        if (node is JsonArray array && array.Count is 3 or 4)
        {
            Span<float> c = stackalloc float[4];
            c[3] = 1f;
            for (int i = 0; i < array.Count; i++)
            {
                if (array[i] is not JsonValue value || !value.TryGetValue(out double d))
                    throw new FormatException($"expected {Forms}; channel {i + 1} is not a number");
                if (d is < 0 or > 16)
                    throw new FormatException($"expected {Forms}; channel {i + 1} is {d.ToString(CultureInfo.InvariantCulture)}, channels run from 0 to 1");
                c[i] = (float)d;
            }
            return new Color(c[0], c[1], c[2], c[3]);
        }
        if (node is JsonValue text && text.TryGetValue(out string? s) && s.StartsWith('#') && s.Length is 7 or 9
            && uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb))
        {
            if (s.Length == 7)
                rgb = rgb << 8 | 0xFF;
            return new Color((rgb >> 24 & 0xFF) / 255f, (rgb >> 16 & 0xFF) / 255f, (rgb >> 8 & 0xFF) / 255f, (rgb & 0xFF) / 255f);
        }
        throw new FormatException($"expected {Forms}, found {node?.ToJsonString() ?? "null"}");
    }
}
