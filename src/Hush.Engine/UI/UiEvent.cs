using Hush.Engine.Core;

namespace Hush.Engine.UI;

/// <summary>One designer call: an operation of a component by name, with an optional argument.</summary>
public sealed class UiCall
{
    /// <summary>The component called.</summary>
    public Component? target;

    /// <summary>The operation's name.</summary>
    public string operation = "";

    /// <summary>The argument (an int, float, string, bool, object or component), or null for none.</summary>
    public object? argument;
}

/// <summary>
/// What a control does when used: the designer's calls (level data) and listeners added by code, called in that order.
/// </summary>
/// <remarks>
/// Listeners are snapshotted before calling, so a listener may add or remove listeners; calls whose target is destroyed
/// or disabled are skipped. An operation the target lacks is logged once and skipped.
/// </remarks>
public sealed class UiEvent
{
    /// <summary>The designer's calls.</summary>
    public List<UiCall> calls = [];

    private Action[] _listeners = [];
    private HashSet<UiCall>? _warned;

    /// <summary>Adds a listener called after the designer's calls.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes a listener added before.</summary>
    public void RemoveListener(Action listener) => _listeners = Array.FindAll(_listeners, l => l != listener);

    /// <summary>Makes the calls, then calls the listeners.</summary>
    public void Invoke(Log? log = null)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (call.target is not { IsActiveAndEnabled: true } target) continue;
            var type = target.GetType();
            var invoker = call.argument is null
                ? OperationInvoker.FindAny(type, call.operation)
                : OperationInvoker.Find(type, call.operation, call.argument.GetType());
            if (invoker is null)
            {
                if ((_warned ??= []).Add(call)) log?.Warning($"{type.Name} on '{target.Object.Path}' has no operation '{call.operation}' for this control.");
                continue;
            }
            invoker.Invoke(target, call.argument);
        }
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++) listeners[i]();
    }
}
