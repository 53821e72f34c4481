/*
 * Turns the JSON form of a layer mask into a LayerMask by the node's shape: null gives the empty
 * mask, a bare number is the raw bits, and a string or each list entry goes through Layer to
 * become one bit. Any other shape throws a FormatException.
 */
using System.Text.Json.Nodes;
using Hush.Engine.Physics;

namespace Hush.Engine.Scenes;

/// <summary>Level-data form of a layer mask: a number of bits, one layer name, or a list of layer names and numbers.</summary>
internal static class LayerMaskConverter
{
    public static object? Convert(JsonNode? value, LayerNames layers)
    {
        switch (value)
        {
            case null:
                return LayerMask.Nothing;
            case JsonArray list:
                {
                    uint bits = 0;
                    // A number in a list is a layer index, not bits: [8] sets bit 8 (256), while a
                    // bare 8 sets bit 3. Repeated layers merge.
                    foreach (var item in list) bits |= 1u << Layer(item, layers);
                    return new LayerMask(bits);
                }
            case JsonValue v when v.TryGetValue(out string? name):
                return new LayerMask(1u << Layer(v, layers));
            case JsonValue v when v.TryGetValue(out long number) && number is >= 0 and <= uint.MaxValue:
                return new LayerMask((uint)number);
            default:
                throw new FormatException("a layer mask is a number of bits, a layer name, or a list such as [\"Default\", \"Interact\"].");
        }
    }

    private static int Layer(JsonNode? item, LayerNames layers)
    {
        // The range matters because C# wraps shift counts at 32, so layer 32 would silently become
        // layer 0.
        if (item is JsonValue v && v.TryGetValue(out long n) && n is >= 0 and < 32) return (int)n;
        if (item is JsonValue s && s.TryGetValue(out string? name))
        {
            int found = layers.Find(name);
            if (found >= 0) return found;
            throw new FormatException($"unknown layer '{name}'; known layers: {string.Join(", ", layers.Names)}.");
        }
        throw new FormatException("each layer of a mask is a layer name or a number from 0 to 31.");
    }
}
