using System.Reflection;
using Hush.Engine.Core;

namespace Hush.Game.Persistence;

/// <summary>
/// Reaches a component kind by its class name and one int or bool field of it, and calls an operation by name. The
/// save manager uses it for puzzle blocks and trigger volumes, so that it follows those classes as they are.
/// </summary>
internal sealed class NamedComponent(string typeName, string fieldName)
{
    private readonly Dictionary<Type, FieldInfo?> _fields = [];

    public string TypeName { get; } = typeName;

    /// <summary>The first component on <paramref name="obj"/> whose class is named <see cref="TypeName"/>, or null.</summary>
    public Component? Find(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i].GetType().Name == TypeName && Field(components[i].GetType()) is not null) return components[i];
        return null;
    }

    public int GetInt(Component c) => Field(c.GetType())?.GetValue(c) is int v ? v : 0;

    public bool GetBool(Component c) => Field(c.GetType())?.GetValue(c) is true;

    public void Set(Component c, object value) => Field(c.GetType())?.SetValue(c, value);

    public static void Call(Component c, string operation) => OperationInvoker.Find(c.GetType(), operation)?.Invoke(c, null);

    private FieldInfo? Field(Type type)
    {
        if (_fields.TryGetValue(type, out var field)) return field;
        field = type.GetField(fieldName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (field is not null && field.FieldType != typeof(int) && field.FieldType != typeof(bool)) field = null;
        return _fields[type] = field;
    }
}
