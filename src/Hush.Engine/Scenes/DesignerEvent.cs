using Hush.Engine.Core;

namespace Hush.Engine.Scenes;

/// <summary>
/// A designer event: a list of calls set in the level data (target object, component kind, operation, optional
/// argument) that a component fires with <see cref="Invoke"/>. Declare it as a public field of a component.
/// </summary>
/// <remarks>
/// Level data: <c>"onUnlock": [ { "target": "House/Lamp", "component": "Lamp", "operation": "TurnOn", "argument": 1 } ]</c>.
/// "target" is a short path ("." or omitted for the component's own object); the component kind "SceneObject" calls
/// the object itself ("SetActive" with true or false, "Destroy" now or after a number of seconds). Targets are found when the level loads; a target
/// destroyed since then is skipped. Calls run in order, at once, on the main loop; a call may destroy objects or load
/// scenes, since destruction and scene switches are deferred. A call that throws is logged through the application's
/// <see cref="FaultGuard"/> and the calls after it still run.
/// </remarks>
[Serializable]
public sealed class DesignerEvent
{
    private List<DesignerCall> _calls = [];

    /// <summary>How many calls the event makes.</summary>
    public int Count => _calls.Count;

    /// <summary>The calls in order.</summary>
    public IReadOnlyList<DesignerCall> Calls => _calls;

    /// <summary>Adds a call of <paramref name="operation"/> on <paramref name="receiver"/>, for events set up in code.</summary>
    /// <exception cref="ArgumentException">The receiver's type has no public operation of that name taking the argument.</exception>
    public void AddCall(Component receiver, string operation, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        var invoker = OperationInvoker.Find(receiver.GetType(), operation, argument?.GetType())
            ?? throw new ArgumentException($"{receiver.GetType().Name} has no operation '{operation}' taking {(argument is null ? "no argument" : argument.GetType().Name)}.", nameof(operation));
        _calls.Add(new DesignerCall(receiver.ObjectOrNull, receiver, receiver.GetType().Name, invoker, ObjectOperation.None, argument));
    }

    internal void AddResolved(DesignerCall call) => _calls.Add(call);

    /// <summary>Makes every call in order. Receivers that no longer exist are skipped.</summary>
    public void Invoke()
    {
        var calls = _calls;
        for (int i = 0; i < calls.Count; i++) calls[i].Invoke();
    }
}

/// <summary>One call of a <see cref="DesignerEvent"/>, resolved when the level loaded.</summary>
[Serializable]
public sealed class DesignerCall
{
    private SceneObject? _target;
    private Component? _receiver;
    private string _component = "";
    private OperationInvoker? _invoker;
    private ObjectOperation _objectOperation;
    private object? _argument;

    /// <summary>For copying; use <see cref="DesignerEvent.AddCall"/> or level data.</summary>
    public DesignerCall() { }

    internal DesignerCall(SceneObject? target, Component? receiver, string component, OperationInvoker? invoker, ObjectOperation objectOperation, object? argument)
    {
        _target = target;
        _receiver = receiver;
        _component = component;
        _invoker = invoker;
        _objectOperation = objectOperation;
        _argument = argument;
    }

    /// <summary>The target object.</summary>
    public SceneObject? Target => _target;

    /// <summary>The component kind called, or "SceneObject" for the object itself.</summary>
    public string Component => _component;

    /// <summary>The operation's name.</summary>
    public string Operation => _invoker?.Name ?? _objectOperation.ToString();

    /// <summary>The argument passed, or null.</summary>
    public object? Argument => _argument;

    // A failing call is reported against its receiver and the event goes on with the next call.
    internal void Invoke()
    {
        switch (_objectOperation)
        {
            case ObjectOperation.SetActive:
                if (SceneObject.Exists(_target)) _target!.SetActive(_argument is true);
                return;
            case ObjectOperation.Destroy:
                if (SceneObject.Exists(_target)) _target!.Scene?.Destroy(_target!, _argument is float delay ? delay : 0f);
                return;
        }
        if (_invoker is null || !Hush.Engine.Core.Component.Exists(_receiver)) return;
        var faults = _receiver!.ObjectOrNull?.Scene?.App.Faults;
        if (faults is null)
        {
            _invoker.Invoke(_receiver, _argument); // not in a scene: nothing runs frames to guard
            return;
        }
        try
        {
            _invoker.Invoke(_receiver, _argument);
        }
        catch (Exception ex)
        {
            faults.Report(_receiver, "designer event call", ex, _invoker.Name);
        }
    }
}

internal enum ObjectOperation
{
    None,
    SetActive,
    Destroy,
}
