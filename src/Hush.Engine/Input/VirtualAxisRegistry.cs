using Hush.Engine.Core;

namespace Hush.Engine.Input;

/// <summary>
/// A named axis published by an on-screen control. Made by the control, registered with the
/// <see cref="VirtualAxisRegistry"/>, updated while registered, and removed when the control goes away.
/// </summary>
public sealed class VirtualAxis
{
    private VirtualAxisRegistry? _registry;

    /// <summary>Makes an unregistered axis entry.</summary>
    public VirtualAxis(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>The axis name, such as "Horizontal".</summary>
    public string Name { get; }

    /// <summary>The last value given to this entry.</summary>
    public float Value { get; private set; }

    /// <summary>True while this entry is the registered one for its name.</summary>
    public bool IsRegistered => _registry is not null;

    /// <summary>Sets the value; a registered entry publishes it to the input layer, an unregistered one only keeps it.</summary>
    public void Update(float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "An axis value must be a finite number.");
        Value = value;
        _registry?.Publish(this);
    }

    internal void Attach(VirtualAxisRegistry? registry) => _registry = registry;
}

/// <summary>
/// The virtual input registry: named axes and buttons that on-screen controls publish, merged into the
/// <see cref="InputSystem"/> so "Horizontal" from an on-screen stick reads like the keyboard's (the stronger wins) and
/// a virtual button press goes down in the next frame.
/// </summary>
/// <remarks>One registry per application; get it with <see cref="Of"/>. A name holds at most one axis entry.</remarks>
public sealed class VirtualAxisRegistry
{
    private readonly Dictionary<string, VirtualAxis> _axes = new(StringComparer.Ordinal);
    private readonly InputSystem _input;
    private readonly Log? _log;

    /// <summary>Makes a registry over an input layer; refusals are written to <paramref name="log"/>.</summary>
    public VirtualAxisRegistry(InputSystem input, Log? log = null)
    {
        _input = input ?? throw new ArgumentNullException(nameof(input));
        _log = log;
    }

    /// <summary>The application's registry, made on first use.</summary>
    public static VirtualAxisRegistry Of(Application app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var registry = app.GetService<VirtualAxisRegistry>();
        if (registry is null)
        {
            registry = new VirtualAxisRegistry(app.Input, app.Log);
            app.SetService(registry);
        }
        return registry;
    }

    /// <summary>Whether an axis entry is registered under <paramref name="name"/>.</summary>
    public bool AxisExists(string name) => _axes.ContainsKey(name);

    /// <summary>
    /// Registers an axis entry and publishes its value. A second entry under a name already taken is refused (false,
    /// and a log line): the first keeps the name, and the refused entry publishes nothing.
    /// </summary>
    public bool Register(VirtualAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        if (axis.IsRegistered) return _axes.GetValueOrDefault(axis.Name) == axis;
        if (!_axes.TryAdd(axis.Name, axis))
        {
            _log?.Warning($"A virtual axis named '{axis.Name}' is already registered; remove it before registering another.");
            return false;
        }
        axis.Attach(this);
        _input.SetVirtualAxis(axis.Name, axis.Value);
        return true;
    }

    /// <summary>Makes and registers an entry under <paramref name="name"/>; null when the name is taken.</summary>
    public VirtualAxis? Register(string name)
    {
        var axis = new VirtualAxis(name);
        return Register(axis) ? axis : null;
    }

    /// <summary>Sets the value of the entry registered under <paramref name="name"/>; false when there is none.</summary>
    public bool SetAxis(string name, float value)
    {
        if (!_axes.TryGetValue(name, out var axis)) return false;
        axis.Update(value);
        return true;
    }

    /// <summary>Removes the entry registered under <paramref name="name"/>; its value leaves the input layer at once.</summary>
    public bool Remove(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_axes.Remove(name, out var axis)) return false;
        axis.Attach(null);
        _input.RemoveVirtualAxis(name);
        return true;
    }

    /// <summary>Removes <paramref name="axis"/> if it is the registered entry for its name.</summary>
    public bool Remove(VirtualAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        return _axes.GetValueOrDefault(axis.Name) == axis && Remove(axis.Name);
    }

    /// <summary>The virtual button <paramref name="name"/> went down: it reads as going down in the next frame and held until up.</summary>
    public void SetButtonDown(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _input.VirtualButtonDown(name);
    }

    /// <summary>The virtual button <paramref name="name"/> went up.</summary>
    public void SetButtonUp(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _input.VirtualButtonUp(name);
    }

    internal void Publish(VirtualAxis axis) => _input.SetVirtualAxis(axis.Name, axis.Value);
}
