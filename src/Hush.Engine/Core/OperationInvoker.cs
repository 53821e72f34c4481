using System.Collections.Concurrent;
using System.Reflection;

namespace Hush.Engine.Core;

/// <summary>
/// A public operation of a component type found by name, with no parameter or one, cached per type and name.
/// Used by designer events, named messages and delayed calls.
/// </summary>
public sealed class OperationInvoker
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), OperationInvoker?> s_cache = new();
    private readonly MethodInfo _method;
    private readonly ParameterInfo[] _parameters;
    private Delegate? _typedCall;
    // Calls without arguments go through a delegate made here: reflection's own invoke allocates on its first calls.
    private readonly Action<Component>? _plainCall;

    private OperationInvoker(MethodInfo method)
    {
        _method = method;
        var parameters = _parameters = method.GetParameters();
        ParameterType = parameters.Length == 1 ? parameters[0].ParameterType : null;
        Name = method.Name;
        if (parameters.Length == 0 && method.ReturnType == typeof(void) && method.DeclaringType is { ContainsGenericParameters: false } declaring
            && typeof(Component).IsAssignableFrom(declaring))
        {
            _plainCall = (Action<Component>)typeof(OperationInvoker).GetMethod(nameof(PlainCall), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(declaring).Invoke(null, [method])!;
        }
    }

    /// <summary>The operation's name.</summary>
    public string Name { get; }

    /// <summary>The parameter's type, or null when the operation takes none.</summary>
    public Type? ParameterType { get; }

    /// <summary>
    /// Finds the operation <paramref name="name"/> on <paramref name="type"/>: with no parameter when
    /// <paramref name="argumentType"/> is null, otherwise with one parameter that accepts it. Private operations are
    /// found too, since a component's own delayed calls may name them. Null when there is none.
    /// </summary>
    public static OperationInvoker? Find(Type type, string name, Type? argumentType = null) =>
        s_cache.GetOrAdd((type, name, argumentType), static key => Resolve(key.Item1, key.Item2, key.Item3));

    /// <summary>Finds an operation by name that takes no parameter or exactly one, whichever exists (no-parameter first).</summary>
    public static OperationInvoker? FindAny(Type type, string name) =>
        s_anyCache.GetOrAdd((type, name), static key => ResolveAny(key.Item1, key.Item2));

    private static readonly ConcurrentDictionary<(Type, string), OperationInvoker?> s_anyCache = new();

    private static OperationInvoker? ResolveAny(Type type, string name)
    {
        var none = Find(type, name);
        if (none is not null) return none;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length == 1 && IsSupported(m.GetParameters()[0].ParameterType))
                    return Find(type, name, m.GetParameters()[0].ParameterType);
        }
        return null;
    }

    private static bool IsSupported(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(string) || t == typeof(bool) ||
        t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);

    private static OperationInvoker? Resolve(Type type, string name, Type? argumentType)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (argumentType is null && ps.Length == 0) return new OperationInvoker(m);
                if (argumentType is not null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argumentType))
                    return new OperationInvoker(m);
                // Optional parameters (e.g. a string with a default) still count as callable with fewer arguments.
                if (argumentType is null && ps.Length > 0 && Array.TrueForAll(ps, p => p.HasDefaultValue)) return new OperationInvoker(m);
            }
        }
        return null;
    }

    /// <summary>Calls the operation on <paramref name="target"/> with <paramref name="argument"/> (ignored when it takes none).</summary>
    public void Invoke(Component target, object? argument)
    {
        var ps = _parameters;
        if (ps.Length == 0)
        {
            if (_plainCall is { } call) call(target);
            else InvokeWith(target, null);
            return;
        }
        object?[]? args = null;
        if (ps.Length > 0)
        {
            args = new object?[ps.Length];
            for (int i = 0; i < ps.Length; i++) args[i] = ps[i].HasDefaultValue ? ps[i].DefaultValue : null;
            if (ParameterType is not null && (ps.Length == 1 || argument is not null)) args[0] = argument;
        }
        InvokeWith(target, args);
    }

    /// <summary>
    /// Calls the operation on <paramref name="target"/> with a typed argument. An operation whose one parameter is
    /// exactly <typeparamref name="T"/> is called through a delegate made on first use, with no boxing and no
    /// argument array; any other goes the general way.
    /// </summary>
    public void Invoke<T>(Component target, T argument)
    {
        if (_parameters.Length != 1 || _parameters[0].ParameterType != typeof(T))
        {
            Invoke(target, (object?)argument);
            return;
        }
        var call = (Action<Component, T>)(_typedCall ??= MakeTypedCall<T>());
        call(target, argument);
    }

    private Action<Component, T> MakeTypedCall<T>() =>
        (Action<Component, T>)typeof(OperationInvoker).GetMethod(nameof(TypedCall), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(_method.DeclaringType!, typeof(T)).Invoke(null, [_method])!;

    // An open delegate on the declaring type, wrapped once so callers need not know the type.
    private static Action<Component, TArg> TypedCall<TComponent, TArg>(MethodInfo method) where TComponent : Component
    {
        var call = method.CreateDelegate<Action<TComponent, TArg>>();
        return (target, value) => call((TComponent)target, value);
    }

    private static Action<Component> PlainCall<TComponent>(MethodInfo method) where TComponent : Component
    {
        var call = method.CreateDelegate<Action<TComponent>>();
        return target => call((TComponent)target);
    }

    private void InvokeWith(Component target, object?[]? args)
    {
        try
        {
            _method.Invoke(target, args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
        }
    }
}
