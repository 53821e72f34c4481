using System.Reflection;
using Hush.Engine.Core;

namespace Hush.Engine.Scenes;

/// <summary>
/// Finds component types by the names level data uses: the class name ("Door"), or the full name when two
/// assemblies have a class of the same name. The engine's own assembly is registered from the start; the host adds
/// the game's (the engine knows nothing of it), tests add their own.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly HashSet<Assembly> _assemblies = [];
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);

    /// <summary>Creates a registry that knows the engine's components.</summary>
    public ComponentTypeRegistry() => AddAssembly(typeof(Component).Assembly);

    /// <summary>Every registered component type's short name, sorted.</summary>
    public IEnumerable<string> Names
    {
        get
        {
            var names = new List<string>();
            foreach (var (name, types) in _byName)
                if (!name.Contains('.', StringComparison.Ordinal)) names.Add(name);
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    /// <summary>Registers every concrete component class of <paramref name="assembly"/>; registering twice does nothing.</summary>
    public void AddAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!_assemblies.Add(assembly)) return;
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types;
        }
        foreach (var t in types)
            if (t is not null) Add(t);
    }

    /// <summary>Registers one component class (a test fixture's, for instance).</summary>
    public void Add(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition) return;
        if (type.GetConstructor(Type.EmptyTypes) is null) return;
        AddName(type.Name, type);
        if (type.FullName is { } full) AddName(full, type);
    }

    private void AddName(string name, Type type)
    {
        if (!_byName.TryGetValue(name, out var list)) _byName[name] = list = [];
        if (!list.Contains(type)) list.Add(type);
    }

    /// <summary>
    /// The component type named <paramref name="name"/>. On failure <paramref name="problem"/> says why in words for
    /// the designer (unknown, with the nearest names, or ambiguous, with the full names to use).
    /// </summary>
    public Type? Find(string name, out string? problem)
    {
        problem = null;
        if (_byName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            var full = new List<string>();
            foreach (var t in list) full.Add(t.FullName ?? t.Name);
            problem = $"the component type name '{name}' is ambiguous; write one of {string.Join(", ", full)}";
            return null;
        }
        var near = NameSuggestions.Nearest(name, Names);
        problem = $"unknown component type '{name}'" + NameSuggestions.DidYouMean(near);
        return null;
    }

    /// <summary>The component type named <paramref name="name"/>, or null when it is unknown or ambiguous.</summary>
    public Type? Find(string name) => Find(name, out _);
}
