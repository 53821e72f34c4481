/*
 * Turns the raw JSON values of a level's object drafts into typed value plans by reflecting over
 * the component fields they are meant for. Check walks the object tree twice: ResolveTypes sets
 * each draft's Type, then CheckFields looks up each named field and stores a plan made by Read.
 * Read picks a reader from the field's C# type and calls itself again through ReadItems and
 * ReadRecord for nested values. A Site travels down with the value, growing a suffix at each
 * level, so that a fault deep inside a list still names its exact place. Results are written into
 * the drafts themselves.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Hush.Engine.Core;

namespace Hush.Engine.Scenes;

/// <summary>What the checker needs from its surroundings.</summary>
internal interface ILevelServices
{
    ComponentTypeRegistry Types { get; }

    /// <summary>
    /// Decides through CanResolve which field types are read as asset names, and supplies the known
    /// names for spelling suggestions.
    /// </summary>
    AssetRegistry Assets { get; }

    LayerNames Layers { get; }

    /// <summary>The template named <paramref name="name"/> built as a stand-alone object (an asset for spawning).</summary>
    SceneObject GetTemplateAsset(string name, string usedWhere);
}

/// <summary>
/// Checks a read level completely before anything is built: every component type, every field name, every value's
/// type, every reference and every designer event call. Fills each component draft with its type and value plans;
/// the first fault throws a <see cref="LevelDataException"/> naming file, object, component and field.
/// </summary>
internal sealed partial class LevelChecker
{
    private readonly ILevelServices _services;
    /// <summary>
    /// Shared with the caller, not copied: checking writes Type and Plans into these drafts.
    /// </summary>
    private readonly List<ObjectDraft> _roots;
    private readonly string _topWhere;
    private readonly bool _isTemplateAsset;

    /// <param name="services">Types, assets, layers and templates.</param>
    /// <param name="roots">The level's root objects (one for a template).</param>
    /// <param name="topWhere">The file the level came from, as messages name it.</param>
    /// <param name="isTemplateAsset">True for a template built on its own: it belongs to no scene, so only relative paths resolve.</param>
    public LevelChecker(ILevelServices services, List<ObjectDraft> roots, string topWhere, bool isTemplateAsset)
    {
        _services = services;
        _roots = roots;
        _topWhere = topWhere;
        _isTemplateAsset = isTemplateAsset;
    }

    /// <summary>
    /// Runs both passes. A fault leaves the drafts partly filled, so their plans are complete only
    /// when this returns normally.
    /// </summary>
    public void Check()
    {
        // Types first: references to components ("Door1#Door") need every object's component types.
        foreach (var root in _roots) ResolveTypes(root);
        foreach (var root in _roots) CheckFields(root);
    }

    /// <summary>
    /// Names the source alone when it is the top file, otherwise both: a field from "door" used in
    /// "level1" reads "door (used in level1)".
    /// </summary>
    private string WhereOf(string source) => source == _topWhere ? source : $"{source} (used in {_topWhere})";

    private void ResolveTypes(ObjectDraft obj)
    {
        foreach (var c in obj.Components)
        {
            // CheckFields relies on this assignment when it reads c.Type without a null check.
            c.Type = _services.Types.Find(c.TypeName, out var problem)
                ?? throw new LevelDataException($"{WhereOf(c.Source)}, object '{obj.Path}', component {c.TypeName}: {problem}.");
        }
        foreach (var child in obj.Children) ResolveTypes(child);
    }

    private void CheckFields(ObjectDraft obj)
    {
        foreach (var c in obj.Components)
        {
            var info = ComponentTypeInfo.Get(c.Type!);
            // Starts from an empty list so that checking the same draft again does not add its
            // plans twice.
            c.Plans.Clear();
            foreach (var f in c.Fields)
            {
                // Uses the field's own source, not the component's, because SetField may have
                // replaced the value from another file.
                var site = new Site(WhereOf(f.Source), obj, c.TypeName, f.Name);
                var field = info.FindField(f.Name)
                    ?? throw site.Fail($"unknown field '{f.Name}' of {c.Type!.Name}{NameSuggestions.DidYouMean(NameSuggestions.Nearest(f.Name, FieldNames(info)))}");
                // The range is tested on the converted value, after Read has settled its type.
                // Plans keep the order of the draft's fields.
                c.Plans.Add((field, CheckRange(field, Read(field.FieldType, f.Value, site), site)));
            }
        }
        foreach (var child in obj.Children) CheckFields(child);
    }

    private static List<string> FieldNames(ComponentTypeInfo info) => [.. info.Fields.Select(ComponentTypeInfo.LevelName)];

    /// <summary>Where a value sits, for messages: file, object, component, field (with an index or member suffix).</summary>
    private readonly record struct Site(string Where, ObjectDraft Owner, string Component, string Field)
    {
        /// <summary>
        /// Returns a copy with a longer field path and leaves the caller's site unchanged: "items"
        /// with "[2]" and then ".speed" becomes "items[2].speed".
        /// </summary>
        public Site Sub(string suffix) => this with { Field = Field + suffix };

        public LevelDataException Fail(string problem) =>
            new($"{Where}, object '{Owner.Path}', component {Component}, field '{Field}': {problem}.");
    }

    // ─── Values ────────────────────────────────────────────────────────────────

    private ValuePlan Read(Type type, JsonNode? node, Site site)
    {
        // The order of these tests matters. A registered converter wins over the built-in reading
        // of the same type, and the broad IsRecord test comes last because enums, vectors and
        // quaternions are non-primitive value types that it would also accept.
        if (LevelValueConverters.Find(type) is { } converter)
        {
            try
            {
                return new ConstantPlan(converter(node, _services.Layers));
            }
            catch (FormatException ex)
            {
                // Gives a converter's plain error the full location. The final dot is trimmed
                // because Fail adds its own.
                throw site.Fail(ex.Message.TrimEnd('.'));
            }
        }
        if (type == typeof(SceneObject)) return ReadObjectReference(node, site);
        if (typeof(Component).IsAssignableFrom(type)) return ReadComponentReference(type, node, site);
        if (type == typeof(DesignerEvent)) return ReadEvent(node, site);
        if (_services.Assets.CanResolve(type)) return ReadAsset(type, node, site);
        if (type.IsEnum) return ReadEnum(type, node, site);
        // A null result means only that the type is not one of the primitives; a bad value for a
        // known primitive throws instead.
        if (ReadPrimitive(type, node, site) is { } primitive) return primitive;
        if (type.IsArray && type.GetArrayRank() == 1) return new ArrayPlan(type.GetElementType()!, ReadItems(type.GetElementType()!, node, site));
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return new ListPlan(type, ReadItems(type.GetGenericArguments()[0], node, site));
        if (IsRecord(type)) return ReadRecord(type, node, site);
        throw site.Fail($"a field of type {type.Name} cannot be set from level data");
    }

    private static ValuePlan CheckRange(FieldInfo field, ValuePlan plan, Site site)
    {
        // Only a non-null constant is compared with the attribute; a plan of another kind, or a
        // null value, is returned as it is.
        if (field.GetCustomAttribute<LevelRangeAttribute>() is not { } range || plan is not ConstantPlan { Value: { } value }) return plan;
        Span<float> axes = stackalloc float[4];
        int count = value switch
        {
            float f => Put(axes, f),
            double d => Put(axes, (float)d),
            int i => Put(axes, i),
            Vector2 v => Put(axes, v.X, v.Y),
            Vector3 v => Put(axes, v.X, v.Y, v.Z),
            Vector4 v => Put(axes, v.X, v.Y, v.Z, v.W),
            _ => 0,
        };
        for (int i = 0; i < count; i++)
        {
            // Written as a negated "inside" test so that NaN, for which both comparisons are
            // false, is refused too. Both ends are allowed: with a range of 0 to 1, the vector [0,
            // 1, 5] passes on its first two axes and fails on 5.
            if (!(axes[i] >= range.Min && axes[i] <= range.Max))
                throw site.Fail($"{LevelJson.Format(axes[i])} is out of range: {(count > 1 ? "each axis" : "the value")} lies from {LevelJson.Format(range.Min)} to {LevelJson.Format(range.Max)}");
        }
        return plan;
    }

    /// <summary>
    /// Copies the values to the front of the span and returns how many there are, which becomes the
    /// number of axes to test. The span must be at least as long as the values; the caller's four
    /// slots fit a Vector4.
    /// </summary>
    private static int Put(Span<float> into, params ReadOnlySpan<float> values)
    {
        values.CopyTo(into);
        return values.Length;
    }

    /// <summary>
    /// Accepts structs, and classes that carry the Serializable attribute themselves (an inherited
    /// one does not count) and have a public parameterless constructor.
    /// </summary>
    private static bool IsRecord(Type type) =>
        (type.IsValueType && !type.IsPrimitive) ||
        (type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null);

    private ValuePlan[] ReadItems(Type elementType, JsonNode? node, Site site)
    {
        // A null list gives an empty array or list, not a null one.
        if (node is null) return [];
        if (node is not JsonArray array) throw site.Fail($"expected a list [ ... ] of {Friendly(elementType)}, found {LevelJson.Describe(node)}");
        var items = new ValuePlan[array.Count];
        for (int i = 0; i < array.Count; i++) items[i] = Read(elementType, array[i], site.Sub($"[{i}]"));
        return items;
    }

    private ConstantPlan ReadAsset(Type type, JsonNode? node, Site site)
    {
        // Null or a text of length zero means "no asset" and gives a null constant without a
        // lookup.
        if (IsEmpty(node)) return ConstantPlan.Null;
        if (!LevelJson.IsString(node)) throw site.Fail($"expected the name of a {type.Name}, found {LevelJson.Describe(node)}");
        var name = node!.GetValue<string>();
        var asset = _services.Assets.Resolve(type, name)
            ?? throw site.Fail($"unknown {type.Name} '{name}'{NameSuggestions.DidYouMean(NameSuggestions.Nearest(name, _services.Assets.Names(type)))}");
        return new ConstantPlan(asset);
    }

    private static ConstantPlan ReadEnum(Type type, JsonNode? node, Site site)
    {
        // An exact match is sought through the whole list before case is ignored, so members that
        // differ only in case stay distinct. Only single names match: a number, or a numeric text
        // such as "1", is refused.
        var names = Enum.GetNames(type);
        if (LevelJson.IsString(node))
        {
            var text = node!.GetValue<string>();
            foreach (var n in names)
                if (n == text) return new ConstantPlan(Enum.Parse(type, n));
            foreach (var n in names)
                if (string.Equals(n, text, StringComparison.OrdinalIgnoreCase)) return new ConstantPlan(Enum.Parse(type, n));
        }
        throw site.Fail($"expected one of {string.Join(", ", names)} ({type.Name}), found {LevelJson.Describe(node)}");
    }

    /// <summary>
    /// Returns null for a type it does not handle, so that Read goes on to arrays, lists and
    /// records. A null text is a handled value and gives ConstantPlan.Null instead.
    /// </summary>
    private static ConstantPlan? ReadPrimitive(Type type, JsonNode? node, Site site)
    {
        if (type == typeof(string))
        {
            if (node is null) return ConstantPlan.Null;
            return LevelJson.IsString(node) ? new ConstantPlan(node.GetValue<string>()) : throw site.Fail($"expected text in quotes, found {LevelJson.Describe(node)}");
        }
        if (type == typeof(bool))
            return LevelJson.IsBool(node) ? new ConstantPlan(node!.GetValue<bool>()) : throw site.Fail($"expected true or false, found {LevelJson.Describe(node)}");
        // TryInt judges the value, not its spelling: 3.0 is accepted as 3, while 3.5 and
        // 3000000000 are refused.
        if (type == typeof(int))
            return LevelJson.TryInt(node, out int i) ? new ConstantPlan(i) : throw site.Fail($"expected a whole number, found {LevelJson.Describe(node)}");
        if (type == typeof(float))
            return LevelJson.IsNumber(node) ? new ConstantPlan((float)LevelJson.Number(node!)) : throw site.Fail($"expected a number, found {LevelJson.Describe(node)}");
        if (type == typeof(double))
            return LevelJson.IsNumber(node) ? new ConstantPlan(LevelJson.Number(node!)) : throw site.Fail($"expected a number, found {LevelJson.Describe(node)}");
        if (type == typeof(long) || type == typeof(uint) || type == typeof(short) || type == typeof(byte) || type == typeof(ushort) || type == typeof(sbyte) || type == typeof(ulong))
        {
            if (LevelJson.IsNumber(node))
            {
                double d = LevelJson.Number(node!);
                // Fractions must be stopped here, since Convert.ChangeType would round them
                // silently: 2.5 would become 2. A whole number that is too large passes this test
                // and overflows in the conversion, so 300 for a byte reports that it does not fit.
                if (d == Math.Floor(d))
                {
                    try
                    {
                        return new ConstantPlan(Convert.ChangeType(d, type, System.Globalization.CultureInfo.InvariantCulture));
                    }
                    catch (OverflowException)
                    {
                        throw site.Fail($"{LevelJson.Format(d)} does not fit a {type.Name}");
                    }
                }
            }
            throw site.Fail($"expected a whole number, found {LevelJson.Describe(node)}");
        }
        if (type == typeof(Vector2))
        {
            var v = Floats(node, 2, site, "[x, y]");
            return new ConstantPlan(new Vector2(v[0], v[1]));
        }
        if (type == typeof(Vector3))
        {
            var v = Floats(node, 3, site, "[x, y, z]");
            return new ConstantPlan(new Vector3(v[0], v[1], v[2]));
        }
        if (type == typeof(Vector4))
        {
            var v = Floats(node, 4, site, "[x, y, z, w]");
            return new ConstantPlan(new Vector4(v[0], v[1], v[2], v[3]));
        }
        if (type == typeof(Quaternion))
        {
            // Designers write rotations as Euler angles in degrees, like an object's "rotation".
            if (node is JsonArray { Count: 4 })
            {
                var q = Floats(node, 4, site, "[x, y, z, w]");
                // Brings the four numbers to unit length, as a rotation needs: [0, 0, 0, 2]
                // becomes (0, 0, 0, 1).
                return new ConstantPlan(Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3])));
            }
            var e = Floats(node, 3, site, "[x, y, z] in degrees");
            return new ConstantPlan(Rotations.FromEuler(e[0], e[1], e[2]));
        }
        return null;
    }

    /// <summary>
    /// The list must have exactly the asked length; nothing is padded or dropped. Positions in the
    /// message count from 1, unlike the zero-based suffixes made by Sub.
    /// </summary>
    private static float[] Floats(JsonNode? node, int count, Site site, string form)
    {
        if (node is JsonArray a && a.Count == count)
        {
            var result = new float[count];
            for (int i = 0; i < count; i++)
            {
                if (!LevelJson.IsNumber(a[i])) throw site.Fail($"expected {form}, found {LevelJson.Describe(a[i])} at position {i + 1}");
                result[i] = (float)LevelJson.Number(a[i]!);
            }
            return result;
        }
        throw site.Fail($"expected {form}, found {LevelJson.Describe(node)}");
    }

    private ValuePlan ReadRecord(Type type, JsonNode? node, Site site)
    {
        var info = ComponentTypeInfo.Get(type);
        // Null gives a struct its default instance, and a class a record plan with no field
        // values.
        if (node is null) return type.IsValueType ? new ConstantPlan(Activator.CreateInstance(type)) : new RecordPlan(type, []);
        var plans = new List<(FieldInfo, ValuePlan)>();
        if (node is JsonObject obj)
        {
            // Only the named fields get a plan; omitted ones add nothing. Nested names extend the
            // site, as in "light.color".
            foreach (var (name, value) in obj)
            {
                var field = info.FindField(name)
                    ?? throw site.Sub("." + name).Fail($"unknown field '{name}' of {type.Name}{NameSuggestions.DidYouMean(NameSuggestions.Nearest(name, FieldNames(info)))}");
                plans.Add((field, CheckRange(field, Read(field.FieldType, value, site.Sub("." + name)), site.Sub("." + name))));
            }
            return new RecordPlan(type, plans);
        }
        // All-number structs (a colour, a range) may be written as a list in field order, or one number for one field.
        bool allNumbers = info.Fields.Count > 0 && info.Fields.All(f => f.FieldType == typeof(float) || f.FieldType == typeof(double) || f.FieldType == typeof(int) || f.FieldType == typeof(uint));
        // The count must match exactly: for a struct of floats Min and Max, [1, 2] plans Min = 1
        // and Max = 2, while [1] falls through to the error below.
        if (allNumbers && node is JsonArray array && array.Count == info.Fields.Count)
        {
            for (int i = 0; i < array.Count; i++)
                plans.Add((info.Fields[i], Read(info.Fields[i].FieldType, array[i], site.Sub($"[{i}]"))));
            return new RecordPlan(type, plans);
        }
        // A bare number stands for the whole record only when there is a single field to receive
        // it.
        if (allNumbers && info.Fields.Count == 1 && LevelJson.IsNumber(node))
        {
            plans.Add((info.Fields[0], Read(info.Fields[0].FieldType, node, site)));
            return new RecordPlan(type, plans);
        }
        // Offers the list form in the message only for types that accept it.
        var form = allNumbers ? $"[{string.Join(", ", info.Fields.Select(f => f.Name))}] or " : "";
        throw site.Fail($"expected {form}an object {{ \"field\": value }} for {type.Name}, found {LevelJson.Describe(node)}");
    }

    private static bool IsEmpty(JsonNode? node) => node is null || (LevelJson.IsString(node) && node.GetValue<string>().Length == 0);

    private static string Friendly(Type t) => t == typeof(SceneObject) ? "object paths" : t.Name + " values";
}
