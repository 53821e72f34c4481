/*
 * Checks the level data that points at other things, namely object paths, component paths,
 * templates and designer event calls, and turns it into plans. Path plans hold drafts rather than
 * live objects, so the draft tree with its Parent links must exist first, and live objects are
 * looked up only when the plans are built. ResolvePath serves both reference readers and event
 * targets. An event goes through ReadCall, which finds target, receiver, overload and argument in
 * that order; TryReadArgument then leads back to the reference readers. Bad data throws through
 * the Site, which knows the place to report.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Hush.Engine.Core;

namespace Hush.Engine.Scenes;

// References to objects and components by short path, and designer event calls.
internal sealed partial class LevelChecker
{
    /// <summary>
    /// ReadCall refuses a call with a key outside this set, so a new call property must be added
    /// here as well as read there. The match is case-sensitive.
    /// </summary>
    private static readonly HashSet<string> s_callKeys = ["target", "component", "operation", "argument"];

    private ValuePlan ReadObjectReference(JsonNode? node, Site site)
    {
        if (IsEmpty(node)) return ConstantPlan.Null;
        // Requiring exactly one key sends an object with extra properties to the error below
        // instead of ignoring them.
        if (node is JsonObject obj && obj.Count == 1 && LevelJson.IsString(obj["template"]))
            return new ConstantPlan(_services.GetTemplateAsset(obj["template"]!.GetValue<string>(), $"{site.Where}, object '{site.Owner.Path}', component {site.Component}, field '{site.Field}'"));
        if (!LevelJson.IsString(node))
            throw site.Fail($"expected a path to an object such as \"House/Door1\", \"./Hand\" or \"../Camera\", or {{ \"template\": \"Name\" }}, found {LevelJson.Describe(node)}");
        return new ObjectRefPlan(ResolvePath(node!.GetValue<string>(), site));
    }

    /// <summary>
    /// Resolves the path to an object draft, then picks the first component on it that fits both
    /// the field and the kind named after '#', if one is given.
    /// </summary>
    private ValuePlan ReadComponentReference(Type type, JsonNode? node, Site site)
    {
        if (IsEmpty(node)) return ConstantPlan.Null;
        if (node is JsonObject obj && obj.Count == 1 && LevelJson.IsString(obj["template"]))
            return ReadTemplateComponent(type, obj["template"]!.GetValue<string>(), site);
        if (!LevelJson.IsString(node))
            throw site.Fail($"expected a path to a {type.Name}, such as \"House/Door1\" or \"House/Door1#{type.Name}\", or {{ \"template\": \"Name\" }}, found {LevelJson.Describe(node)}");
        var text = node!.GetValue<string>();
        // "House/Door1#Door" splits into the path "House/Door1" and the kind "Door"; without '#'
        // the whole text is the path and the field's own type is the kind wanted.
        int hash = text.IndexOf('#', StringComparison.Ordinal);
        var target = ResolvePath(hash < 0 ? text : text[..hash], site);
        Type wanted = type;
        if (hash >= 0)
        {
            var kindName = text[(hash + 1)..];
            wanted = _services.Types.Find(kindName, out var problem) ?? throw site.Fail(problem!);
            // Either direction passes: the named kind may be narrower than the field's type or a
            // base of it. Only unrelated types are refused here.
            if (!type.IsAssignableFrom(wanted) && !wanted.IsAssignableFrom(type))
                throw site.Fail($"wrong type: the field holds a {type.Name}, and {wanted.Name} is not one");
        }
        // Both tests are needed. When the named kind is a base of the field's type, a component
        // can match the kind and still not be assignable to the field. With several matches, the
        // first in draft order wins.
        foreach (var c in target.Components)
            if (wanted.IsAssignableFrom(c.Type) && type.IsAssignableFrom(c.Type)) return new ComponentRefPlan(c);
        throw site.Fail($"dangling reference: object '{target.Path}' has no {wanted.Name} component (it has {DescribeComponents(target)})");
    }

    // A template in a component field (a weapon's projectile, a decal): the field holds the component of that type on
    // the root of the template built as an object of no scene; Scene.Instantiate(component) spawns a copy of the
    // template and gives the copy's component.
    private ConstantPlan ReadTemplateComponent(Type type, string name, Site site)
    {
        // The template asset is already built, so its live component can be held as a constant,
        // unlike a path, which waits for the build. Only the root object's components are
        // searched, not those of its children.
        var asset = _services.GetTemplateAsset(name, $"{site.Where}, object '{site.Owner.Path}', component {site.Component}, field '{site.Field}'");
        foreach (var c in asset.Components)
            if (type.IsInstanceOfType(c)) return new ConstantPlan(c);
        var has = asset.Components.Count == 0 ? "none" : string.Join(", ", asset.Components.Select(c => c.GetType().Name));
        throw site.Fail($"template '{name}' has no {type.Name} component on its root object '{asset.Name}' (it has {has})");
    }

    private static string DescribeComponents(ObjectDraft obj) =>
        obj.Components.Count == 0 ? "none" : string.Join(", ", obj.Components.Select(c => c.TypeName));

    /// <summary>
    /// Finds the object a short path names: "House/Door1" from the scene's roots, "./Hand" below the owner,
    /// "../Camera" beside it, "." the owner itself. A path naming two objects is refused, so a reference never
    /// depends on sibling order.
    /// </summary>
    private ObjectDraft ResolvePath(string path, Site site)
    {
        // For "House/Door1" the root House is found first and the loop starts at part 1. For
        // "../Camera" the walk begins at the owner and the loop starts at part 0, so that the ".."
        // itself is applied.
        var parts = path.Split('/');
        bool relative = parts[0] is "." or "..";
        if (!relative && _isTemplateAsset)
            throw site.Fail($"a template belongs to no scene, so '{path}' cannot be found; use a path relative to the component's object, such as './Child' or '../Sibling'");
        ObjectDraft? current = null;
        int start = 0;
        if (relative) current = site.Owner;
        else
        {
            current = Single(_roots, parts[0], path, site) ?? throw site.Fail($"dangling reference: there is no root object '{parts[0]}' for the path '{path}'");
            start = 1;
        }
        for (int i = start; i < parts.Length; i++)
        {
            var part = parts[i];
            // Empty parts are skipped like ".", so "House//Door1" and "House/" mean "House/Door1"
            // and "House".
            if (part is "." or "") continue;
            if (part == "..")
            {
                // A root has no Parent, so "../Camera" on a root object fails rather than reaching
                // another root. The assignment happens only on success, so the message can still
                // name the object where the climb stopped.
                current = current.Parent ?? throw site.Fail($"dangling reference: '{path}' climbs above '{current.Path}', which is at the top");
                continue;
            }
            current = Single(current.Children, part, path, site)
                ?? throw site.Fail($"dangling reference: there is no object '{path}' ('{current.Path}' has no child '{part}')");
        }
        return current;
    }

    /// <summary>
    /// Returns null when nothing matches, leaving the caller to word the error, since a missing
    /// root and a missing child read differently. The scan goes on after a match because a second
    /// one must be refused. Names compare case-sensitively.
    /// </summary>
    private static ObjectDraft? Single(List<ObjectDraft> candidates, string name, string path, Site site)
    {
        ObjectDraft? found = null;
        foreach (var c in candidates)
        {
            if (c.Name != name) continue;
            if (found is not null) throw site.Fail($"the path '{path}' is ambiguous: more than one object there is named '{name}'; give them distinct names");
            found = c;
        }
        return found;
    }

    // ─── Designer events ───────────────────────────────────────────────────────

    private EventPlan ReadEvent(JsonNode? node, Site site)
    {
        var calls = new List<CallPlan>();
        // A null event is valid and gives a plan with no calls.
        if (node is null) return new EventPlan(calls);
        if (node is not JsonArray array)
            throw site.Fail($"a designer event is a list of calls [ {{ \"target\": \"House/Lamp\", \"component\": \"Lamp\", \"operation\": \"TurnOn\" }} ], not {LevelJson.Describe(node)}");
        // The index goes into the site so that an error names the call at fault, such as [2]. One
        // bad call throws and ends the whole event.
        for (int i = 0; i < array.Count; i++) calls.Add(ReadCall(array[i], site.Sub($"[{i}]")));
        return new EventPlan(calls);
    }

    private CallPlan ReadCall(JsonNode? node, Site site)
    {
        if (node is not JsonObject call)
            throw site.Fail($"each call is {{ \"target\": path, \"component\": kind, \"operation\": name, \"argument\": value }}, not {LevelJson.Describe(node)}");
        // Refusing unknown keys keeps a misspelt optional property, such as "arguement", from
        // being dropped silently.
        foreach (var (key, _) in call)
            if (!s_callKeys.Contains(key)) throw site.Fail($"unknown call property '{key}'; a call has target, component, operation and argument");
        var targetNode = call["target"];
        if (targetNode is not null && !LevelJson.IsString(targetNode)) throw site.Sub(".target").Fail($"expected a path, found {LevelJson.Describe(targetNode)}");
        // A missing, null or empty target means the object that owns the event.
        var target = ResolvePath(targetNode?.GetValue<string>() is { Length: > 0 } t ? t : ".", site.Sub(".target"));
        if (!LevelJson.IsString(call["component"])) throw site.Fail("each call needs a \"component\": the component kind to call, or \"SceneObject\" for the object itself");
        if (!LevelJson.IsString(call["operation"])) throw site.Fail("each call needs an \"operation\": the public operation's name");
        var kind = call["component"]!.GetValue<string>();
        var operation = call["operation"]!.GetValue<string>();
        // The indexer gives null both for a missing key and for an explicit null, so presence is
        // asked separately: "argument": null counts as passing an argument.
        bool hasArgument = call.ContainsKey("argument");
        var argument = call["argument"];

        // SceneObject is not looked up as a component kind, so it must branch off before the type
        // search.
        if (kind == nameof(SceneObject)) return ReadObjectCall(target, operation, hasArgument, argument, site);

        var kindType = _services.Types.Find(kind, out var problem) ?? throw site.Sub(".component").Fail(problem!);
        // A derived component also matches, and the first match receives the call. Operations are
        // then searched on the named kind, not on the receiver's own type, so naming a base kind
        // offers only what that base has.
        var receiver = target.Components.Find(c => kindType.IsAssignableFrom(c.Type))
            ?? throw site.Fail($"dangling reference: object '{target.Path}' has no {kind} component (it has {DescribeComponents(target)})");
        var candidates = PublicOperations(kindType, operation);
        if (candidates.Count == 0)
        {
            var near = NameSuggestions.Nearest(operation, AllPublicOperations(kindType));
            throw site.Sub(".operation").Fail($"unknown operation '{operation}' of {kindType.Name}: it has no public operation of that name taking at most one argument{NameSuggestions.DidYouMean(near)}");
        }

        if (!hasArgument)
        {
            // Without an argument, an overload fits if it has no parameters or its first one has a
            // default. The loop only establishes that such an overload exists; the invoker is
            // looked up by operation name.
            foreach (var m in candidates)
            {
                var ps = m.GetParameters();
                if (ps.Length == 0 || ps[0].HasDefaultValue)
                    return NewCall(target, receiver, kind, OperationInvoker.Find(kindType, operation), ConstantPlan.Null, site);
            }
            throw site.Fail($"{kindType.Name}.{operation} takes {Signatures(candidates)}; add an \"argument\"");
        }
        // Overloads are tried best first, and the first whose parameter accepts the JSON value
        // wins. A null plan means "try the next", but a reference that fails to resolve throws at
        // once and ends the search.
        foreach (var m in OrderForArgument(candidates, argument))
        {
            var ps = m.GetParameters();
            // Overloads with no parameters or several optional ones are candidates only for calls
            // without an argument.
            if (ps.Length != 1) continue;
            var plan = TryReadArgument(ps[0].ParameterType, argument, site.Sub(".argument"));
            if (plan is not null) return NewCall(target, receiver, kind, OperationInvoker.Find(kindType, operation, ps[0].ParameterType), plan, site);
        }
        throw site.Sub(".argument").Fail($"{kindType.Name}.{operation} takes {Signatures(candidates)}, which {LevelJson.Describe(argument)} does not fit");
    }

    private static CallPlan NewCall(ObjectDraft target, ComponentDraft receiver, string kind, OperationInvoker? invoker, ValuePlan argument, Site site) => new()
    {
        Target = target,
        Receiver = receiver,
        ComponentName = kind,
        Invoker = invoker ?? throw site.Fail($"the operation of {kind} cannot be called from a designer event"),
        Argument = argument,
    };

    /// <summary>
    /// Calls on the object itself carry an ObjectOperation instead of a receiver and invoker. Only
    /// the operations in this switch exist for SceneObject, so a new one needs a case here and a
    /// mention in the default message.
    /// </summary>
    private static CallPlan ReadObjectCall(ObjectDraft target, string operation, bool hasArgument, JsonNode? argument, Site site)
    {
        switch (operation)
        {
            case "SetActive":
                if (!LevelJson.IsBool(argument)) throw site.Sub(".argument").Fail("SceneObject.SetActive takes true or false as its \"argument\"");
                return new CallPlan { Target = target, ComponentName = nameof(SceneObject), ObjectOperation = ObjectOperation.SetActive, Argument = new ConstantPlan(argument!.GetValue<bool>()) };
            case "Destroy":
                if (!hasArgument)
                    return new CallPlan { Target = target, ComponentName = nameof(SceneObject), ObjectOperation = ObjectOperation.Destroy, Argument = ConstantPlan.Null };
                // Both bounds are inclusive, and the delay is stored as a float. An explicit null
                // argument counts as given, so it is not the same as leaving the argument out.
                if (!LevelJson.IsNumber(argument) || argument!.GetValue<double>() is not (>= 0 and <= 3600))
                    throw site.Sub(".argument").Fail("SceneObject.Destroy takes no argument, or the seconds to wait first (0 to 3600)");
                return new CallPlan { Target = target, ComponentName = nameof(SceneObject), ObjectOperation = ObjectOperation.Destroy, Argument = new ConstantPlan((float)argument.GetValue<double>()) };
            default:
                throw site.Sub(".operation").Fail($"unknown operation '{operation}' of SceneObject: it has SetActive (true or false) and Destroy (optionally after a number of seconds)");
        }
    }

    // Public instance operations of a component class (its own and inherited game classes', not the engine's base).
    private static List<MethodInfo> PublicOperations(Type type, string name)
    {
        var result = new List<MethodInfo>();
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            // Special names cover property and event accessors; a generic definition cannot be
            // invoked without type arguments.
            if (m.Name != name || m.IsSpecialName || m.IsGenericMethodDefinition) continue;
            // The test is on the declaring type, so inherited base methods drop out, while an
            // override declared in a component class stays in.
            if (m.DeclaringType == typeof(Component) || m.DeclaringType == typeof(object)) continue;
            var ps = m.GetParameters();
            // Three shapes pass: no parameters, one parameter of a supported type, or all
            // parameters optional. The last admits (int a = 1, int b = 2), callable only without
            // an argument.
            if (ps.Length == 0 || (ps.Length == 1 && IsArgumentType(ps[0].ParameterType)) || Array.TrueForAll(ps, p => p.HasDefaultValue))
                result.Add(m);
        }
        return result;
    }

    private static IEnumerable<string> AllPublicOperations(Type type)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (!m.IsSpecialName && m.DeclaringType != typeof(Component) && m.DeclaringType != typeof(object)) yield return m.Name;
    }

    /// <summary>
    /// Keep this list in step with TryReadArgument, which treats any type it does not test for by
    /// name as a component reference.
    /// </summary>
    private static bool IsArgumentType(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(string) || t == typeof(bool) || t == typeof(object) ||
        t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);

    // With a whole number and both an int and a float overload, the int one is meant.
    private static IEnumerable<MethodInfo> OrderForArgument(List<MethodInfo> candidates, JsonNode? argument)
    {
        // Lower ranks are tried first. For 3, int ranks 0 and float 1, so int wins; for 2.5, int
        // drops to 5 and float is tried first. An object parameter ranks 8, after every specific
        // type, because it accepts nearly anything. The sort is stable, so ties keep their
        // candidate order.
        bool whole = LevelJson.TryInt(argument, out _);
        return candidates.OrderBy(m =>
        {
            var ps = m.GetParameters();
            if (ps.Length != 1) return 9;
            var t = ps[0].ParameterType;
            if (t == typeof(int)) return whole ? 0 : 5;
            if (t == typeof(object)) return 8;
            return 1;
        });
    }

    /// <summary>
    /// A null result means the value does not fit this parameter type; a null that does fit comes
    /// back as ConstantPlan.Null. Callers must keep the two apart.
    /// </summary>
    private ValuePlan? TryReadArgument(Type type, JsonNode? argument, Site site)
    {
        if (type == typeof(int)) return LevelJson.TryInt(argument, out int i) ? new ConstantPlan(i) : null;
        if (type == typeof(float)) return LevelJson.IsNumber(argument) ? new ConstantPlan((float)LevelJson.Number(argument!)) : null;
        if (type == typeof(bool)) return LevelJson.IsBool(argument) ? new ConstantPlan(argument!.GetValue<bool>()) : null;
        if (type == typeof(string)) return LevelJson.IsString(argument) ? new ConstantPlan(argument!.GetValue<string>()) : null;
        if (type == typeof(object))
        {
            // The whole-number test comes before the general one, so an object parameter receives
            // 3 as an int and 3.5 as a float.
            if (LevelJson.TryInt(argument, out int i)) return new ConstantPlan(i);
            if (LevelJson.IsNumber(argument)) return new ConstantPlan((float)LevelJson.Number(argument!));
            if (LevelJson.IsBool(argument)) return new ConstantPlan(argument!.GetValue<bool>());
            if (LevelJson.IsString(argument)) return new ConstantPlan(argument!.GetValue<string>());
            return argument is null ? ConstantPlan.Null : null;
        }
        // Only a path or null goes on to the reference readers, so a { "template": … } object does
        // not fit as an event argument. From here on, a bad path throws instead of returning null.
        if (!LevelJson.IsString(argument) && argument is not null) return null;
        return type == typeof(SceneObject) ? ReadObjectReference(argument, site) : ReadComponentReference(type, argument, site);
    }

    /// <summary>
    /// Lists what the overloads accept for error texts, such as "no argument or a Single". Only the
    /// first parameter is named, and overloads that read alike appear once.
    /// </summary>
    private static string Signatures(List<MethodInfo> methods) =>
        string.Join(" or ", methods.Select(m =>
        {
            var ps = m.GetParameters();
            return ps.Length == 0 ? "no argument" : $"a {ps[0].ParameterType.Name}{(ps[0].HasDefaultValue ? " (optional)" : "")}";
        }).Distinct());
}
