using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Hush.Engine.Core;

namespace Hush.Engine.Animation;

/// <summary>
/// Reads and writes one animatable property of a component type as a few floats (channels), without boxing.
/// </summary>
public abstract class PropertyBinding
{
    /// <summary>Sets the binding's identity.</summary>
    protected PropertyBinding(Type componentType, string name, int channels)
    {
        ComponentType = componentType;
        Name = name;
        Channels = channels;
    }

    /// <summary>The component type the property belongs to.</summary>
    public Type ComponentType { get; }

    /// <summary>The property's name in clips, such as "alpha" or "color".</summary>
    public string Name { get; }

    /// <summary>How many floats the property has (1 for a float or flag, 3 for a vector, 4 for a colour).</summary>
    public int Channels { get; }

    /// <summary>True for on/off properties, which blend by switching at half weight.</summary>
    public virtual bool IsFlag => false;

    /// <summary>Reads the current value into <paramref name="values"/>.</summary>
    public abstract void Read(Component component, Span<float> values);

    /// <summary>Writes <paramref name="values"/> to the component.</summary>
    public abstract void Write(Component component, ReadOnlySpan<float> values);
}

/// <summary>
/// The table of animatable component properties, keyed by component type and property name. A service that owns a
/// component type registers its properties here (a light's intensity, a group's opacity); float, bool,
/// <see cref="Vector3"/> and <see cref="Vector4"/> public fields and properties of any component are found by name as
/// well, and so are designer settings by their level-data name (<c>"alpha"</c> binds to <c>CanvasGroup.Alpha</c>).
/// </summary>
public static class AnimatableProperties
{
    private static readonly ConcurrentDictionary<(Type, string), PropertyBinding?> s_bindings = new();

    /// <summary>Registers a float property.</summary>
    public static void Register<T>(string name, Func<T, float> get, Action<T, float> set) where T : Component =>
        s_bindings[(typeof(T), name)] = new FloatBinding<T>(name, get, set);

    /// <summary>Registers an on/off property.</summary>
    public static void Register<T>(string name, Func<T, bool> get, Action<T, bool> set) where T : Component =>
        s_bindings[(typeof(T), name)] = new FlagBinding<T>(name, get, set);

    /// <summary>Registers a three-channel property.</summary>
    public static void Register<T>(string name, Func<T, Vector3> get, Action<T, Vector3> set) where T : Component =>
        s_bindings[(typeof(T), name)] = new Vector3Binding<T>(name, get, set);

    /// <summary>Registers a four-channel property (a colour r, g, b, a).</summary>
    public static void Register<T>(string name, Func<T, Vector4> get, Action<T, Vector4> set) where T : Component =>
        s_bindings[(typeof(T), name)] = new Vector4Binding<T>(name, get, set);

    /// <summary>
    /// The binding for <paramref name="name"/> on <paramref name="type"/> (or a base type), or null when the type has no
    /// such animatable property. Found once per type and name.
    /// </summary>
    public static PropertyBinding? Find(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(name);
        return s_bindings.GetOrAdd((type, name), static key => Resolve(key.Item1, key.Item2));
    }

    private static PropertyBinding? Resolve(Type type, string name)
    {
        for (var t = type.BaseType; t is not null && t != typeof(object); t = t.BaseType)
            if (s_bindings.TryGetValue((t, name), out var inherited) && inherited is not null) return inherited;
        if (name == "enabled") return new FlagBinding<Component>(name, static c => c.Enabled, static (c, v) => c.Enabled = v);
        return FromMember(type, name);
    }

    // Builds typed accessors once; calls through them neither box nor allocate. A clip names a public field or
    // property, or a designer setting by its level-data name ("alpha", "fillAmount"): that binds to the PascalCase
    // property in front of the setting when there is one, so its setter still runs, else to the setting itself.
    private static PropertyBinding? FromMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        MemberInfo? member = (MemberInfo?)type.GetField(name, flags) ?? type.GetProperty(name, flags);
        if (member is null && ComponentTypeInfo.Get(type).FindField(name) is { } setting)
        {
            var front = type.GetProperty(char.ToUpperInvariant(name[0]) + name[1..], flags);
            member = front is { CanRead: true, CanWrite: true } && front.PropertyType == setting.FieldType ? front : setting;
        }
        Type? valueType = member switch
        {
            FieldInfo f when !f.IsInitOnly => f.FieldType,
            PropertyInfo p when p.CanRead && p.CanWrite => p.PropertyType,
            _ => null,
        };
        if (member is null || valueType is null) return null;
        var component = Expression.Parameter(typeof(Component), "c");
        var value = Expression.Parameter(valueType, "v");
        var typed = Expression.Convert(component, type);
        var access = Expression.MakeMemberAccess(typed, member);
        object getter = Expression.Lambda(typeof(Func<,>).MakeGenericType(typeof(Component), valueType), access, component).Compile();
        object setter = Expression.Lambda(typeof(Action<,>).MakeGenericType(typeof(Component), valueType), Expression.Assign(access, value), component, value).Compile();
        if (valueType == typeof(float)) return new FloatBinding<Component>(name, (Func<Component, float>)getter, (Action<Component, float>)setter, type);
        if (valueType == typeof(bool)) return new FlagBinding<Component>(name, (Func<Component, bool>)getter, (Action<Component, bool>)setter, type);
        if (valueType == typeof(Vector3)) return new Vector3Binding<Component>(name, (Func<Component, Vector3>)getter, (Action<Component, Vector3>)setter, type);
        if (valueType == typeof(Vector4)) return new Vector4Binding<Component>(name, (Func<Component, Vector4>)getter, (Action<Component, Vector4>)setter, type);
        return null;
    }

    private sealed class FloatBinding<T>(string name, Func<T, float> get, Action<T, float> set, Type? type = null)
        : PropertyBinding(type ?? typeof(T), name, 1) where T : Component
    {
        public override void Read(Component component, Span<float> values) => values[0] = get((T)component);
        public override void Write(Component component, ReadOnlySpan<float> values) => set((T)component, values[0]);
    }

    private sealed class FlagBinding<T>(string name, Func<T, bool> get, Action<T, bool> set, Type? type = null)
        : PropertyBinding(type ?? typeof(T), name, 1) where T : Component
    {
        public override bool IsFlag => true;
        public override void Read(Component component, Span<float> values) => values[0] = get((T)component) ? 1f : 0f;
        public override void Write(Component component, ReadOnlySpan<float> values)
        {
            var c = (T)component;
            bool on = values[0] >= 0.5f;
            if (get(c) != on) set(c, on);
        }
    }

    private sealed class Vector3Binding<T>(string name, Func<T, Vector3> get, Action<T, Vector3> set, Type? type = null)
        : PropertyBinding(type ?? typeof(T), name, 3) where T : Component
    {
        public override void Read(Component component, Span<float> values)
        {
            var v = get((T)component);
            values[0] = v.X; values[1] = v.Y; values[2] = v.Z;
        }

        public override void Write(Component component, ReadOnlySpan<float> values) =>
            set((T)component, new Vector3(values[0], values[1], values[2]));
    }

    private sealed class Vector4Binding<T>(string name, Func<T, Vector4> get, Action<T, Vector4> set, Type? type = null)
        : PropertyBinding(type ?? typeof(T), name, 4) where T : Component
    {
        public override void Read(Component component, Span<float> values)
        {
            var v = get((T)component);
            values[0] = v.X; values[1] = v.Y; values[2] = v.Z; values[3] = v.W;
        }

        public override void Write(Component component, ReadOnlySpan<float> values) =>
            set((T)component, new Vector4(values[0], values[1], values[2], values[3]));
    }
}
