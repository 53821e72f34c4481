/*
 * Feeds broken level data to the scene loader and checks what the refusal says. Faults arrive by
 * two routes: LoadScene returns false, logs an error and leaves the running scene alone, while
 * BuildSceneFromText and Build throw LevelDataException to the caller. The loading tests make
 * their own Application with content held in memory, so nothing carries over between them except
 * the static counter Probe.Constructed, which is compared before and after a load. FolderContent
 * is tested by itself against a real temporary folder.
 */
using Hush.Engine.Core;
using Hush.Engine.Scenes;

namespace Hush.Tests.Scenes;

/// <summary>Bad level data is refused whole, with one message naming file, object, component and field.</summary>
public class LevelDataErrorTests
{
    /// <summary>
    /// The start of the message when the fault lies in the Probe that NewApp puts on House/Door1.
    /// Cases with another component name, or with the fault in a template, spell out their own
    /// start.
    /// </summary>
    private const string Where = "content/scenes/Bad.json, object 'House/Door1', component Probe";

    // Each case: the Probe component's JSON on House/Door1, and what the message must say.
    public static TheoryData<string, string[]> Cases => new()
    {
        { """{ "type": "Prbe" }""", ["content/scenes/Bad.json, object 'House/Door1', component Prbe", "unknown component type 'Prbe'", "did you mean 'Probe'"] },
        { """{ "type": "Probe", "fields": { "speeed": 2 } }""", [Where, "field 'speeed'", "unknown field 'speeed' of Probe", "'speed'"] },
        { """{ "type": "Probe", "fields": { "hidden": 2 } }""", [Where, "unknown field 'hidden'"] },
        { """{ "type": "Probe", "fields": { "count": "many" } }""", [Where, "field 'count'", "expected a whole number", "\"many\""] },
        { """{ "type": "Probe", "fields": { "count": 1.5 } }""", [Where, "field 'count'", "expected a whole number"] },
        { """{ "type": "Probe", "fields": { "offset": [1, 2] } }""", [Where, "field 'offset'", "[x, y, z]"] },
        { """{ "type": "Probe", "fields": { "state": "ajar" } }""", [Where, "field 'state'", "closed, open, locked"] },
        { """{ "type": "Probe", "fields": { "numbers": [1, "two"] } }""", [Where, "field 'numbers[1]'", "expected a whole number"] },
        { """{ "type": "Probe", "fields": { "route": [ { "wiat": 1 } ] } }""", [Where, "field 'route[0].wiat'", "unknown field 'wiat' of ProbeStop"] },
        { """{ "type": "Probe", "fields": { "other": "House/Door9" } }""", [Where, "field 'other'", "dangling reference", "'House' has no child 'Door9'"] },
        { """{ "type": "Probe", "fields": { "other": "../../Up" } }""", [Where, "field 'other'", "dangling reference", "climbs above"] },
        { """{ "type": "Probe", "fields": { "lamp": "./Handle" } }""", [Where, "field 'lamp'", "dangling reference", "'House/Door1/Handle' has no Lamp component"] },
        { """{ "type": "Probe", "fields": { "lamp": "House/Lamp#Probe" } }""", [Where, "field 'lamp'", "wrong type"] },
        { """{ "type": "Probe", "fields": { "other": "House/Twin" } }""", [Where, "field 'other'", "ambiguous"] },
        { """{ "type": "Probe", "fields": { "clip": "Screem" } }""", [Where, "field 'clip'", "unknown ProbeClip 'Screem'"] },
        { """{ "type": "Probe", "fields": { "onUse": [ { "target": "House/Lamp", "component": "Lamp", "operation": "TurnOff" } ] } }""", [Where, "field 'onUse[0].operation'", "unknown operation 'TurnOff' of Lamp", "'TurnOn'"] },
        { """{ "type": "Probe", "fields": { "onUse": [ { "target": "House/Lamp", "component": "Lamp", "operation": "Say" } ] } }""", [Where, "field 'onUse[0]'", "takes a String", "add an \"argument\""] },
        { """{ "type": "Probe", "fields": { "onUse": [ { "target": "House/Lamp", "component": "Lamp", "operation": "SetLevel", "argument": true } ] } }""", [Where, "field 'onUse[0].argument'", "does not fit"] },
        { """{ "type": "Probe", "fields": { "onUse": [ { "target": "House", "component": "Lamp", "operation": "TurnOn" } ] } }""", [Where, "field 'onUse[0]'", "dangling reference", "'House' has no Lamp component"] },
        { """{ "type": "Probe", "fields": { "onUse": [ { "target": "House/Lamp", "component": "Lamb", "operation": "TurnOn" } ] } }""", [Where, "field 'onUse[0].component'", "unknown component type 'Lamb'"] },
        { """{ "type": "Probe", "fields": { "spawn": { "template": "Nothing" } } }""", [Where, "field 'spawn'", "unknown template 'Nothing'"] },
        { """{ "type": "Probe", "fields": { "spawn": { "template": "Rooted" } } }""", ["content/templates/Rooted.json", "object 'Rooted'", "field 'other'", "relative"] },
        { """{ "type": "Probe", "feilds": { } }""", ["content/scenes/Bad.json, object 'House/Door1'", "unknown component property 'feilds'"] },
    };

    /// <summary>
    /// Pastes the bad component as raw JSON onto House/Door1 in Bad.json. The objects around it are
    /// there for the reference cases to miss: Handle has no Lamp, House has two children called
    /// Twin, so that path is ambiguous, and there is no Door9. Renaming or adding objects here can
    /// change which message a case gets.
    /// </summary>
    private static (Application App, MemoryContent Content, MemoryLogSink Log) NewApp(string bad)
    {
        var app = new Application();
        var log = new MemoryLogSink();
        app.Log.AddSink(log);
        app.Scenes.Types.AddAssembly(typeof(Probe).Assembly);
        // Only Scream resolves. For 'Screem' the resolver returns null, which the loader reports
        // as an unknown ProbeClip.
        app.Assets.AddResolver(name => name == "Scream" ? new ProbeClip(name) : null);
        // Rooted is itself faulty: it refers to House by a path from the scene root, where a
        // template needs a relative one. Its case therefore expects the message to name the
        // template's file, not Bad.json.
        var content = new MemoryContent()
            .Add("build.json", """{ "scenes": [ "Good", "Bad" ] }""")
            .Add("scenes/Good.json", """{ "objects": [ { "name": "Lobby" } ] }""")
            .Add("templates/Rooted.json", """{ "name": "Rooted", "components": [ { "type": "Probe", "fields": { "other": "House" } } ] }""")
            .Add("scenes/Bad.json", $$"""
                {
                  "objects": [
                    { "name": "House", "children": [
                        { "name": "Door1", "components": [ {{bad}} ], "children": [ { "name": "Handle" } ] },
                        { "name": "Lamp", "components": [ { "type": "Lamp" } ] },
                        { "name": "Twin" }, { "name": "Twin" }
                    ] }
                  ]
                }
                """);
        app.Scenes.Content = content;
        return (app, content, log);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void BadDataIsRefusedWithOneMessageNamingTheFault(string component, string[] expected)
    {
        var (app, _, log) = NewApp(component);
        // LoadScene only queues the scene; the frame that follows makes it active, so there is a
        // live scene for the bad load to leave in place.
        Assert.True(app.Scenes.LoadScene("Good"));
        app.RunFrame(0.02f);
        var good = app.ActiveScene;
        // Taken once Good is live. Good holds no Probe, so a later rise can only come from loading
        // Bad.
        int constructed = Probe.Constructed;

        Assert.False(app.Scenes.LoadScene("Bad"));
        // A switch takes effect when a frame runs, so a bad scene that had been queued by mistake
        // would show itself only after this call.
        app.RunFrame(0.02f);

        Assert.Same(good, app.ActiveScene); // the old scene runs on; nothing of the bad one was made live
        var errors = log.Lines.FindAll(l => l.Level == LogLevel.Error);
        // Single also fails when one fault is logged twice or drags further errors behind it.
        var message = Assert.Single(errors).Message;
        foreach (var part in expected) Assert.Contains(part, message);
        // Stack trace lines in .NET begin this way, so the logged message must be the plain
        // sentence without the exception's trace.
        Assert.DoesNotContain("   at ", message);
        Assert.DoesNotContain('\n', message);
        // The misspelt type and the misspelt component property are left out of the count check;
        // for the other cases no Probe may have been made by the time the fault is found.
        if (!component.Contains("Prbe", StringComparison.Ordinal) && !component.Contains("feilds", StringComparison.Ordinal))
            Assert.Equal(constructed, Probe.Constructed); // checked before any component was constructed
    }

    /// <summary>
    /// Columns count from 1. In the first case column 36 is the second of the two commas, so the
    /// trailing comma after "A" is let through; in the second, column 21 is the opening quote of
    /// the repeated name. 1e400 is too large even for a double, while -1e39 fits a double but not a
    /// float. -2147483649 has no exact float, so the message quotes the nearest one, -2147483648.
    /// The NUL is written as a JSON escape and exists only once the string has been decoded.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", } ] ,, }""", "S.json, line 1, column 36: not valid JSON")]
    [InlineData("{ \"objects\": [\n { \"name\": \"Floor\", \"name\": \"Floor2\" } ] }", "S.json, line 2, column 21: the property 'name' appears twice in one object")]
    [InlineData("""{ "objects": [ { "name": "A", "position": [1e400, 0, 0] } ] }""", "the number 1e400 is out of range")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "fields": { "speed": -1e39 } } ] } ] }""", "the number -1e39 is out of range")]
    [InlineData("""{ "objects": [ { "name": "A", "position": [0, -2147483649, 0] } ] }""", "\"position\" [0, -2147483648, 0] lies outside the world")]
    [InlineData("""{ "objects": [ { "name": "A", "scale": [1, 0, 1] } ] }""", "\"scale\" [1, 0, 1] must be non-zero")]
    [InlineData("""{ "objects": [ { "name": "A", "scale": 20000 } ] }""", "within ±10000")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "BoxCollider", "fields": { "size": [1, 0, 1] } } ] } ] }""", "component BoxCollider, field 'size': 0 is out of range: each axis lies from 0.0001 to 20000")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "NavMeshAgent", "fields": { "Speed": -2 } } ] } ] }""", "field 'Speed': -2 is out of range: the value lies from 0 to 100000")]
    [InlineData("""{ "objects": [ { "template": "../../../../../tmp/evil" } ] }""", "template '../../../../../tmp/evil': an asset name is a plain name")]
    [InlineData("""{ "objects": [ { "template": "/etc/passwd" } ] }""", "not a path out of the content folder")]
    [InlineData("""{ "objects": [ { "template": "C:\\evil" } ] }""", "not ':'")]
    [InlineData("""{ "objects": [ { "template": "Lamp\u0000" } ] }""", "holds a NUL character")]
    [InlineData("""{ "objects": [ { "name": "A" } ], "x": [[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]] }""", "not valid JSON: The maximum configured depth of 48 has been exceeded")]
    [InlineData("""{ "objects": [ { "nmae": "A" } ] }""", "unknown property 'nmae'")]
    [InlineData("""{ "objects": [ { "name": "A", "layer": "Interactt" } ] }""", "unknown layer 'Interactt'")]
    [InlineData("""{ "objects": [ { "name": "A", "layer": 32 } ] }""", "outside 0 to 31")]
    [InlineData("""{ "objects": [ { "name": "A", "position": [1, 2] } ] }""", "\"position\" is written [x, y, z]")]
    [InlineData("""{ "objects": [ { "template": "Missing" } ] }""", "unknown template 'Missing'")]
    [InlineData("""{ "objects": [ { "template": "Loop" } ] }""", "contains itself")]
    [InlineData("""{ "objects": [ { "template": "Lamp", "overrides": { "Lamp.level": 1, "Bulb/Lamp.level": 2 } } ] }""", "the template has no object 'Bulb'")]
    [InlineData("""{ "objects": [ { "name": "A", "overrides": { } } ] }""", "belongs to a template instance")]
    public void BadObjectsAndFilesAreRefused(string scene, string expected)
    {
        var app = new Application();
        app.Scenes.Types.AddAssembly(typeof(Probe).Assembly);
        // Lamp is a sound template for the override case. Loop names itself as its own child, so
        // expanding it would never end unless the loader noticed the cycle.
        app.Scenes.Content = new MemoryContent()
            .Add("templates/Lamp.json", """{ "name": "Lamp", "components": [ { "type": "Lamp" } ] }""")
            .Add("templates/Loop.json", """{ "name": "Loop", "children": [ { "template": "Loop" } ] }""");
        // Called directly, the builder throws instead of logging, and the path given as the last
        // argument is what the message quotes as the file.
        var ex = Assert.Throws<LevelDataException>(() => app.Scenes.BuildSceneFromText("S", scene, "content/scenes/S.json"));
        Assert.Contains("content/scenes/S.json", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void HugeValuesAreRefusedQuicklyAndQuotedShort()
    {
        var app = new Application();
        app.Scenes.Types.AddAssembly(typeof(Probe).Assembly);
        // At 200,000 characters the name breaks the 4096-character limit on strings. The
        // 4000-character slice below stays under it, so it gets as far as the type lookup and must
        // be shortened when quoted.
        var typeName = new string('Q', 200_000);
        // One component over the limit, so an off-by-one in the check would let this object
        // through.
        var manyComponents = string.Join(", ", Enumerable.Repeat("""{ "type": "Lamp" }""", LevelLimits.MaxComponentsPerObject + 1));
        // In the last case the name alone fills MaxFileChars, and the JSON around it pushes the
        // text over the file limit.
        foreach (var (scene, expected) in new[]
        {
            ($$"""{ "objects": [ { "name": "A", "components": [ { "type": "{{typeName}}" } ] } ] }""", "longer than 4096 characters"),
            ($$"""{ "objects": [ { "name": "A", "components": [ { "type": "{{typeName[..4000]}}" } ] } ] }""", "unknown component type 'QQQ"),
            ($$"""{ "objects": [ { "name": "A", "components": [ {{manyComponents}} ] } ] }""", "an object holds at most 64"),
            ($$"""{ "objects": [ { "name": "{{new string('N', LevelLimits.MaxFileChars)}}" } ] }""", "a level file holds at most 8 MB"),
        })
        {
            // The big strings were built before the loop began, so the clock measures only the
            // refusal.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var ex = Assert.Throws<LevelDataException>(() => app.Scenes.BuildSceneFromText("S", scene, "content/scenes/S.json"));
            Assert.True(clock.ElapsedMilliseconds < 1000, $"{clock.ElapsedMilliseconds} ms to refuse");
            Assert.Contains(expected, ex.Message);
            // The message may be one character longer than MaxMessageChars, whatever the length of
            // the text it quotes.
            Assert.True(ex.Message.Length <= LevelDataException.MaxMessageChars + 1, $"{ex.Message.Length} characters");
        }
    }

    [Fact]
    public void TemplatesInsideEachOtherCountTowardsTheObjectLimit()
    {
        // Ten of ten of ten ... would build a million objects; the count stops it while the tree is read.
        var app = new Application();
        var content = new MemoryContent().Add("templates/T0.json", """{ "name": "Leaf" }""");
        // Each template holds ten of the one before: T1 has ten leaves, T2 a hundred, and T6 a
        // million. The files stay tiny, so limits on file size or on the components of one object
        // would not catch this.
        for (int i = 1; i <= 6; i++)
            content.Add($"templates/T{i}.json", $$"""{ "name": "N", "children": [ {{string.Join(", ", Enumerable.Repeat($$"""{ "template": "T{{i - 1}}" }""", 10))}} ] }""");
        app.Scenes.Content = content;
        // The scene itself lists one object, so the limit can only be reached by counting the
        // objects that templates expand to.
        var ex = Assert.Throws<LevelDataException>(() => app.Scenes.BuildSceneFromText("S", """{ "objects": [ { "template": "T6" } ] }""", "content/scenes/S.json"));
        Assert.Contains($"more than {LevelLimits.MaxObjects} objects", ex.Message);
    }

    [Fact]
    public void AFolderOfContentReadsNothingOutsideItself()
    {
        // The random name keeps test runs that share the temporary folder from meeting each
        // other's files.
        var root = Path.Combine(Path.GetTempPath(), "hush-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "content", "templates"));
        // The file really exists, one level above the content folder. Were it missing, the checks
        // below would pass for a reader that followed the paths.
        File.WriteAllText(Path.Combine(root, "secret.json"), "{}");
        try
        {
            var folder = new FolderContent(Path.Combine(root, "content"));
            // The templates folder was created above so that this path would lead to secret.json
            // on disk if it were followed.
            Assert.False(folder.Exists("templates/../../secret.json"));
            Assert.Null(folder.ReadText("../secret.json"));
            // Path.Combine drops its first part when the second is an absolute path, so joining
            // this to the content folder would not keep it inside.
            Assert.Null(folder.ReadText(Path.Combine(root, "secret.json")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void TheBuilderGetsTheSameChecks()
    {
        var app = new Application();
        app.Scenes.Types.AddAssembly(typeof(Probe).Assembly);
        // House/Nowhere is checked when the scene is built, not when Set is called, because a
        // reference may point to an object added later.
        var builder = new SceneBuilder("Fixture")
            .Object("House", h => h.Child("Door1", d => d.Component<Probe>(c => c.Set("other", "House/Nowhere"))));
        var ex = Assert.Throws<LevelDataException>(() => app.Scenes.Build(builder));
        // A built scene has no file, so the check starts at the object's path; the rest is worded
        // as for JSON.
        Assert.Contains("object 'House/Door1', component Probe, field 'other': dangling reference", ex.Message);
    }
}
