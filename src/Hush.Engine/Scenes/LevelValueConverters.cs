using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Hush.Engine.Scenes;

/// <summary>
/// Turns a level-data value into a field value of one type, for types the loader does not know (a layer mask from
/// layer names, a colour). Throw <see cref="FormatException"/> with a short description of what is wrong and what to
/// write; the loader adds the file, object, component and field.
/// </summary>
/// <param name="value">The JSON value as written (null for JSON null).</param>
/// <param name="layers">The layer names, for values that name layers.</param>
public delegate object? LevelValueConverter(JsonNode? value, LayerNames layers);

/// <summary>
/// Converters for field types with a level-data form of their own. Register them once at start-up, before any level
/// loads (the service that owns the type does it); a registration replaces an earlier one for the same type.
/// </summary>
public static class LevelValueConverters
{
    private static readonly ConcurrentDictionary<Type, LevelValueConverter> s_converters = new()
    {
        [typeof(Hush.Engine.Physics.LayerMask)] = LayerMaskConverter.Convert,
    };

    /// <summary>Registers the converter for fields of type <paramref name="type"/>.</summary>
    public static void Register(Type type, LevelValueConverter converter)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(converter);
        s_converters[type] = converter;
    }

    /// <summary>The converter for <paramref name="type"/>, or null.</summary>
    public static LevelValueConverter? Find(Type type) => s_converters.GetValueOrDefault(type);
}
