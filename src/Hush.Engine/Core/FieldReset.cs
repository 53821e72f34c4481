using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Hush.Engine.Core;

/// <summary>
/// Puts a component's designer fields back to its template's values without allocating, for a pooled spawn that is
/// reused: plain values and text are assigned, references into the spawn's own tree are pointed at the copy, arrays and
/// lists of plain values are copied into the copy's own. Other lists and records are copied afresh as a new spawn does.
/// </summary>
internal static class FieldReset
{
    private static readonly ConcurrentDictionary<Type, Action<Component, Component, Dictionary<object, object>>> s_resets = new();
    private static readonly MethodInfo s_remap = typeof(FieldReset).GetMethod(nameof(Remap), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo s_copyArray = typeof(FieldReset).GetMethod(nameof(CopyArray), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo s_copyList = typeof(FieldReset).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo s_copyAny = typeof(FieldReset).GetMethod(nameof(CopyAny), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>Gives <paramref name="target"/> the designer field values of <paramref name="source"/>, remapped through <paramref name="map"/>.</summary>
    public static void Apply(Component source, Component target, Dictionary<object, object> map) =>
        s_resets.GetOrAdd(source.GetType(), Compile)(source, target, map);

    // target.f = source.f for every designer field, in the form each field type needs.
    private static Action<Component, Component, Dictionary<object, object>> Compile(Type type)
    {
        var source = Expression.Parameter(typeof(Component), "source");
        var target = Expression.Parameter(typeof(Component), "target");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var from = Expression.Variable(type, "from");
        var to = Expression.Variable(type, "to");
        var body = new List<Expression> { Expression.Assign(from, Expression.Convert(source, type)), Expression.Assign(to, Expression.Convert(target, type)) };
        foreach (var field in ComponentTypeInfo.Get(type).Fields)
        {
            var read = Expression.Field(from, field);
            var write = Expression.Field(to, field);
            var t = field.FieldType;
            Expression value;
            if (typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t))
                value = Expression.Convert(Expression.Call(s_remap, Expression.Convert(read, typeof(object)), map), t);
            else if (t.IsArray && t.GetElementType()!.IsValueType)
                value = Expression.Convert(Expression.Call(s_copyArray, Expression.Convert(read, typeof(Array)), Expression.Convert(write, typeof(Array))), t);
            else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && t.GetGenericArguments()[0].IsValueType)
                value = Expression.Call(s_copyList.MakeGenericMethod(t.GetGenericArguments()[0]), read, write);
            else if (t.IsValueType || t == typeof(string) || !NeedsCopy(t))
                value = read;
            else
                value = Expression.Convert(Expression.Call(s_copyAny, Expression.Convert(read, typeof(object)), map), t);
            body.Add(Expression.Assign(write, value));
        }
        var block = Expression.Block([from, to], body);
        return Expression.Lambda<Action<Component, Component, Dictionary<object, object>>>(block, source, target, map).Compile();
    }

    // Values a spawn must not share with its template: collections and plain data records.
    private static bool NeedsCopy(Type t) => t.IsArray || (t.IsGenericType && typeof(System.Collections.IList).IsAssignableFrom(t)) || t.IsDefined(typeof(SerializableAttribute), false);

    private static object? Remap(object? value, Dictionary<object, object> map) =>
        value is not null && map.TryGetValue(value, out var mapped) ? mapped : value;

    private static Array? CopyArray(Array? source, Array? own)
    {
        if (source is null) return null;
        if (own is null || own.Length != source.Length || ReferenceEquals(own, source)) own = Array.CreateInstance(source.GetType().GetElementType()!, source.Length);
        Array.Copy(source, own, source.Length);
        return own;
    }

    private static List<T>? CopyList<T>(List<T>? source, List<T>? own) where T : struct
    {
        if (source is null) return null;
        if (own is null || ReferenceEquals(own, source)) own = new List<T>(source.Count);
        own.Clear();
        for (int i = 0; i < source.Count; i++) own.Add(source[i]);
        return own;
    }

    private static object? CopyAny(object? value, Dictionary<object, object> map) => Scene.CopyValue(value, map);
}
