// Layers and layer masks: 32 numbered layers, a mask holds one bit per layer.
// The fixed numbers below are relied on by game code; the rest are named in content/layers.json.

namespace Hush.Engine.Physics;

/// <summary>The layer numbers the game relies on by value.</summary>
public static class Layers
{
    /// <summary>The number of layers; valid layer numbers are 0 to 31.</summary>
    public const int Count = 32;

    /// <summary>Layer 0, "Default".</summary>
    public const int Default = 0;

    /// <summary>Layer 2, "Ignore Raycast": objects on it are skipped by queries that use the default set.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Layer 8, "Interact": objects the interaction ray can find.</summary>
    public const int Interact = 8;

    /// <summary>Layer 10, "Item": a held item, drawn by the hand camera.</summary>
    public const int Item = 10;

    /// <summary>Throws when <paramref name="layer"/> is not a layer number.</summary>
    /// <param name="layer">The number to check.</param>
    /// <param name="paramName">The argument's name for the exception.</param>
    public static void Validate(int layer, string paramName)
    {
        if ((uint)layer >= Count)
        {
            throw new ArgumentOutOfRangeException(paramName, layer, "A layer is a number from 0 to 31.");
        }
    }
}

/// <summary>A set of layers, one bit per layer number.</summary>
/// <param name="Bits">Bit n set means layer n is in the set.</param>
public readonly record struct LayerMask(uint Bits)
{
    /// <summary>Every layer.</summary>
    public static LayerMask Everything => new(uint.MaxValue);

    /// <summary>No layer.</summary>
    public static LayerMask Nothing => new(0);

    /// <summary>The default set that queries use: every layer but "Ignore Raycast".</summary>
    public static LayerMask DefaultQuery => new(~(1u << Layers.IgnoreRaycast));

    /// <summary>A mask holding exactly the given layers.</summary>
    /// <param name="layers">Layer numbers, each 0 to 31.</param>
    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        uint bits = 0;
        foreach (var layer in layers)
        {
            Layers.Validate(layer, nameof(layers));
            bits |= 1u << layer;
        }
        return new LayerMask(bits);
    }

    /// <summary>Whether the set holds <paramref name="layer"/>; numbers outside 0..31 are never held.</summary>
    /// <param name="layer">A layer number.</param>
    public bool Contains(int layer) => (uint)layer < Layers.Count && (Bits & (1u << layer)) != 0;

    /// <summary>This set with <paramref name="layer"/> added.</summary>
    /// <param name="layer">A layer number, 0 to 31.</param>
    public LayerMask With(int layer)
    {
        Layers.Validate(layer, nameof(layer));
        return new LayerMask(Bits | (1u << layer));
    }

    /// <summary>This set without <paramref name="layer"/>.</summary>
    /// <param name="layer">A layer number, 0 to 31.</param>
    public LayerMask Without(int layer)
    {
        Layers.Validate(layer, nameof(layer));
        return new LayerMask(Bits & ~(1u << layer));
    }

    /// <summary>The mask as the signed 32-bit value that level data stores.</summary>
    public int Value => unchecked((int)Bits);

    /// <summary>A mask from the signed 32-bit value that level data stores.</summary>
    /// <param name="value">The stored value; -1 is every layer.</param>
    public static LayerMask FromValue(int value) => new(unchecked((uint)value));
}
