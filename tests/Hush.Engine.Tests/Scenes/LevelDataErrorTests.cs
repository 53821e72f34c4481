using Hush.Engine.Core;
using Hush.Engine.Scenes;

namespace Hush.Tests.Scenes;

/// <summary>Bad level data is refused whole, with one message naming file, object, component and field.</summary>
public class LevelDataErrorTests
{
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

    private static (Application App, MemoryContent Content, MemoryLogSink Log) NewApp(string bad)
    {
        var app = new Application();
        var log = new MemoryLogSink();
        app.Log.AddSink(log);
        app.Scenes.Types.AddAssembly(typeof(Probe).Assembly);
        app.Assets.AddResolver(name => name == "Scream" ? new ProbeClip(name) : null);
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
        Assert.True(app.Scenes.LoadScene("Good"));
        app.RunFrame(0.02f);
        var good = app.ActiveScene;
        int constructed = Probe.Constructed;

        Assert.False(app.Scenes.LoadScene("Bad"));
        app.RunFrame(0.02f);

        Assert.Same(good, app.ActiveScene); // the old scene runs on; nothing of the bad one was made live
        var errors = log.Lines.FindAll(l => l.Level == LogLevel.Error);
        var message = Assert.Single(errors).Message;
        foreach (var part in expected) Assert.Contains(part, message);
        Assert.DoesNotContain("   at ", message);
        Assert.DoesNotContain('\n', message);
        if (!component.Contains("Prbe", StringComparison.Ordinal) && !component.Contains("feilds", StringComparison.Ordinal))
            Assert.Equal(constructed, Probe.Constructed); // checked before any component was constructed
    }

    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", } ] ,, }""", "not valid JSON at line 1")]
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
        app.Scenes.Content = new MemoryContent()
            .Add("templates/Lamp.json", """{ "name": "Lamp", "components": [ { "type": "Lamp" } ] }""")
            .Add("templates/Loop.json", """{ "name": "Loop", "children": [ { "template": "Loop" } ] }""");
        var ex = Assert.Throws<LevelDataException>(() => app.Scenes.BuildSceneFromText("S", scene, "content/scenes/S.json"));
        Assert.Contains("content/scenes/S.json", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void TheBuilderGetsTheSameChecks()
    {
        var app = new Application();
        app.Scenes.Types.AddAssembly(typeof(Probe).Assembly);
        var builder = new SceneBuilder("Fixture")
            .Object("House", h => h.Child("Door1", d => d.Component<Probe>(c => c.Set("other", "House/Nowhere"))));
        var ex = Assert.Throws<LevelDataException>(() => app.Scenes.Build(builder));
        Assert.Contains("object 'House/Door1', component Probe, field 'other': dangling reference", ex.Message);
    }
}
