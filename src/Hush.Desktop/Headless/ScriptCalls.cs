/*
 * Resolves a script line's component name, operation name and optional text argument to a live
 * component and a method, then invokes it. HeadlessSession calls Make once a frame has run, for
 * the calls due in that frame. FirstActive picks the target, and TryBind picks an overload with
 * TryConvert's help; a call that cannot be resolved is logged as an error, and an exception from
 * the operation goes to app.Faults.
 */
using System.Globalization;
using System.Reflection;
using Hush.Engine.Core;
using Hush.Engine.Input;

namespace Hush.Desktop.Headless;

/// <summary>
/// Makes a scripted call ("200 call Door.InteractDoor 1") as a designer event would: the public operation of the first
/// active component of that kind in the active scene. A call that cannot be made logs why and the run goes on.
/// </summary>
internal static class ScriptCalls
{
    public static void Make(Application app, ScriptCall call)
    {
        var what = $"Scripted call {call.Component}.{call.Operation}{(call.Argument is null ? "" : " " + call.Argument)} in frame {call.Frame}";
        var type = app.Scenes.Types.Find(call.Component, out var problem);
        if (type is null)
        {
            app.Log.Error($"{what}: {problem}.");
            return;
        }
        var scene = app.ActiveScene;
        var target = scene is null ? null : FirstActive(scene, type);
        if (target is null)
        {
            app.Log.Error($"{what}: no active {call.Component} in scene '{scene?.Name}'.");
            return;
        }
        if (!TryBind(target, call, out var invoker, out var argument, out problem))
        {
            app.Log.Error($"{what}: {problem}.");
            return;
        }
        // Written before the invocation, so the call precedes whatever the operation itself traces
        // and is recorded even when the operation throws.
        app.Trace.Write("call",
            new TraceField("component", call.Component),
            new TraceField("operation", call.Operation),
            new TraceField("argument", call.Argument),
            new TraceField("object", target.Object.Path));
        try
        {
            invoker!.Invoke(target, argument);
        }
        catch (Exception ex)
        {
            app.Faults.Report(target, "scripted call", ex, call.Operation);
        }
    }

    /// <summary>
    /// Takes the first match in the order of the scene's objects, then of each object's components.
    /// Components of a derived type match too; null means there was no match.
    /// </summary>
    private static Component? FirstActive(Scene scene, Type type)
    {
        foreach (var obj in scene.Objects)
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
            foreach (var c in obj.Components)
                if (type.IsInstanceOfType(c) && Component.Exists(c)) return c;
        }
        return null;
    }

    private static bool TryBind(Component target, ScriptCall call, out OperationInvoker? invoker, out object? argument, out string? problem)
    {
        invoker = null;
        argument = null;
        problem = null;
        var type = target.GetType();
        // Searches the target's runtime type, so operations added by a derived class are found.
        // IsSpecialName keeps out property and event accessors.
        var methods = Array.FindAll(type.GetMethods(BindingFlags.Instance | BindingFlags.Public), m => m.Name == call.Operation && !m.IsSpecialName);
        if (methods.Length == 0)
        {
            problem = $"{type.Name} has no public operation '{call.Operation}'";
            return false;
        }
        // The first fitting overload in reflection order wins. Without an argument it must have no
        // parameters or only defaulted ones; with one it must have exactly one parameter that the
        // text converts to. For "1", an int parameter fits, but a bool one does not, since
        // bool.TryParse rejects it.
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (call.Argument is null)
            {
                if (ps.Length == 0 || Array.TrueForAll(ps, p => p.HasDefaultValue))
                {
                    invoker = OperationInvoker.Find(type, call.Operation);
                    return invoker is not null;
                }
                continue;
            }
            if (ps.Length != 1 || !TryConvert(ps[0].ParameterType, call.Argument, target, out argument)) continue;
            invoker = OperationInvoker.Find(type, call.Operation, ps[0].ParameterType);
            return invoker is not null;
        }
        problem = call.Argument is null
            ? $"{type.Name}.{call.Operation} needs an argument"
            : $"'{call.Argument}' fits no overload of {type.Name}.{call.Operation}";
        return false;
    }

    /// <summary>
    /// A null value means no fit, so an object path that finds nothing rejects the overload just as
    /// unparsable text does. Numbers are read in the invariant culture: "0.5" fits float on every
    /// machine but never int.
    /// </summary>
    private static bool TryConvert(Type type, string text, Component target, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out int i)) value = i;
        else if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out float f)) value = f;
        else if (type == typeof(bool) && bool.TryParse(text, out bool b)) value = b;
        else if (type == typeof(string) || type == typeof(object)) value = text;
        else if (type == typeof(SceneObject)) value = target.Scene.FindPath(text);
        else if (typeof(Component).IsAssignableFrom(type)) value = target.Scene.FindPath(text)?.GetComponent(type);
        return value is not null;
    }
}
