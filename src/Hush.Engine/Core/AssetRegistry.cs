namespace Hush.Engine.Core;

/// <summary>
/// Finds assets (sound clips, animation clips, templates, materials) by name for the level data and the game.
/// Each asset type has one resolver, registered by the service that owns that type.
/// </summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<Type, Func<string, object?>> _resolvers = [];
    private readonly Dictionary<Type, Func<IEnumerable<string>>> _names = [];

    /// <summary>Registers how assets of type <typeparamref name="T"/> are found by name; replaces an earlier resolver.</summary>
    /// <param name="resolver">Finds an asset by name, or gives null.</param>
    /// <param name="names">Lists the names there are, so a misspelt name can be answered with the nearest ones.</param>
    public void AddResolver<T>(Func<string, T?> resolver, Func<IEnumerable<string>>? names = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(resolver);
        _resolvers[typeof(T)] = resolver;
        if (names is null) _names.Remove(typeof(T));
        else _names[typeof(T)] = names;
    }

    /// <summary>The names of the assets of <paramref name="type"/> (or the base type that has a resolver); empty when its resolver lists none.</summary>
    public IEnumerable<string> Names(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (_resolvers.ContainsKey(t)) return _names.TryGetValue(t, out var names) ? names() : [];
        return [];
    }

    /// <summary>Whether assets of <paramref name="type"/> (or a base type of it that has a resolver) can be found by name.</summary>
    public bool CanResolve(Type type) => FindResolver(type) is not null;

    /// <summary>The asset of <paramref name="type"/> named <paramref name="name"/>, or null when there is none.</summary>
    public object? Resolve(Type type, string name)
    {
        var resolver = FindResolver(type);
        var asset = resolver?.Invoke(name);
        return asset is not null && type.IsInstanceOfType(asset) ? asset : null;
    }

    /// <summary>The asset of type <typeparamref name="T"/> named <paramref name="name"/>, or null.</summary>
    public T? Get<T>(string name) where T : class => Resolve(typeof(T), name) as T;

    private Func<string, object?>? FindResolver(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (_resolvers.TryGetValue(t, out var r)) return r;
        return null;
    }
}
