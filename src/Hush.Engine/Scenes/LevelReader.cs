/*
 * Turns scene JSON into a tree of ObjectDraft values. ReadSceneFile and ReadSceneText parse the
 * text and hand it to ReadScene, which calls ReadObject for each root. ReadObject calls itself for
 * children and ReadTemplate for instances, and ReadTemplate reads the template's file through
 * ReadObject again. A fault ends the read with an exception, so a caller gets the whole list or
 * nothing. The template cache, expansion stack, totals and top file name live as long as the
 * reader and are not locked, so a reader serves one thread at a time; SceneLoadWork makes a new
 * one for its load.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hush.Engine.Scenes;

/// <summary>
/// Reads scene and template files into object drafts, expanding template instances with their overrides.
/// Every fault becomes a <see cref="LevelDataException"/> naming the file and the object.
/// </summary>
/// <remarks>
/// Scene file: <c>{ "objects": [ OBJECT, ... ] }</c>. Template file ("templates/NAME.json"): one OBJECT.
/// OBJECT: <c>{ "name", "tag", "layer" (number or name), "active", "position" [x,y,z], "rotation" [x,y,z] (degrees),
/// "scale" [x,y,z] or a number, "components": [ { "type", "enabled", "fields": { NAME: VALUE } } ], "children": [ ... ] }</c>,
/// or a template instance: <c>{ "template": "Bed", "name", pose..., "overrides": { "Mattress/HidePlace.hideType": "bed",
/// "Legs/@active": false } }</c>, which may also add "components" and "children".
/// </remarks>
internal sealed class LevelReader
{
    /// <summary>
    /// ReadObject refuses a key that is missing here, and it builds both the "did you mean" hint
    /// and the list in the message from this set. A new object property therefore needs an entry
    /// here as well as the code that reads it.
    /// </summary>
    private static readonly HashSet<string> s_objectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides", "plan"];
    /// <summary>
    /// The message in ReadComponent spells these three out by hand, so a change here needs the same
    /// change there.
    /// </summary>
    private static readonly HashSet<string> s_componentKeys = ["type", "enabled", "fields"];

    private readonly IContentSource _content;
    private readonly LayerNames _layers;
    /// <summary>
    /// Finished templates by exact, case-sensitive name. An entry is added only after its whole
    /// file has been read, so a template still being read is not found here.
    /// </summary>
    private readonly Dictionary<string, ObjectDraft> _templates = new(StringComparer.Ordinal);
    /// <summary>
    /// Names of the templates being read now, outermost first. ReadTemplate pushes and pops them; a
    /// name met again while it is still in the list means a cycle.
    /// </summary>
    private readonly List<string> _expanding = [];
    /// <summary>
    /// The scene named in messages about templates. It stays null until ReadScene runs, and until
    /// then At returns the bare file name.
    /// </summary>
    private string? _top;
    private int _objectCount;
    private int _componentCount;

    public LevelReader(IContentSource content, LayerNames layers)
    {
        _content = content;
        _layers = layers;
    }

    // A fault inside a template also names the scene that uses it.
    private string At(string where) => _top is null || _top == where ? where : $"{where} (used in {_top})";

    public static string ScenePath(string name) => $"scenes/{name}.json";

    public static string TemplatePath(string name) => $"templates/{name}.json";

    /// <summary>Reads the scene file at <paramref name="relativePath"/> in the content folder.</summary>
    public List<ObjectDraft> ReadSceneFile(string relativePath)
    {
        var where = _content.Describe(relativePath);
        string text;
        try
        {
            // A null text means the file is missing. I/O and access errors are translated below,
            // and other exceptions pass through as they are.
            text = _content.ReadText(relativePath) ?? throw new LevelDataException($"{At(where)}: the scene file does not exist.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException($"{At(where)}: cannot be read: {ex.Message}");
        }
        return ReadSceneText(text, where);
    }

    /// <summary>Reads scene text; <paramref name="where"/> names it in messages.</summary>
    public List<ObjectDraft> ReadSceneText(string text, string where) => ReadScene(LevelJson.Parse(text, where), where);

    /// <summary>Reads a scene already parsed (the fluent builder makes the same tree a file would give).</summary>
    public List<ObjectDraft> ReadScene(JsonNode node, string where)
    {
        // Only the first scene sets this. Templates are read through ReadObject and not through
        // here, so they leave it alone, and At can tell the template's file from the scene that
        // uses it.
        _top ??= where;
        var root = node as JsonObject
            ?? throw new LevelDataException($"{At(where)}: a scene file is an object {{ \"objects\": [ ... ] }}.");
        foreach (var (key, _) in root)
            if (key != "objects") throw new LevelDataException($"{At(where)}: unknown property '{key}'; a scene file has only \"objects\".");
        // A missing "objects", a null and a value of another kind all fail this cast and are
        // refused; an empty list is accepted and gives an empty result.
        var objects = root["objects"] as JsonArray
            ?? throw new LevelDataException($"{At(where)}: \"objects\" must be a list of objects.");
        var result = new List<ObjectDraft>();
        foreach (var item in objects) result.Add(ReadObject(item, null, where));
        return result;
    }

    /// <summary>The template named <paramref name="name"/>, read once per reader; callers clone it before changing it.</summary>
    public ObjectDraft ReadTemplate(string name, string usedWhere)
    {
        // The cache is asked first because a cached name has already passed the checks below. The
        // draft returned is the shared one: changing it without a clone would change each later
        // instance.
        if (_templates.TryGetValue(name, out var cached)) return cached;
        // The name becomes part of a file path, so it must be checked before TemplatePath uses it.
        // These early messages carry usedWhere, the place of the instance, because the template
        // has no file to name yet.
        if (ContentNames.Problem(name) is { } problem)
            throw new LevelDataException($"{usedWhere}: template '{name}': {problem}.");
        // Must run before the name is pushed. If A holds B and B holds A, the list is [A, B] when
        // A is asked for again, and the message shows A → B → A; without this test the recursion
        // would not end.
        if (_expanding.Contains(name))
            throw new LevelDataException($"{usedWhere}: template '{name}' contains itself ({string.Join(" → ", _expanding)} → {name}).");
        var path = TemplatePath(name);
        if (!_content.Exists(path))
            throw new LevelDataException($"{usedWhere}: unknown template '{name}' (no file {_content.Describe(path)}).");
        var where = _content.Describe(path);
        string text;
        try
        {
            text = _content.ReadText(path) ?? "";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException($"{At(where)}: cannot be read: {ex.Message}");
        }
        _expanding.Add(name);
        try
        {
            // LevelJson.Parse gets the finished label, but ReadObject gets the bare file name
            // because it calls At itself; passing the wrapped text would repeat "(used in ...)".
            // The null parent makes paths inside a template start at its own root.
            var draft = ReadObject(LevelJson.Parse(text, At(where)), null, where);
            _templates[name] = draft;
            return draft;
        }
        finally
        {
            // Pops on failure too. Pushes and pops nest, so the last entry is the one this call
            // added.
            _expanding.RemoveAt(_expanding.Count - 1);
        }
    }

    /// <summary>
    /// Builds one object and its subtree in a fixed order: template clone or new draft, name,
    /// properties, components, children, overrides, plan. With a parent given, the new draft is
    /// attached to it here, so the child loop below ignores the return value.
    /// </summary>
    private ObjectDraft ReadObject(JsonNode? node, ObjectDraft? parent, string where)
    {
        string parentPath = parent is null ? "" : parent.Path + "/";
        if (node is not JsonObject obj)
            throw new LevelDataException($"{At(where)}, under '{parent?.Path ?? "the scene root"}': each object is written {{ \"name\": ..., ... }}, not {LevelJson.Describe(node)}.");
        // Null both for a missing name and for one that is not text. A plain object fails in
        // either case; an instance may leave the name out and keep the template's, but a "name"
        // that is present and not text, JSON null included, is refused further down.
        string? givenName = obj["name"] is JsonNode n && LevelJson.IsString(n) ? n.GetValue<string>() : null;
        // Names the object in messages until a draft with a path exists. An unnamed instance of
        // Bed under House is called "House/Bed"; with neither name nor template it ends in "?".
        string label = parentPath + (givenName ?? (obj["template"] is JsonNode t && LevelJson.IsString(t) ? t.GetValue<string>() : "?"));

        foreach (var (key, _) in obj)
            if (!s_objectKeys.Contains(key))
                throw new LevelDataException($"{At(where)}, object '{label}': unknown property '{key}'{NameSuggestions.DidYouMean(NameSuggestions.Nearest(key, s_objectKeys))}. An object has {string.Join(", ", s_objectKeys)}.");

        ObjectDraft draft;
        // A JSON null reads as null here, so "template": null is handled as a plain object, which
        // then needs a name.
        if (obj["template"] is { } templateNode)
        {
            if (!LevelJson.IsString(templateNode))
                throw new LevelDataException($"{At(where)}, object '{label}': \"template\" is the template's name, not {LevelJson.Describe(templateNode)}.");
            var templateName = templateNode.GetValue<string>();
            var usedWhere = $"{At(where)}, object '{label}'";
            var template = ReadTemplate(templateName, usedWhere);
            // Each instance adds the template's full contents to the totals, cached or not, and
            // does so before the clone, so a level over the limit stops before the copy is made.
            Count(CountObjects(template), CountComponents(template), usedWhere);
            draft = template.Clone();
        }
        else
        {
            if (givenName is null)
                throw new LevelDataException($"{At(where)}, object '{label}': every object needs a \"name\" (text).");
            draft = new ObjectDraft();
            Count(1, 0, $"{At(where)}, object '{label}'");
        }
        // Attached before the name and the rest are read, because messages from here on use
        // draft.Path, as do the children for their own labels.
        parent?.AddChild(draft);
        if (givenName is not null) draft.Name = givenName;
        else if (obj.ContainsKey("name")) throw new LevelDataException($"{At(where)}, object '{label}': \"name\" must be text.");
        ReadObjectProperties(obj, draft, where);

        if (obj["components"] is { } components)
        {
            if (components is not JsonArray list)
                throw new LevelDataException($"{At(where)}, object '{draft.Path}': \"components\" must be a list.");
            // For an instance, draft.Components already holds the components cloned from the
            // template's root, and the listed ones are added to them rather than merged by type: 3
            // from the template and 2 listed count as 5.
            if (draft.Components.Count + list.Count > LevelLimits.MaxComponentsPerObject)
                throw new LevelDataException($"{At(where)}, object '{draft.Path}': {draft.Components.Count + list.Count} components; an object holds at most {LevelLimits.MaxComponentsPerObject}.");
            Count(0, list.Count, $"{At(where)}, object '{draft.Path}'");
            foreach (var c in list) draft.Components.Add(ReadComponent(c, draft, where));
        }
        if (obj["children"] is { } children)
        {
            if (children is not JsonArray list)
                throw new LevelDataException($"{At(where)}, object '{draft.Path}': \"children\" must be a list of objects.");
            foreach (var c in list) ReadObject(c, draft, where);
        }
        // Runs after the instance's own components and children are in place, so an override key
        // can reach those as well as the template's contents.
        if (obj["overrides"] is { } overrides)
        {
            if (obj["template"] is null)
                throw new LevelDataException($"{At(where)}, object '{draft.Path}': \"overrides\" belongs to a template instance; set the fields directly.");
            ApplyOverrides(overrides, draft, where);
        }
        // ContainsKey lets "plan": null through to FloorPlan.Read, while a null "components",
        // "children" or "overrides" counts as absent. The plan comes last, so this object's
        // overrides have already run and cannot target what the plan adds.
        if (obj.ContainsKey("plan"))
        {
            var at = $"{At(where)}, object '{draft.Path}'";
            FloorPlanExpander.Expand(FloorPlan.Read(obj["plan"], at), draft, this, where, at);
        }
        return draft;
    }

    // Checked as the tree grows, so a runaway file or a template nest is refused before it is built.
    private void Count(int objects, int components, string at)
    {
        _objectCount += objects;
        _componentCount += components;
        if (_objectCount > LevelLimits.MaxObjects)
            throw new LevelDataException($"{at}: the level holds more than {LevelLimits.MaxObjects} objects, templates' contents included.");
        if (_componentCount > LevelLimits.MaxComponents)
            throw new LevelDataException($"{at}: the level holds more than {LevelLimits.MaxComponents} components, templates' contents included.");
    }

    /// <summary>
    /// Counts the draft itself and all its descendants: a root with two children, one of which has
    /// a child, gives 4.
    /// </summary>
    private static int CountObjects(ObjectDraft draft)
    {
        int n = 1;
        foreach (var c in draft.Children) n += CountObjects(c);
        return n;
    }

    private static int CountComponents(ObjectDraft draft)
    {
        int n = draft.Components.Count;
        foreach (var c in draft.Children) n += CountComponents(c);
        return n;
    }

    /// <summary>
    /// Passes on only the six plain properties; ReadObject handles the other keys itself. A null
    /// value is passed on too and not skipped, so the property's own check decides on it.
    /// </summary>
    private void ReadObjectProperties(JsonObject obj, ObjectDraft draft, string where)
    {
        foreach (var (key, value) in obj)
        {
            switch (key)
            {
                case "tag" or "layer" or "active" or "position" or "rotation" or "scale":
                    SetObjectProperty(draft, key, value, $"{At(where)}, object '{draft.Path}'");
                    break;
            }
        }
    }

    /// <summary>
    /// Shared by an object's own properties and by "@" overrides. "name" and the unknown-property
    /// case are reached only from overrides. A value replaces what the draft had, so an instance's
    /// position is not added to its template's.
    /// </summary>
    private void SetObjectProperty(ObjectDraft draft, string key, JsonNode? value, string at)
    {
        switch (key)
        {
            case "name":
                draft.Name = LevelJson.IsString(value) ? value!.GetValue<string>() : throw new LevelDataException($"{at}: \"name\" must be text.");
                break;
            case "tag":
                draft.Tag = LevelJson.IsString(value) ? value!.GetValue<string>() : throw new LevelDataException($"{at}: \"tag\" must be text, not {LevelJson.Describe(value)}.");
                break;
            case "active":
                draft.Active = LevelJson.IsBool(value) ? value!.GetValue<bool>() : throw new LevelDataException($"{at}: \"active\" must be true or false, not {LevelJson.Describe(value)}.");
                break;
            case "layer":
                draft.Layer = ReadLayer(value, at);
                break;
            case "position":
                draft.Position = ReadVector(value, at, "position");
                if (!InBox(draft.Position, LevelLimits.WorldExtent))
                    throw new LevelDataException($"{at}: \"position\" {Format(draft.Position)} lies outside the world, which spans ±{LevelLimits.WorldExtent} on each axis.");
                break;
            case "rotation":
                draft.Rotation = ReadVector(value, at, "rotation");
                if (!InBox(draft.Rotation, 1e6f))
                    throw new LevelDataException($"{at}: \"rotation\" {Format(draft.Rotation)} is not a usable angle in degrees.");
                break;
            case "scale":
                // A single number n becomes (n, n, n). The zero test below looks at the float, so
                // a value such as 1e-60, which rounds to 0 in the conversion, is refused as well;
                // negative scales pass.
                draft.Scale = LevelJson.IsNumber(value) ? new Vector3((float)LevelJson.Number(value!)) : ReadVector(value, at, "scale");
                if (!InBox(draft.Scale, LevelLimits.MaxScale) || draft.Scale.X == 0f || draft.Scale.Y == 0f || draft.Scale.Z == 0f)
                    throw new LevelDataException($"{at}: \"scale\" {Format(draft.Scale)} must be non-zero and within ±{LevelLimits.MaxScale} on each axis (deactivate an object to hide it).");
                break;
            default:
                throw new LevelDataException($"{at}: unknown object property '@{key}'; use @name, @tag, @layer, @active, @position, @rotation or @scale.");
        }
    }

    /// <summary>
    /// Tries a whole number first, then a name, for which a negative result from Find means
    /// unknown. Each path returns a layer or throws.
    /// </summary>
    private int ReadLayer(JsonNode? value, string at)
    {
        if (LevelJson.TryInt(value, out int number))
        {
            if (number is < 0 or > 31) throw new LevelDataException($"{at}: layer {number} is outside 0 to 31.");
            return number;
        }
        if (LevelJson.IsString(value))
        {
            var name = value!.GetValue<string>();
            int found = _layers.Find(name);
            if (found >= 0) return found;
            throw new LevelDataException($"{at}: unknown layer '{name}'{NameSuggestions.DidYouMean(NameSuggestions.Nearest(name, _layers.Names))}; use a number 0 to 31 or a name from {LayerNames.FileName}.");
        }
        throw new LevelDataException($"{at}: \"layer\" is a number 0 to 31 or a layer name, not {LevelJson.Describe(value)}.");
    }

    /// <summary>
    /// The bounds are inclusive. The finite test matters because a JSON number such as 1e300
    /// becomes infinity when it is cast to float.
    /// </summary>
    private static bool InBox(Vector3 v, float extent) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) &&
        MathF.Abs(v.X) <= extent && MathF.Abs(v.Y) <= extent && MathF.Abs(v.Z) <= extent;

    private static string Format(Vector3 v) => $"[{LevelJson.Format(v.X)}, {LevelJson.Format(v.Y)}, {LevelJson.Format(v.Z)}]";

    internal static Vector3 ReadVector(JsonNode? value, string at, string what)
    {
        if (value is JsonArray a && a.Count == 3 && LevelJson.IsNumber(a[0]) && LevelJson.IsNumber(a[1]) && LevelJson.IsNumber(a[2]))
            return new Vector3((float)LevelJson.Number(a[0]!), (float)LevelJson.Number(a[1]!), (float)LevelJson.Number(a[2]!));
        throw new LevelDataException($"{at}: \"{what}\" is written [x, y, z], not {LevelJson.Describe(value)}.");
    }

    /// <summary>
    /// Reads one component without adding it to the owner; ReadObject does that. The type name is
    /// only checked to be text here, not looked up.
    /// </summary>
    private ComponentDraft ReadComponent(JsonNode? node, ObjectDraft owner, string where)
    {
        var at = $"{At(where)}, object '{owner.Path}'";
        if (node is not JsonObject obj)
            throw new LevelDataException($"{at}: each component is written {{ \"type\": \"Door\", \"fields\": {{ ... }} }}, not {LevelJson.Describe(node)}.");
        foreach (var (key, _) in obj)
            if (!s_componentKeys.Contains(key))
                throw new LevelDataException($"{at}: unknown component property '{key}'; a component has \"type\", \"enabled\" and \"fields\" (field values go inside \"fields\").");
        if (!LevelJson.IsString(obj["type"]))
            throw new LevelDataException($"{at}: each component needs a \"type\" (the component's class name).");
        var draft = new ComponentDraft { TypeName = obj["type"]!.GetValue<string>(), Source = where, Owner = owner };
        if (obj["enabled"] is { } enabled)
        {
            if (!LevelJson.IsBool(enabled)) throw new LevelDataException($"{at}, component {draft.TypeName}: \"enabled\" must be true or false.");
            draft.Enabled = enabled.GetValue<bool>();
        }
        if (obj["fields"] is { } fields)
        {
            if (fields is not JsonObject map)
                throw new LevelDataException($"{at}, component {draft.TypeName}: \"fields\" is an object {{ \"name\": value }}.");
            // A field written as null is still set, with a null value. The clone gives the draft a
            // node of its own, detached from the parsed tree.
            foreach (var (name, value) in map) draft.SetField(name, value?.DeepClone(), where);
        }
        return draft;
    }

    // Override keys: "[child/path/]Component.field" sets a field, "[child/path/]@property" an object property.
    private void ApplyOverrides(JsonNode overrides, ObjectDraft instance, string where)
    {
        var at = $"{At(where)}, object '{instance.Path}'";
        if (overrides is not JsonObject map)
            throw new LevelDataException($"{at}: \"overrides\" is an object {{ \"Child/Component.field\": value }}.");
        foreach (var (key, value) in map)
        {
            // Splits at the last slash, then at the first dot: "Mattress/HidePlace.hideType" has
            // its slash at 8, giving object path "Mattress" and member "HidePlace.hideType", whose
            // dot at 9 gives component "HidePlace" and field "hideType".
            int slash = key.LastIndexOf('/');
            string objectPath = slash < 0 ? "" : key[..slash];
            string member = slash < 0 ? key : key[(slash + 1)..];
            var target = instance;
            // Without a slash the path is empty and yields no parts, so the target stays the
            // instance itself.
            foreach (var part in objectPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                target = target.FindChild(part)
                    ?? throw new LevelDataException($"{at}: override '{key}': the template has no object '{part}' under '{target.Path}'.");
            }
            if (member.StartsWith('@'))
            {
                SetObjectProperty(target, member[1..], value?.DeepClone(), $"{at}, override '{key}'");
                continue;
            }
            int dot = member.IndexOf('.', StringComparison.Ordinal);
            // Catches a missing dot (-1), an empty component name (0) and an empty field name (dot
            // at the end).
            if (dot <= 0 || dot == member.Length - 1)
                throw new LevelDataException($"{at}: override '{key}' must be written \"Child/Component.field\" or \"Child/@active\".");
            string componentName = member[..dot];
            string fieldName = member[(dot + 1)..];
            // Takes the first component whose type name matches exactly, case included.
            var component = target.Components.Find(c => c.TypeName == componentName)
                ?? throw new LevelDataException($"{at}: override '{key}': object '{target.Path}' has no component {componentName} (it has {Describe(target.Components)}).");
            component.SetField(fieldName, value?.DeepClone(), where);
        }
    }

    private static string Describe(List<ComponentDraft> components) =>
        components.Count == 0 ? "none" : string.Join(", ", components.ConvertAll(c => c.TypeName));

    /// <summary>
    /// JsonNode represents JSON null as a C# null, which is mapped back to its kind here.
    /// </summary>
    internal static JsonValueKind Kind(JsonNode? node) => node?.GetValueKind() ?? JsonValueKind.Null;
}
