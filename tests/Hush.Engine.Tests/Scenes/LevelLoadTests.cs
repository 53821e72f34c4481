/*
 * Builds scenes from sound level data and checks the live objects that come out: field values,
 * references, templates and designer events. Scenes come from JSON text or a SceneBuilder, and
 * NewApp supplies the component types, the one known clip and the content in memory. Building a
 * scene does not make it live, so tests that fire events or spawn copies call SetActiveScene
 * first, and those that wait for a switch or a destruction run frames. Probe holds the fields
 * under test, and Lamp records the event calls it receives, which is how the tests see them.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Scenes;

namespace Hush.Tests.Scenes;

/// <summary>Good level data becomes the objects, fields, references and events it describes.</summary>
public class LevelLoadTests
{
    /// <summary>
    /// Registers the types of this test assembly, so that JSON can name Probe, Lamp and SkinHolder.
    /// A test without templates or scene files can leave the content out and gets an empty one.
    /// </summary>
    private static Application NewApp(MemoryContent? content = null)
    {
        var app = new Application();
        app.Scenes.Types.AddAssembly(typeof(Probe).Assembly);
        app.Assets.AddResolver(name => name == "Scream" ? new ProbeClip(name) : null);
        app.Scenes.Content = content ?? new MemoryContent();
        return app;
    }

    /// <summary>
    /// Shared by several tests, which rely on its details: Door2 starts inactive with its Probe
    /// disabled, and onUse holds six calls, five to the Lamp and a last one that turns Door2 off.
    /// References come in both forms, from the scene root ("House/Lamp") and from the object itself
    /// ("../Lamp", "./Handle", ".").
    /// </summary>
    private const string House = """
        {
          "objects": [
            { "name": "House", "tag": "Building", "children": [
                { "name": "Door1", "layer": "Interact", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
                  "components": [ { "type": "Probe", "fields": {
                      "count": 3, "speed": 1.5, "label": "front", "flag": true, "state": "open",
                      "offset": [0, 1, 0], "turn": [0, 90, 0], "range": [1, 4],
                      "other": "../Lamp", "peer": "House/Door2", "lamp": "House/Lamp#Lamp",
                      "numbers": [1, 2, 3], "marks": ["./Handle", null, "."],
                      "route": [ { "point": [1, 0, 1], "wait": 2, "marker": "House/Lamp" } ],
                      "clip": "Scream",
                      "onUse": [
                        { "target": "House/Lamp", "component": "Lamp", "operation": "TurnOn" },
                        { "target": "House/Lamp", "component": "Lamp", "operation": "SetLevel", "argument": 4 },
                        { "target": "House/Lamp", "component": "Lamp", "operation": "SetLevel", "argument": 0.5 },
                        { "target": "House/Lamp", "component": "Lamp", "operation": "Say", "argument": "boo" },
                        { "target": "House/Lamp", "component": "Lamp", "operation": "PointAt", "argument": "House/Door1/Handle" },
                        { "target": "House/Door2", "component": "SceneObject", "operation": "SetActive", "argument": false }
                      ] } } ],
                  "children": [ { "name": "Handle" } ] },
                { "name": "Door2", "active": false, "components": [ { "type": "Probe", "enabled": false } ] },
                { "name": "Lamp", "layer": 10, "components": [ { "type": "Lamp" } ] }
            ] }
          ]
        }
        """;

    [Fact]
    public void EveryKindOfValueLandsInItsField()
    {
        var app = NewApp();
        var scene = app.Scenes.BuildSceneFromText("House", House);
        var door = scene.FindPath("House/Door1")!;
        var lamp = scene.FindPath("House/Lamp")!;
        var p = door.GetComponent<Probe>()!;

        Assert.Equal("Building", scene.FindPath("House")!.Tag);
        // Interact is layer 8, although no layers.json is given here; the Lamp's layer is written
        // as a number instead.
        Assert.Equal(8, door.Layer);
        Assert.Equal(10, lamp.Layer);
        Assert.Equal(new Vector3(1, 2, 3), door.LocalPosition);
        // A single number for the scale applies to all three axes.
        Assert.Equal(new Vector3(2, 2, 2), door.LocalScale);
        // Compared to three decimals, since the angle is turned into a rotation and back.
        Assert.Equal(90f, door.LocalEulerAngles.Y, 3);
        Assert.False(scene.FindPath("House/Door2")!.ActiveSelf);
        Assert.False(scene.FindPath("House/Door2")!.GetComponent<Probe>()!.Enabled);

        Assert.Equal((3, 1.5f, "front", true, ProbeState.open), (p.count, p.speed, p.label, p.flag, p.state));
        Assert.Equal(Vector3.UnitY, p.offset);
        Assert.Equal(90f, Rotations.ToEuler(p.turn).Y, 3);
        Assert.Equal((1f, 4f), (p.range.min, p.range.max));
        Assert.Same(lamp, p.other);
        // The data gives only the path House/Door2; the field's type decides that its Probe is
        // meant. The lamp field names its component outright with #Lamp.
        Assert.Same(scene.FindPath("House/Door2")!.GetComponent<Probe>(), p.peer);
        Assert.Same(lamp.GetComponent<Lamp>(), p.lamp);
        Assert.Equal([1, 2, 3], p.numbers);
        // A null entry keeps its place in the array, and "." is the object that carries the
        // component.
        Assert.Equal([door.FindChild("Handle"), null, door], p.marks);
        var stop = Assert.Single(p.route);
        Assert.Equal((new Vector3(1, 0, 1), 2f, lamp), (stop.point, stop.wait, stop.marker));
        Assert.Equal("Scream", p.clip!.Name);
        Assert.Equal(6, p.onUse.Count);
    }

    [Fact]
    public void ADesignerEventCallsEachTargetWithItsArgument()
    {
        var app = NewApp();
        var scene = app.Scenes.BuildSceneFromText("House", House);
        app.SetActiveScene(scene);
        var lamp = scene.FindPath("House/Lamp")!.GetComponent<Lamp>()!;
        var door2 = scene.FindPath("House/Door2")!;
        // Door2 is inactive in the data. It is switched on first so that the last event's
        // SetActive(false) has something to change.
        door2.SetActive(true);

        scene.FindPath("House/Door1")!.GetComponent<Probe>()!.Use();

        Assert.Equal(1, lamp.turnedOn);
        Assert.Equal(4, lamp.level); // a whole number picks the int overload
        // The argument 0.5 goes to the float overload, which sets brightness and leaves level at
        // the 4 from the call before.
        Assert.Equal(0.5f, lamp.brightness);
        Assert.Equal("boo", lamp.said);
        Assert.Same(scene.FindPath("House/Door1/Handle"), lamp.pointedAt);
        Assert.False(door2.ActiveSelf);
    }

    [Fact]
    public void NothingRunsUntilTheSceneBecomesActive()
    {
        // LoadScene finds a scene by name through the content, so this test needs the build list
        // and the scene file where others hand over the text.
        var app = NewApp(new MemoryContent().Add("build.json", """{ "scenes": [ "House" ] }""").Add("scenes/House.json", House));
        Assert.True(app.Scenes.LoadScene("House"));
        Assert.Null(app.ActiveScene); // switched in at the start of the next frame
        app.RunFrame(0.02f);
        Assert.Equal("House", app.ActiveScene!.Name);
        Assert.True(app.ActiveScene.FindPath("House/Door1")!.ActiveInHierarchy);
        // Door2 stays inactive after the switch, because going live does not override the active
        // flag in the data.
        Assert.False(app.ActiveScene.FindPath("House/Door2")!.ActiveInHierarchy);
    }

    /// <summary>
    /// The Bed's references start with "./" and so can be resolved afresh for each instance. Room
    /// contains a Bed, to show one template inside another.
    /// </summary>
    private static MemoryContent BedContent() => new MemoryContent()
        .Add("templates/Bed.json", """
            { "name": "Bed", "layer": "Interact", "components": [ { "type": "Probe", "fields": { "count": 1, "other": "./Pillow", "lamp": "./Pillow#Lamp" } } ],
              "children": [ { "name": "Pillow", "components": [ { "type": "Lamp" } ] }, { "name": "Legs" } ] }
            """)
        .Add("templates/Room.json", """{ "name": "Room", "children": [ { "template": "Bed" } ] }""");

    [Fact]
    public void TemplateInstancesTakeOverridesAndKeepTheirInnerReferencesToThemselves()
    {
        var app = NewApp(BedContent());
        var scene = app.Scenes.Build(new SceneBuilder("Rooms")
            .Instance("Bed", b => b.Name("Bed1").Position(1, 0, 0))
            .Instance("Bed", b => b.Name("Bed2")
                .Override("Probe.count", 7)
                .Override("Legs/@active", false)
                .Override("Pillow/Lamp.level", 3)
                .Component<Lamp>()
                .Child("Blanket"))
            .Instance("Room"));

        var bed1 = scene.FindPath("Bed1")!;
        var bed2 = scene.FindPath("Bed2")!;
        Assert.Equal(new Vector3(1, 0, 0), bed1.LocalPosition);
        // The layer comes from the template, as Bed2 does not override it.
        Assert.Equal(8, bed2.Layer);
        Assert.Equal((1, 7), (bed1.GetComponent<Probe>()!.count, bed2.GetComponent<Probe>()!.count));
        // Both beds have a Pillow, so a reference resolved once for the template would give the
        // two the same one.
        Assert.Same(bed1.FindChild("Pillow"), bed1.GetComponent<Probe>()!.other);
        Assert.Same(bed2.FindChild("Pillow"), bed2.GetComponent<Probe>()!.other);
        Assert.Same(bed2.FindChild("Pillow")!.GetComponent<Lamp>(), bed2.GetComponent<Probe>()!.lamp);
        Assert.Equal(3, bed2.FindChild("Pillow")!.GetComponent<Lamp>()!.level);
        // Bed1 shows that Bed2's overrides did not leak into the template or its other instances.
        Assert.Equal(0, bed1.FindChild("Pillow")!.GetComponent<Lamp>()!.level);
        Assert.True(bed1.FindChild("Legs")!.ActiveSelf);
        Assert.False(bed2.FindChild("Legs")!.ActiveSelf);
        Assert.NotNull(bed2.GetComponent<Lamp>());
        Assert.NotNull(bed2.FindChild("Blanket"));
        Assert.NotNull(scene.FindPath("Room/Bed/Pillow")); // templates nest
    }

    [Fact]
    public void ATemplateAssetSpawnsCopiesWhoseEventsAndReferencesPointIntoTheCopy()
    {
        // The event target is relative too, so that a spawned copy lights its own Spark and not
        // the template's.
        var content = new MemoryContent().Add("templates/Flare.json", """
            { "name": "Flare", "components": [ { "type": "Probe", "fields": {
                "other": "./Spark",
                "onUse": [ { "target": "./Spark", "component": "Lamp", "operation": "TurnOn" } ] } } ],
              "children": [ { "name": "Spark", "components": [ { "type": "Lamp" } ] } ] }
            """);
        var app = NewApp(content);
        var scene = app.Scenes.Build(new SceneBuilder("S").Object("Gun", g => g.Component<Probe>(c => c.Set("spawn", SceneBuilder.Template("Flare")))));
        app.SetActiveScene(scene);
        var template = scene.FindPath("Gun")!.GetComponent<Probe>()!.spawn!;
        // A template belongs to no scene; it is only the pattern that Instantiate copies from.
        Assert.Null(template.Scene);
        // The field and the asset lookup give one shared object, so a change made to it would
        // reach later copies.
        Assert.Same(template, app.Assets.Get<SceneObject>("Flare"));

        var copy = scene.Instantiate(template, new Vector3(0, 5, 0));
        var probe = copy.GetComponent<Probe>()!;
        Assert.Same(copy.FindChild("Spark"), probe.other);
        probe.Use();
        Assert.Equal(1, copy.FindChild("Spark")!.GetComponent<Lamp>()!.turnedOn);
        // The template's Lamp must stay untouched, or the event in the copy still pointed back at
        // the original.
        Assert.Equal(0, template.FindChild("Spark")!.GetComponent<Lamp>()!.turnedOn);
    }

    [Fact]
    public void ATemplateInAComponentFieldGivesItsRootComponentAndSpawnsAsACopy()
    {
        // Bulb has its Lamp on the root, next to a Probe. Bare has one only on a child, for the
        // refusal at the end.
        var content = new MemoryContent()
            .Add("templates/Bulb.json", """{ "name": "Bulb", "components": [ { "type": "Probe" }, { "type": "Lamp", "fields": { "level": 3 } } ] }""")
            .Add("templates/Bare.json", """{ "name": "Bare", "children": [ { "name": "Deep", "components": [ { "type": "Lamp" } ] } ] }""");
        var app = NewApp(content);
        var scene = app.Scenes.BuildSceneFromText("S", """{ "objects": [ { "name": "Gun", "components": [ { "type": "Probe", "fields": { "lamp": { "template": "Bulb" } } } ] } ] }""");
        app.SetActiveScene(scene);

        var lamp = scene.FindPath("Gun")!.GetComponent<Probe>()!.lamp!;
        Assert.Null(lamp.Object.Scene); // the template, not a live copy
        Assert.Same(app.Assets.Get<SceneObject>("Bulb"), lamp.Object);
        // Instantiating a component copies the whole object it sits on and returns the matching
        // component of the copy, with the level of 3 from the template.
        var copy = scene.Instantiate(lamp, new Vector3(0, 2, 0));
        Assert.Same(scene, copy.Object.Scene);
        Assert.NotSame(lamp, copy);
        Assert.Equal((3, new Vector3(0, 2, 0)), (copy.level, copy.Object.Position));

        // Only the root is searched: a component deeper down is not what the field means.
        var ex = Assert.Throws<LevelDataException>(() => app.Scenes.BuildSceneFromText("S", """{ "objects": [ { "name": "Gun", "components": [ { "type": "Probe", "fields": { "lamp": { "template": "Bare" } } } ] } ] }"""));
        Assert.Contains("field 'lamp': template 'Bare' has no Lamp component on its root object 'Bare' (it has none)", ex.Message);
    }

    [Fact]
    public void AnUnknownAssetNameSuggestsTheNearestKnownOne()
    {
        var app = NewApp();
        // The first function resolves a name, and the second lists the known names, which is where
        // the suggestion comes from. 'door_creek' differs from 'door_creak' by one letter.
        app.Assets.AddResolver(name => name is "door_creak" or "door_slam" ? new ProbeClip(name) : null, () => ["door_creak", "door_slam"]);
        var ex = Assert.Throws<LevelDataException>(() => app.Scenes.BuildSceneFromText("S", """{ "objects": [ { "name": "Door", "components": [ { "type": "Probe", "fields": { "clip": "door_creek" } } ] } ] }"""));
        Assert.Contains("field 'clip': unknown ProbeClip 'door_creek' (did you mean 'door_creak'?)", ex.Message);
    }

    [Fact]
    public void ASkinIsReadFromLevelDataAndKeepsTheStylesItDoesNotName()
    {
        var app = NewApp();
        // Only three properties of one style are given; the rest must come from the built-in look.
        var scene = app.Scenes.BuildSceneFromText("S", """
            { "objects": [ { "name": "Menu", "components": [ { "type": "SkinHolder", "fields": {
                "skin": { "button": { "fontSize": 22, "normalBackground": [1, 0, 0, 1], "alignment": "MiddleLeft" } } } } ] } ] }
            """);
        var skin = scene.FindPath("Menu")!.GetComponent<SkinHolder>()!.skin!;
        Assert.Equal((22f, new Vector4(1, 0, 0, 1), Hush.Engine.UI.TextAnchor.MiddleLeft), (skin.button.fontSize, skin.button.normalBackground, skin.button.alignment));
        Assert.Equal(Vector4.Zero, skin.label.normalBackground); // left out: the built-in label look
        // The holder needs a skin of its own, because writing the button style into the shared
        // Default would change other users of it.
        Assert.NotSame(Hush.Engine.UI.GuiSkin.Default, skin);
    }

    [Fact]
    public void ADestroyedEventTargetIsSkipped()
    {
        var app = NewApp();
        var scene = app.Scenes.BuildSceneFromText("House", House);
        app.SetActiveScene(scene);
        var lampObject = scene.FindPath("House/Lamp")!;
        scene.Destroy(lampObject);
        // Destroy takes effect at the end of a frame, so without this one the lamp would still be
        // there when the event fires.
        app.RunFrame(0.02f);
        scene.FindPath("House/Door1")!.GetComponent<Probe>()!.Use(); // no throw: the lamp's calls are skipped
        Assert.False(scene.FindPath("House/Door2")!.ActiveSelf);
    }
    [Theory]
    [InlineData("", 0f)]
    [InlineData(", \"argument\": 1.5", 1.5f)]
    public void ADestroyCallRemovesItsTargetAtOnceOrAfterItsSeconds(string argument, float seconds)
    {
        var app = NewApp();
        // The argument is pasted in with its leading comma, so the empty case leaves the property
        // out of the call altogether.
        var scene = app.Scenes.BuildSceneFromText("Boards", $$"""
            { "objects": [
                { "name": "Board" },
                { "name": "Hammer", "components": [ { "type": "Probe", "fields": { "onUse": [
                    { "target": "Board", "component": "SceneObject", "operation": "Destroy"{{argument}} } ] } } ] } ] }
            """);
        app.SetActiveScene(scene);
        var board = scene.FindPath("Board")!;
        scene.FindPath("Hammer")!.GetComponent<Probe>()!.Use();

        app.RunFrame(0.05f); // destruction is carried out at the end of a frame
        // Stops about 0.1 s short of the delay: for 1.5 s, roughly 1.4 s have passed when the
        // board is checked and must still exist. For 0 the loop does not run, and the one frame
        // above must have been enough.
        for (float t = 0.05f; t < seconds - 0.1f; t += 0.05f) app.RunFrame(0.05f);
        Assert.Equal(seconds == 0f, board.IsDestroyed);
        // Three more frames bring the time to about 1.55 s, just past the delay, with room for
        // rounding in the summed frame times.
        app.RunFrame(0.05f);
        app.RunFrame(0.05f);
        app.RunFrame(0.05f);
        Assert.True(board.IsDestroyed);
    }

    [Fact]
    public void ADestroyCallWithAnythingButSecondsIsRefused()
    {
        var app = NewApp();
        // Destroy takes a delay as its argument, so a word is refused while the scene is built,
        // before the event could ever fire.
        var ex = Assert.Throws<LevelDataException>(() => app.Scenes.BuildSceneFromText("Boards", """
            { "objects": [ { "name": "Board" }, { "name": "Hammer", "components": [ { "type": "Probe", "fields": { "onUse": [
                { "target": "Board", "component": "SceneObject", "operation": "Destroy", "argument": "soon" } ] } } ] } ] }
            """));
        Assert.Contains("the seconds to wait first", ex.Message);
    }
}
