using System.Collections;
using System.Reflection;
using Hush.Engine.Core;

namespace Hush.Engine.Scenes;

// A checked field value, ready to be made into the real value once every object and component of the level exists.
// Checking produces plans; building turns plans into values. Nothing here can fail for a reason in the data.

internal sealed class BuildMap
{
    public readonly Dictionary<ObjectDraft, SceneObject> Objects = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<ComponentDraft, Component> Components = new(ReferenceEqualityComparer.Instance);
}

internal abstract class ValuePlan
{
    public abstract object? Build(BuildMap map);
}

/// <summary>An immutable value: a number, text, enum, vector, shared asset or template.</summary>
internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public static readonly ConstantPlan Null = new(null);

    public object? Value { get; } = value;

    public override object? Build(BuildMap map) => Value;
}

internal sealed class ObjectRefPlan(ObjectDraft target) : ValuePlan
{
    public ObjectDraft Target { get; } = target;

    public override object? Build(BuildMap map) => map.Objects[Target];
}

internal sealed class ComponentRefPlan(ComponentDraft target) : ValuePlan
{
    public ComponentDraft Target { get; } = target;

    public override object? Build(BuildMap map) => map.Components[Target];
}

internal sealed class ArrayPlan(Type elementType, ValuePlan[] items) : ValuePlan
{
    public override object? Build(BuildMap map)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Build(map), i);
        return array;
    }
}

internal sealed class ListPlan(Type listType, ValuePlan[] items) : ValuePlan
{
    public override object? Build(BuildMap map)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items) list.Add(item.Build(map));
        return list;
    }
}

/// <summary>A plain data record or struct, field by field; made fresh for every use so no two owners share one.</summary>
internal sealed class RecordPlan(Type type, List<(FieldInfo Field, ValuePlan Plan)> fields) : ValuePlan
{
    public override object? Build(BuildMap map)
    {
        var record = Activator.CreateInstance(type)!;
        foreach (var (field, plan) in fields) field.SetValue(record, plan.Build(map));
        return record;
    }
}

internal sealed class CallPlan
{
    public required ObjectDraft Target;
    public ComponentDraft? Receiver;
    public required string ComponentName;
    public OperationInvoker? Invoker;
    public ObjectOperation ObjectOperation;
    public required ValuePlan Argument;
}

internal sealed class EventPlan(List<CallPlan> calls) : ValuePlan
{
    public override object? Build(BuildMap map)
    {
        var e = new DesignerEvent();
        foreach (var c in calls)
        {
            var target = map.Objects[c.Target];
            var receiver = c.Receiver is null ? null : map.Components[c.Receiver];
            e.AddResolved(new DesignerCall(target, receiver, c.ComponentName, c.Invoker, c.ObjectOperation, c.Argument.Build(map)));
        }
        return e;
    }
}
