/*
 * Holds a level as a mutable tree of objects, components and raw JSON field values. AddChild links
 * both directions of the tree, and Path is derived from those links. Clone and CloneFor copy a
 * subtree so that changes to the copy's fields do not reach the source. Type and Plans stay empty
 * until the checker fills them.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Hush.Engine.Scenes;

// The level data as read, before it is checked and built: objects in their hierarchy with their components and the
// raw field values. Template instances are expanded into this form, so checks and building see one tree.

internal sealed class ObjectDraft
{
    public string Name = "";
    public string Tag = "";
    public int Layer;
    public bool Active = true;
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
    public List<ComponentDraft> Components = [];
    public List<ObjectDraft> Children = [];
    public ObjectDraft? Parent;

    /// <summary>
    /// Rebuilt from the parents at each call, so it follows renames: "House/Door".
    /// </summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public void AddChild(ObjectDraft child)
    {
        child.Parent = this;
        Children.Add(child);
    }

    /// <summary>
    /// Searches direct children only; the first exact, case-sensitive match wins.
    /// </summary>
    public ObjectDraft? FindChild(string name)
    {
        foreach (var c in Children)
            if (c.Name == name) return c;
        return null;
    }

    public ObjectDraft Clone()
    {
        // The shallow copy still shares both lists, so they are replaced below.
        var copy = (ObjectDraft)MemberwiseClone();
        copy.Parent = null;
        copy.Components = Components.ConvertAll(c => c.CloneFor(copy));
        copy.Children = [];
        foreach (var child in Children) copy.AddChild(child.Clone());
        return copy;
    }
}

internal sealed class ComponentDraft
{
    public required string TypeName;
    public bool Enabled = true;
    public List<FieldDraft> Fields = [];
    public required string Source;
    public required ObjectDraft Owner;

    // Filled in by the checker.
    public Type? Type;
    public List<(FieldInfo Field, ValuePlan Plan)> Plans = [];

    /// <summary>
    /// Replaces a same-named field in place, keeping its position but taking the new source.
    /// </summary>
    public void SetField(string name, JsonNode? value, string source)
    {
        for (int i = 0; i < Fields.Count; i++)
        {
            if (Fields[i].Name != name) continue;
            Fields[i] = new FieldDraft(name, value, source);
            return;
        }
        Fields.Add(new FieldDraft(name, value, source));
    }

    /// <summary>
    /// Type and Plans are not carried over, so the copy needs its own check.
    /// </summary>
    public ComponentDraft CloneFor(ObjectDraft owner) => new()
    {
        TypeName = TypeName,
        Enabled = Enabled,
        Fields = Fields.ConvertAll(f => f with { Value = f.Value?.DeepClone() }),
        Source = Source,
        Owner = owner,
    };
}

internal sealed record FieldDraft(string Name, JsonNode? Value, string Source);
