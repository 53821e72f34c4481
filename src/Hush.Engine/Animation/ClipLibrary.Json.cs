/*
 * Turns the JSON text of animation files into clips and state machines and adds them to the
 * library. Load parses all the texts first, then walks them twice, clips before controllers,
 * because a state names its clip and ParseController looks that name up in the library. ParseClip
 * and ParseController read one entry each and pass the pieces to the runtime constructors, where
 * cross-checks such as unknown states are made. A location text grows on the way down, so an error
 * can name its file, entry and index. Problems in the data are reported as FormatException, either
 * by the helpers or by Load, which converts what gets past them.
 */
using System.Globalization;
using System.Text.Json;

namespace Hush.Engine.Animation;

// The JSON form of clips and state machines. A file holds one clip object, or { "clips": [...], "controllers": [...] }.
//
// Clip:  { "name": "DoorOpenA", "wrap": "once|loop|pingpong|hold", "length": 1.2 (optional),
//          "tracks": [ { "path": "Hinge", "property": "rotation", "interpolation": "smooth",
//                        "keys": [ [0, [0, 0, 0]], [1.2, [0, 95, 0], "linear"] ] },
//                      { "property": "position", "channels": { "y": [ [0, 0], [0.5, 0.04] ] } } ],
//          "events": [ { "time": 0.3, "operation": "FootStepPlay", "argument": 1 } ] }
// State machine: { "name": "Hunter", "parameters": [ { "name": "Magnitude", "type": "float", "default": 0 } ],
//          "states": [ { "name": "Walk", "clip": "HunterWalk" | "pose": "walk", "speed": 1, "speedParameter": "Magnitude" } ],
//          "default": "Idle",
//          "transitions": [ { "from": "Idle" | "any", "to": "Walk", "conditions": [ ["Magnitude", ">", 0.1], ["HitPlayer"] ],
//                             "exitTime": 0.9, "duration": 0.2, "toSelf": false } ],
//          "lookAt": { "head": "Body/Head", "limit": 70 } }
public sealed partial class ClipLibrary
{
    /// <summary>
    /// JsonDocument has no node for a comment, so Skip is the one setting that lets hand-written
    /// files carry them.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private void Load(List<(string Text, string Source)> texts)
    {
        var docs = new List<(JsonDocument Doc, string Source)>();
        // Tracks the file being read, because the outer catch blocks lie outside the loops and
        // cannot see their variables. Each loop must set it before doing work that can throw, or
        // the error would name the wrong file.
        string current = "clips";
        try
        {
            foreach (var (text, source) in texts)
            {
                current = source;
                try
                {
                    // The level files' checks: size, depth, duplicate keys, finite numbers, with line and column.
                    Scenes.LevelJson.Scan(text, source);
                    docs.Add((JsonDocument.Parse(text, s_options), source));
                }
                catch (Scenes.LevelDataException ex)
                {
                    throw new FormatException(ex.Message, ex);
                }
            }
            foreach (var (doc, source) in docs)
            {
                current = source;
                foreach (var clip in Entries(doc.RootElement, "clips", source, isController: false))
                    Add(ParseClip(clip, source));
            }
            // Starts only after the clips of all files are in, so a state machine in the first
            // file can play a clip from the last one. Merging the two loops would make loading
            // depend on file order.
            foreach (var (doc, source) in docs)
            {
                current = source;
                foreach (var controller in Entries(doc.RootElement, "controllers", source, isController: true))
                    Add(ParseController(controller, source));
            }
        }
        catch (ArgumentException ex)
        {
            // ParseClip and ParseController already wrap their constructors, so what arrives here
            // comes from Add or from the smaller objects built on the way; only the file is known
            // at this point.
            throw new FormatException($"{current}: {ex.Message}", ex);
        }
        catch (InvalidOperationException ex)
        {
            // A value of the wrong kind where the reader wanted another (a number for a text, an object for a list).
            throw new FormatException($"{current}: a value has the wrong kind ({ex.Message.TrimEnd('.')}); see the clip format in ClipLibrary.", ex);
        }
        finally
        {
            // A JsonElement is a view into its document, so the documents must outlive both
            // passes. What the library keeps has to be plain strings, numbers and bools, not
            // elements. This also releases the documents already parsed when a later text fails.
            foreach (var (doc, _) in docs) doc.Dispose();
        }
    }

    /// <summary>
    /// Yields the entries of one kind from a file. As an iterator it runs, and throws, only while
    /// the caller loops over it, so the loop must end before the document is disposed.
    /// </summary>
    private static IEnumerable<JsonElement> Entries(JsonElement root, string listName, string source, bool isController)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"{source}: the file must hold a JSON object.");
        if (root.TryGetProperty(listName, out var list))
        {
            if (list.ValueKind != JsonValueKind.Array) throw new FormatException($"{source}: '{listName}' must be a list.");
            foreach (var e in list.EnumerateArray()) yield return e;
        }
        else if (!root.TryGetProperty("clips", out _) && !root.TryGetProperty("controllers", out _))
        {
            // A file with one entry: a state machine has states, a clip has tracks or events.
            bool looksLikeController = root.TryGetProperty("states", out _);
            // Each file is asked twice, once per kind, and the test lets a single entry through in
            // just one of the two passes. An object without 'states' counts as a clip, so a lone
            // state machine that lacks them is read as one.
            if (looksLikeController == isController) yield return root;
        }
    }

    // ─── Clips ─────────────────────────────────────────────────────────────────

    private static AnimationClip ParseClip(JsonElement e, string source)
    {
        string name = RequiredString(e, "name", $"{source}: a clip");
        string where = $"{source}: clip '{name}'";
        var wrap = ClipWrapMode.Once;
        if (e.TryGetProperty("wrap", out var w))
        {
            // A JSON null becomes an empty text and is refused as unknown, while a missing 'wrap'
            // keeps Once. Lower-casing lets "PingPong" match.
            wrap = (w.GetString() ?? "").ToLowerInvariant() switch
            {
                "once" => ClipWrapMode.Once,
                "loop" => ClipWrapMode.Loop,
                "pingpong" or "ping-pong" => ClipWrapMode.PingPong,
                "hold" or "clamp" => ClipWrapMode.Hold,
                var other => throw new FormatException($"{where}, wrap: '{other}' is unknown; use once, loop, pingpong or hold."),
            };
        }
        // Null tells AnimationClip that the file gave no length, which is different from a length
        // of 0.
        float? length = e.TryGetProperty("length", out var l) ? Number(l, $"{where}, length") : null;
        var tracks = new List<ClipTrack>();
        if (e.TryGetProperty("tracks", out var ts))
        {
            int i = 0;
            foreach (var t in ts.EnumerateArray()) tracks.Add(ParseTrack(t, $"{where}, tracks[{i++}]"));
        }
        var events = new List<ClipEvent>();
        if (e.TryGetProperty("events", out var es))
        {
            int i = 0;
            foreach (var ev in es.EnumerateArray())
            {
                string at = $"{where}, events[{i++}]";
                float time = ev.TryGetProperty("time", out var tt) ? Number(tt, at + ".time") : throw new FormatException($"{at}: 'time' is missing.");
                string op = RequiredString(ev, "operation", at);
                object? argument = ev.TryGetProperty("argument", out var a) ? Argument(a, at + ".argument") : null;
                events.Add(new ClipEvent(time, op, argument));
            }
        }
        try
        {
            return new AnimationClip(name, tracks, wrap, events, length);
        }
        catch (ArgumentException ex)
        {
            // AnimationClip checks its own arguments but knows nothing of files, so the location
            // is put in front of its message here.
            throw new FormatException($"{where}: {ex.Message}", ex);
        }
    }

    private static ClipTrack ParseTrack(JsonElement t, string where)
    {
        string path = t.TryGetProperty("path", out var p) ? p.GetString() ?? "" : "";
        string property = RequiredString(t, "property", where);
        where = $"{where} ({(path.Length == 0 ? "" : path + " ")}{property})";
        var interpolation = t.TryGetProperty("interpolation", out var ip) ? Interpolation(ip, where + ".interpolation") : KeyInterpolation.Linear;
        // On and off have nothing in between, so the track's own 'interpolation' is overridden
        // here and Step becomes the default for its keys.
        if (property == "active") interpolation = KeyInterpolation.Step;
        string[] channelNames = ChannelNames(property);

        if (t.TryGetProperty("channels", out var chs))
        {
            // Slots follow the order of ChannelNames, and a channel the file leaves out stays
            // null. With only "y" given for a position, the array is null, curve, null.
            var curves = new AnimationCurve?[channelNames.Length];
            foreach (var ch in chs.EnumerateObject())
            {
                int index = Array.IndexOf(channelNames, ch.Name);
                if (index < 0) throw new FormatException($"{where}: channel '{ch.Name}' is unknown; use {string.Join(", ", channelNames)}.");
                // The expected width of 1 guarantees that each row holds a single key, which is
                // why taking k[0] loses nothing.
                curves[index] = new AnimationCurve([.. Keys(ch.Value, 1, interpolation, $"{where}.channels.{ch.Name}").Select(k => k[0])]);
            }
            return MakeTrack(path, property, curves, where);
        }
        if (!t.TryGetProperty("keys", out var keys)) throw new FormatException($"{where}: give 'keys' or 'channels'.");
        int count = channelNames.Length;
        // A count of 0, from a property without fixed channel names, tells Keys to accept whatever
        // width the first key has. The real width is then read back from the first row, which is
        // why an empty list must be refused before that.
        var parsed = Keys(keys, count, interpolation, where + ".keys");
        if (parsed.Count == 0) throw new FormatException($"{where}.keys: at least one key is needed.");
        count = parsed[0].Length;
        var channels = new AnimationCurve?[count];
        // Turns rows into columns: the file groups values by time, a curve holds one channel over
        // time. Rotation keys [0, [0, 0, 0]] and [1.2, [0, 95, 0]] give three curves, and the one
        // for y holds 0 at time 0 and 95 at time 1.2.
        for (int c = 0; c < count; c++)
        {
            var channelKeys = new CurveKey[parsed.Count];
            for (int k = 0; k < parsed.Count; k++) channelKeys[k] = parsed[k][c];
            channels[c] = new AnimationCurve(channelKeys);
        }
        return MakeTrack(path, property, channels, where);
    }

    private static ClipTrack MakeTrack(string path, string property, AnimationCurve?[] channels, string where)
    {
        try
        {
            return new ClipTrack(path, property, channels);
        }
        catch (ArgumentException ex)
        {
            throw new FormatException($"{where}: {ex.Message}", ex);
        }
    }

    // Each key is [time, value or [values...], optional interpolation]; all keys of a track have the same width.
    private static List<CurveKey[]> Keys(JsonElement keys, int expectedWidth, KeyInterpolation defaultInterpolation, string where)
    {
        if (keys.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: must be a list of [time, value] keys.");
        var result = new List<CurveKey[]>();
        int width = -1, i = 0;
        foreach (var k in keys.EnumerateArray())
        {
            string at = $"{where}[{i++}]";
            // The kind is tested first because GetArrayLength throws on anything but an array.
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() is < 2 or > 3) throw new FormatException($"{at}: a key is [time, value] or [time, value, \"smooth\"].");
            float time = Number(k[0], at + " time");
            var interpolation = k.GetArrayLength() == 3 ? Interpolation(k[2], at + " interpolation") : defaultInterpolation;
            // A bare number is read as a list of one, so [0.5, 0.04] and [0.5, [0.04]] mean the
            // same.
            float[] values = k[1].ValueKind == JsonValueKind.Array
                ? [.. k[1].EnumerateArray().Select((v, j) => Number(v, $"{at} value {j}"))]
                : [Number(k[1], at + " value")];
            if (width < 0) width = values.Length;
            if (values.Length != width) throw new FormatException($"{at}: has {values.Length} values, the first key has {width}.");
            if (expectedWidth > 0 && values.Length != expectedWidth) throw new FormatException($"{at}: the property takes {expectedWidth} values, not {values.Length}.");
            var row = new CurveKey[values.Length];
            for (int c = 0; c < values.Length; c++) row[c] = new CurveKey(time, values[c], interpolation);
            result.Add(row);
        }
        return result;
    }

    /// <summary>
    /// The order of the names fixes the index of each curve in a track, for both 'keys' and
    /// 'channels'. Names match exactly, except that a colour is known by its ending in any case, so
    /// "tintColor" takes r, g, b and a.
    /// </summary>
    private static string[] ChannelNames(string property) => property switch
    {
        "position" or "rotation" or "scale" => ["x", "y", "z"],
        "quaternion" => ["x", "y", "z", "w"],
        "active" => ["value"],
        _ when property.EndsWith("color", StringComparison.OrdinalIgnoreCase) || property.EndsWith("colour", StringComparison.OrdinalIgnoreCase) => ["r", "g", "b", "a"],
        _ => [], // width comes from the keys; a float property has one
    };

    private static KeyInterpolation Interpolation(JsonElement e, string where) => (e.GetString() ?? "").ToLowerInvariant() switch
    {
        "linear" => KeyInterpolation.Linear,
        "smooth" => KeyInterpolation.Smooth,
        "step" or "constant" => KeyInterpolation.Step,
        var other => throw new FormatException($"{where}: '{other}' is unknown; use linear, smooth or step."),
    };

    /// <summary>
    /// Keeps whole numbers and fractions apart by how they are written: 1 gives a boxed int, 1.5
    /// and 1.0 give a float. Code that unboxes the argument depends on that type.
    /// </summary>
    private static object? Argument(JsonElement a, string where) => a.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => a.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number when a.TryGetInt32(out int i) && !a.GetRawText().Contains('.', StringComparison.Ordinal) => i,
        JsonValueKind.Number => a.GetSingle(),
        _ => throw new FormatException($"{where}: an event argument is a number, a string or a bool."),
    };

    // ─── State machines ────────────────────────────────────────────────────────

    private AnimatorController ParseController(JsonElement e, string source)
    {
        string name = RequiredString(e, "name", $"{source}: a state machine");
        string where = $"{source}: state machine '{name}'";
        var parameters = new List<AnimatorParameter>();
        if (e.TryGetProperty("parameters", out var ps))
        {
            int i = 0;
            foreach (var p in ps.EnumerateArray())
            {
                string at = $"{where}, parameters[{i++}]";
                string pname = RequiredString(p, "name", at);
                var type = RequiredString(p, "type", at).ToLowerInvariant() switch
                {
                    "float" => AnimatorParameterType.Float,
                    "int" or "integer" => AnimatorParameterType.Int,
                    "bool" => AnimatorParameterType.Bool,
                    "trigger" => AnimatorParameterType.Trigger,
                    var other => throw new FormatException($"{at}.type: '{other}' is unknown; use float, int, bool or trigger."),
                };
                float value = 0f;
                // A parameter's value is held as a float whatever its type, so true becomes 1 and
                // false 0.
                if (p.TryGetProperty("default", out var d))
                    value = d.ValueKind switch { JsonValueKind.True => 1f, JsonValueKind.False => 0f, _ => Number(d, at + ".default") };
                parameters.Add(new AnimatorParameter(pname, type, value));
            }
        }
        var states = new List<AnimatorState>();
        if (e.TryGetProperty("states", out var ss))
        {
            int i = 0;
            foreach (var s in ss.EnumerateArray())
            {
                string at = $"{where}, states[{i++}]";
                string sname = RequiredString(s, "name", at);
                AnimationClip? clip = null;
                if (s.TryGetProperty("clip", out var c))
                {
                    string clipName = c.GetString() ?? "";
                    // Resolved at once to the clip object, so a misspelt name fails at load
                    // instead of when the state is entered.
                    clip = FindClip(clipName) ?? throw new FormatException($"{at} ('{sname}').clip: there is no clip named '{clipName}'.");
                }
                string? pose = s.TryGetProperty("pose", out var po) ? po.GetString() : null;
                states.Add(new AnimatorState(sname, clip, pose)
                {
                    Speed = s.TryGetProperty("speed", out var sp) ? Number(sp, at + ".speed") : 1f,
                    SpeedParameter = s.TryGetProperty("speedParameter", out var spp) ? spp.GetString() : null,
                });
            }
        }
        var transitions = new List<AnimatorTransition>();
        if (e.TryGetProperty("transitions", out var trs))
        {
            int i = 0;
            foreach (var t in trs.EnumerateArray())
            {
                string at = $"{where}, transitions[{i++}]";
                string from = RequiredString(t, "from", at);
                string to = RequiredString(t, "to", at);
                var conditions = new List<AnimatorCondition>();
                if (t.TryGetProperty("conditions", out var cs))
                {
                    int j = 0;
                    foreach (var c in cs.EnumerateArray()) conditions.Add(Condition(c, $"{at}.conditions[{j++}]"));
                }
                // "any" is turned into the null that AnimatorTransition uses for any state, so a
                // state with that name cannot be given as a source. Another spelling, such as
                // "ANY", is taken as a state name and checked by the controller's constructor.
                transitions.Add(new AnimatorTransition(from is "any" or "Any" ? null : from, to, [.. conditions])
                {
                    ExitTime = t.TryGetProperty("exitTime", out var et) ? Number(et, at + ".exitTime") : null,
                    Duration = t.TryGetProperty("duration", out var du) ? Number(du, at + ".duration") : 0.25f,
                    CanTransitionToSelf = t.TryGetProperty("toSelf", out var ts) && ts.GetBoolean(),
                });
            }
        }
        string? lookAtHead = null;
        float limit = 70f;
        if (e.TryGetProperty("lookAt", out var la))
        {
            lookAtHead = la.TryGetProperty("head", out var h) ? h.GetString() : null;
            if (la.TryGetProperty("limit", out var li)) limit = Number(li, where + ", lookAt.limit");
        }
        string? defaultState = e.TryGetProperty("default", out var def) ? def.GetString() : null;
        // Must be checked here, because DefaultState is assigned after the constructor has
        // finished its own checks.
        if (defaultState is not null && !states.Exists(s => s.Name == defaultState))
            throw new FormatException($"{where}, default: there is no state '{defaultState}'.");
        try
        {
            return new AnimatorController(name, parameters, states, transitions)
            {
                LookAtHead = lookAtHead,
                LookAtLimit = limit,
                DefaultState = defaultState ?? (states.Count > 0 ? states[0].Name : ""),
            };
        }
        catch (ArgumentException ex)
        {
            // Only the file is added, since the constructor's messages already name the state
            // machine.
            throw new FormatException($"{source}: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// The length picks the form: ["HitPlayer"] tests that a bool is on or a trigger is set,
    /// ["Magnitude", "&gt;", 0.1] compares with 0.1. Whether the parameter exists is checked later
    /// by the controller's constructor.
    /// </summary>
    private static AnimatorCondition Condition(JsonElement c, string where)
    {
        if (c.ValueKind != JsonValueKind.Array || c.GetArrayLength() is < 1 or > 3)
            throw new FormatException($"{where}: a condition is [\"Trigger\"], [\"Bool\", \"if|ifnot\"] or [\"Number\", \">|<|==|!=\", value].");
        string parameter = c[0].GetString() ?? "";
        if (c.GetArrayLength() == 1) return new AnimatorCondition(parameter, ConditionMode.If);
        var mode = (c[1].GetString() ?? "") switch
        {
            "if" or "true" => ConditionMode.If,
            "ifnot" or "false" => ConditionMode.IfNot,
            ">" => ConditionMode.Greater,
            "<" => ConditionMode.Less,
            "==" => ConditionMode.EqualTo,
            "!=" => ConditionMode.NotEqualTo,
            var other => throw new FormatException($"{where}: '{other}' is unknown; use if, ifnot, >, <, == or !=."),
        };
        float threshold = c.GetArrayLength() == 3 ? Number(c[2], where + " value") : 0f;
        // The four number comparisons need a third element; without this test a missing value
        // would quietly compare with 0. The or-patterns all belong to 'mode is', so the length
        // test applies to each of them.
        if (mode is ConditionMode.Greater or ConditionMode.Less or ConditionMode.EqualTo or ConditionMode.NotEqualTo && c.GetArrayLength() != 3)
            throw new FormatException($"{where}: '{c[1].GetString()}' needs a value to compare with.");
        return new AnimatorCondition(parameter, mode, threshold);
    }

    // ─── Helpers ───────────────────────────────────────────────────────────────

    private static string RequiredString(JsonElement e, string field, string where)
    {
        // Testing the kind before GetString gives a wrong type an error with its field name, not
        // the general one from Load. An empty text counts as missing.
        if (!e.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString()))
            throw new FormatException($"{where}: '{field}' is missing or not a text.");
        return v.GetString()!;
    }

    // Numbers are finite: "NaN" or "Infinity" written as text, or a value beyond a float, would reach every frame.
    private static float Number(JsonElement e, string where)
    {
        float f;
        // A number may also be written as text, such as "0.5", read with a decimal point whatever
        // the machine's culture.
        if (e.ValueKind == JsonValueKind.Number) f = (float)e.GetDouble();
        else if (e.ValueKind == JsonValueKind.String && float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)) { }
        else throw new FormatException($"{where}: expected a number, found {e.ValueKind.ToString().ToLowerInvariant()}.");
        // Checked after narrowing to float: 1e39 is a finite double but becomes infinity as a
        // float, and is refused here.
        if (!float.IsFinite(f)) throw new FormatException($"{where}: {e.GetRawText()} is not a finite number.");
        return f;
    }
}
