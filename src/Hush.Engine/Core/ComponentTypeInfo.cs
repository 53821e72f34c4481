using System.Collections.Concurrent;
using System.Reflection;

namespace Hush.Engine.Core;

/// <summary>Reflection facts about a component type, gathered once per type.</summary>
public sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();
    private readonly Dictionary<string, FieldInfo> _fieldsByName;

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        HasUpdate = Overrides(type, nameof(Component.OnUpdate));
        HasFocusOrPause = Overrides(type, nameof(Component.OnFocus)) || Overrides(type, nameof(Component.OnPause));
        StartOrder = type.GetCustomAttribute<StartOrderAttribute>(inherit: true)?.Order ?? 0;
        var fields = new List<FieldInfo>();
        CollectFields(type, fields);
        Fields = fields;
        _fieldsByName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in fields) _fieldsByName[LevelName(f)] = f; // a derived type's field wins over a base one of the same name
    }

    /// <summary>The component type.</summary>
    public Type Type { get; }

    /// <summary>True when the type has a per-frame step of its own.</summary>
    public bool HasUpdate { get; }

    /// <summary>True when the type listens to focus or pause notifications.</summary>
    public bool HasFocusOrPause { get; }

    /// <summary>Where the type's start step runs among those of one frame (<see cref="StartOrderAttribute"/>).</summary>
    public int StartOrder { get; }

    /// <summary>
    /// The designer fields: public instance fields, and non-public ones marked <see cref="LevelFieldAttribute"/>,
    /// base class fields first.
    /// </summary>
    public IReadOnlyList<FieldInfo> Fields { get; }

    /// <summary>Gets the facts for a type.</summary>
    public static ComponentTypeInfo Get(Type type) => s_cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    /// <summary>The name level data uses for a designer field: the one its <see cref="LevelFieldAttribute"/> gives, else its own.</summary>
    public static string LevelName(FieldInfo field) =>
        field.GetCustomAttribute<LevelFieldAttribute>()?.Name ?? field.Name;

    /// <summary>The designer field named <paramref name="name"/> (its level-data name), or null.</summary>
    public FieldInfo? FindField(string name) => _fieldsByName.GetValueOrDefault(name);

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    internal static void CollectFields(Type type, List<FieldInfo> into)
    {
        if (type.BaseType is { } b && b != typeof(object) && b != typeof(Component)) CollectFields(b, into);
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (f.IsInitOnly || f.IsLiteral) continue;
            if (f.IsPublic || f.IsDefined(typeof(LevelFieldAttribute), false)) into.Add(f);
        }
    }
}

/// <summary>
/// Marks a non-public field as a designer field: level data may set it and template copies carry it.
/// <see cref="Name"/> gives the name level data uses, for a backing field behind a property (<c>[LevelField("size")] private Vector3 _size</c>).
/// Level data sets the field before the component's creation step, so the property's setter does not run.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LevelFieldAttribute(string? name = null) : Attribute
{
    /// <summary>The name in level data, or null for the field's own name.</summary>
    public string? Name { get; } = name;
}
