using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Hush.Engine.Scenes;

/// <summary>
/// Describes a scene in C# for test fixtures. It writes the same tree a scene file holds, so building it runs every
/// check a file gets: <c>app.Scenes.Build(new SceneBuilder("Test").Object("House", h => h.Child("Door1", d => d.Component("Door", c => c.Set("speed", 2f)))))</c>.
/// Field values are numbers, text, bools, enums, vectors, lists, paths as text ("House/Door1", "./Hand",
/// "House/Door1#Door"), <c>Call</c> lists for designer events and <see cref="Template"/> for template assets.
/// </summary>
public sealed class SceneBuilder
{
    private readonly JsonArray _objects = [];

    /// <summary>Starts an empty scene named <paramref name="name"/>.</summary>
    public SceneBuilder(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>Adds a root object.</summary>
    public SceneBuilder Object(string name, Action<ObjectBuilder>? build = null)
    {
        var o = new ObjectBuilder(new JsonObject { ["name"] = name });
        build?.Invoke(o);
        _objects.Add(o.Node);
        return this;
    }

    /// <summary>Adds a root object that is an instance of a template from the content folder.</summary>
    public SceneBuilder Instance(string template, Action<ObjectBuilder>? build = null)
    {
        var o = new ObjectBuilder(new JsonObject { ["template"] = template });
        build?.Invoke(o);
        _objects.Add(o.Node);
        return this;
    }

    /// <summary>The scene as level-data text, as a file would hold it.</summary>
    public string ToJson() => ToNode().ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });

    internal JsonObject ToNode() => new() { ["objects"] = _objects.DeepClone() };

    internal List<ObjectDraft> ToDrafts(LevelReader reader, string where) => reader.ReadScene(ToNode(), where);

    /// <summary>A designer event call for <see cref="ComponentBuilder.Set"/>: a list of these is an event's value.</summary>
    public static JsonObject Call(string target, string component, string operation) =>
        new() { ["target"] = target, ["component"] = component, ["operation"] = operation };

    /// <summary>A designer event call with an argument.</summary>
    public static JsonObject Call(string target, string component, string operation, object? argument) =>
        new() { ["target"] = target, ["component"] = component, ["operation"] = operation, ["argument"] = ToNode(argument) };

    /// <summary>A reference to a template asset, for a field that holds an object to spawn.</summary>
    public static JsonObject Template(string name) => new() { ["template"] = name };

    /// <summary>Turns a C# value into its level-data form.</summary>
    public static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        JsonNode n => n.DeepClone(),
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        float f => JsonValue.Create(f),
        double d => JsonValue.Create(d),
        Enum e => JsonValue.Create(e.ToString()),
        Vector2 v => new JsonArray(v.X, v.Y),
        Vector3 v => new JsonArray(v.X, v.Y, v.Z),
        Vector4 v => new JsonArray(v.X, v.Y, v.Z, v.W),
        IDictionary<string, object?> map => ToObject(map),
        IEnumerable list => ToArray(list),
        _ => throw new ArgumentException($"{value.GetType().Name} has no level-data form; use numbers, text, bools, enums, vectors, lists or dictionaries.", nameof(value)),
    };

    private static JsonObject ToObject(IDictionary<string, object?> map)
    {
        var o = new JsonObject();
        foreach (var (k, v) in map) o[k] = ToNode(v);
        return o;
    }

    private static JsonArray ToArray(IEnumerable list)
    {
        var a = new JsonArray();
        foreach (var item in list) a.Add(ToNode(item));
        return a;
    }
}

/// <summary>Describes one object of a <see cref="SceneBuilder"/>.</summary>
public sealed class ObjectBuilder
{
    internal ObjectBuilder(JsonObject node) => Node = node;

    internal JsonObject Node { get; }

    /// <summary>Sets the name (for a template instance: renames it).</summary>
    public ObjectBuilder Name(string name) { Node["name"] = name; return this; }

    /// <summary>Sets the tag.</summary>
    public ObjectBuilder Tag(string tag) { Node["tag"] = tag; return this; }

    /// <summary>Sets the layer by number.</summary>
    public ObjectBuilder Layer(int layer) { Node["layer"] = layer; return this; }

    /// <summary>Sets the layer by name.</summary>
    public ObjectBuilder Layer(string layer) { Node["layer"] = layer; return this; }

    /// <summary>Sets the object's own active flag.</summary>
    public ObjectBuilder Active(bool active) { Node["active"] = active; return this; }

    /// <summary>Sets the local position.</summary>
    public ObjectBuilder Position(float x, float y, float z) { Node["position"] = new JsonArray(x, y, z); return this; }

    /// <summary>Sets the local rotation as Euler angles in degrees.</summary>
    public ObjectBuilder Rotation(float x, float y, float z) { Node["rotation"] = new JsonArray(x, y, z); return this; }

    /// <summary>Sets the local scale.</summary>
    public ObjectBuilder Scale(float x, float y, float z) { Node["scale"] = new JsonArray(x, y, z); return this; }

    /// <summary>Adds a component by its type name.</summary>
    public ObjectBuilder Component(string type, Action<ComponentBuilder>? build = null)
    {
        var c = new ComponentBuilder(new JsonObject { ["type"] = type });
        build?.Invoke(c);
        List("components").Add(c.Node);
        return this;
    }

    /// <summary>Adds a component of type <typeparamref name="T"/> (its class name must be registered).</summary>
    public ObjectBuilder Component<T>(Action<ComponentBuilder>? build = null) where T : Core.Component => Component(typeof(T).Name, build);

    /// <summary>Adds a child object.</summary>
    public ObjectBuilder Child(string name, Action<ObjectBuilder>? build = null)
    {
        var o = new ObjectBuilder(new JsonObject { ["name"] = name });
        build?.Invoke(o);
        List("children").Add(o.Node);
        return this;
    }

    /// <summary>Adds a child that is an instance of a template.</summary>
    public ObjectBuilder Instance(string template, Action<ObjectBuilder>? build = null)
    {
        var o = new ObjectBuilder(new JsonObject { ["template"] = template });
        build?.Invoke(o);
        List("children").Add(o.Node);
        return this;
    }

    /// <summary>On a template instance: overrides "Child/Component.field" or "Child/@active" with a value.</summary>
    public ObjectBuilder Override(string key, object? value)
    {
        if (Node["overrides"] is not JsonObject map) Node["overrides"] = map = [];
        map[key] = SceneBuilder.ToNode(value);
        return this;
    }

    private JsonArray List(string key)
    {
        if (Node[key] is not JsonArray list) Node[key] = list = [];
        return list;
    }
}

/// <summary>Describes one component of an <see cref="ObjectBuilder"/>.</summary>
public sealed class ComponentBuilder
{
    internal ComponentBuilder(JsonObject node) => Node = node;

    internal JsonObject Node { get; }

    /// <summary>Sets the enabled flag.</summary>
    public ComponentBuilder Enabled(bool enabled) { Node["enabled"] = enabled; return this; }

    /// <summary>Sets a field by name; see <see cref="SceneBuilder.ToNode(object)"/> for the values allowed.</summary>
    public ComponentBuilder Set(string field, object? value)
    {
        if (Node["fields"] is not JsonObject fields) Node["fields"] = fields = [];
        fields[field] = SceneBuilder.ToNode(value);
        return this;
    }
}
