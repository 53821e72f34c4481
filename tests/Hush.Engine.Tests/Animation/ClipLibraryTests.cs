/*
 * Tests how clips and state machines are read from JSON and how their tracks find the settings
 * they animate. Some tests load the game's own content folder, others parse short texts written
 * here. Parsed clips are then played on a fixture scene, and the values that reach the components
 * are compared with the curves. The last tests feed in bad input and check that the error names
 * the place and the reason.
 */
using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.Core;
using Hush.Engine.UI;

namespace Hush.Tests.Animation;

public class ClipLibraryTests
{
    /// <summary>
    /// Tests run from a build output folder, so this climbs from there through the parent folders
    /// until one holds Hush.sln. Without such a folder it throws, which fails the test with a clear
    /// reason instead of loading nothing.
    /// </summary>
    private static string ContentClips()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Hush.sln"))) return Path.Combine(dir.FullName, "content", "clips");
        throw new DirectoryNotFoundException("The repository root was not found above the test folder.");
    }

    [Fact]
    public void TheGamesClipsLoadAndAreFoundByNameThroughTheAssets()
    {
        var app = new Application();
        // The library also registers what it loads with the application's assets, so the same
        // content is then looked up both ways: through the assets by type and name, and through
        // the library.
        var library = ClipLibrary.LoadInto(app, ContentClips());
        foreach (var name in new[] { "Fade", "LifesCount", "DoorOpenA", "DoorRattle", "CameraMove", "HammerBlow", "PistolFire" })
            Assert.NotNull(app.Assets.Get<AnimationClip>(name));
        var hunter = app.Assets.Get<AnimatorController>("Hunter")!;
        // The comparison covers order as well as names.
        Assert.Equal(["Magnitude", "Patrol", "HitID", "HitPlayer"], hunter.Parameters.Select(p => p.Name));
        Assert.Equal("Body/Head", hunter.LookAtHead);
        Assert.Equal(2, library.FindClip("CameraMove")!.Events.Count);
    }

    /// <summary>
    /// One clip as the root object, without the surrounding "clips" list. It mixes single values, a
    /// four-part colour, an on/off track and tracks that reach a child by path; a track without a
    /// path acts on the player's own object.
    /// </summary>
    private const string Overlay = """
        { "name": "Blood", "wrap": "pingpong", "length": 1,
          "tracks": [
            { "property": "CanvasGroup.alpha", "keys": [ [0, 0], [1, 1] ] },
            { "property": "Image.color", "keys": [ [0, [1, 0, 0, 1]], [1, [0, 0, 1, 1], "smooth"] ] },
            { "property": "Image.fillAmount", "keys": [ [0, 1], [1, 0.5] ] },
            { "path": "Lamp", "property": "FlickerLight.intensity", "keys": [ [0, 0], [1, 2] ] },
            { "path": "Lamp", "property": "active", "keys": [ [0, 1], [0.5, 0] ] }
          ],
          "events": [ { "time": 0.5, "operation": "Hit", "argument": 3 } ] }
        """;

    // Stands in for a light from another service: a plain public float is animatable by name.
    private sealed class FlickerLight : Component
    {
        /// <summary>
        /// Starts at -1, a value the clip's 0 to 2 curve never gives, so the later check can only
        /// pass if the track wrote the field.
        /// </summary>
        public float intensity = -1f;
    }

    [Fact]
    public void ParsedClipsDriveGroupImageAndLightProperties()
    {
        var library = new ClipLibrary();
        library.LoadText(Overlay, "overlays.json");
        var clip = library.FindClip("Blood")!;
        Assert.Equal(ClipWrapMode.PingPong, clip.WrapMode);
        Assert.Equal(3, Assert.Single(clip.Events).Argument);

        var f = new AnimationFixture();
        var group = f.Root.AddComponent<CanvasGroup>();
        var image = f.Root.AddComponent<Image>();
        var lampObject = f.Scene.CreateObject("Lamp", f.Root);
        var lamp = lampObject.AddComponent<FlickerLight>();
        var player = f.AddPlayer(clip);
        player.Play("Blood");
        // The first frame shows time 0, so five frames end at 0.5 s, the middle of the clip. Alpha
        // going 0 to 1 reads 0.5, fill going 1 to 0.5 reads 0.75, and intensity going 0 to 2 reads
        // 1.
        f.Run(5); // played 0.5 s
        Assert.Equal(0.5f, group.Alpha, 4);
        Assert.Equal(0.75f, image.FillAmount, 4);
        Assert.Equal(1f, lamp.intensity, 4);
        // The "active" track has its second key, 0, at exactly 0.5 s, which switches the object
        // off.
        Assert.False(lampObject.ActiveSelf);
        Assert.Equal(new Vector4(0.5f, 0f, 0.5f, 1f), image.Color); // smooth keys with flat ends meet linear at the middle
    }

    [Theory]
    [InlineData("FadeOut", "CanvasGroup")]
    [InlineData("StaminaFlash", "Image")]
    public void TheGamesOverlayClipsMoveTheSettingsTheyName(string clipName, string component)
    {
        var app = new Application();
        ClipLibrary.LoadInto(app, ContentClips());
        // The clips are loaded into one application and played in another, so the log checked
        // below holds only what playing them wrote.
        var f = new AnimationFixture();
        var group = f.Root.AddComponent<CanvasGroup>();
        var image = f.Root.AddComponent<Image>();
        image.Type = ImageType.Filled;
        f.AddPlayer(app.Assets.Get<AnimationClip>(clipName)!).Play(clipName);
        f.Run(6); // 0.625 s in
        float moved = component == "CanvasGroup" ? group.Alpha : image.FillAmount;
        // The ends are left out on purpose: a value of exactly 0 or 1 could be an untouched
        // setting or a finished clip, while one in between shows that the track is moving it.
        Assert.InRange(moved, 0.01f, 0.99f);
        // A track that found no target could go unnoticed in the value check, so warnings are
        // ruled out too.
        Assert.DoesNotContain(f.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    // A setting behind a property that keeps it in range: a clip naming either must go through the setter.
    private sealed class Dimmer : Component
    {
        /// <summary>
        /// The level name "level" belongs to the private field, yet a clip using that name must
        /// still write through the Level property, or the clamp would be skipped.
        /// </summary>
        [LevelField("level")] private float _level;

        public float Level
        {
            get => _level;
            set => _level = Math.Clamp(value, 0f, 1f);
        }
    }

    [Theory]
    [InlineData("Dimmer.level")]
    [InlineData("Dimmer.Level")]
    public void ASettingBindsByItsLevelNameOrItsPropertyThroughTheSetter(string property)
    {
        var f = new AnimationFixture();
        var dimmer = f.Root.AddComponent<Dimmer>();
        var clip = new AnimationClip("Dim", [new ClipTrack("", property, AnimationCurve.Linear(1f, 0f, 4f))], ClipWrapMode.Once, []);
        f.AddPlayer(clip).Play("Dim");
        // The curve rises to 4 in 1 s. Written straight to the field, 0.375 s would leave 1.5
        // there.
        f.Run(4); // the curve reads 1.5 at 0.375 s; the setter holds 1
        Assert.Equal(1f, dimmer.Level);
        // Now at 0.875 s, where the curve reads 3.5 and the setter still holds 1.
        f.Run(4);
        Assert.Equal(1f, dimmer.Level);
    }

    [Theory]
    [InlineData("""{ "name": "A", "wrap": "bounce" }""", "clip 'A', wrap: 'bounce' is unknown")]
    [InlineData("""{ "name": "A", "tracks": [ { "property": "position", "keys": [ [0, [1, 2]] ] } ] }""", "clip 'A', tracks[0] (position).keys[0]: the property takes 3 values")]
    [InlineData("""{ "name": "A", "tracks": [ { "property": "glow", "keys": [ [0, 1] ] } ] }""", "clip 'A', tracks[0] (glow): 'glow' is no property")]
    [InlineData("""{ "name": "A", "tracks": [ { "property": "scale", "channels": { "q": [ [0, 1] ] } } ] }""", "channel 'q' is unknown")]
    [InlineData("""{ "name": "A", "events": [ { "time": "soon", "operation": "X" } ] }""", "clip 'A', events[0].time: expected a number")]
    [InlineData("""{ "tracks": [] }""", "a clip: 'name' is missing")]
    [InlineData("""{ "name": "H", "states": [ { "name": "S", "clip": "Nope" } ] }""", "state machine 'H', states[0] ('S').clip: there is no clip named 'Nope'")]
    [InlineData("""{ "name": "H", "states": [ { "name": "S" } ], "transitions": [ { "from": "S", "to": "T" } ] }""", "a transition leads to unknown state 'T'")]
    [InlineData("""{ "name": "H", "states": [ { "name": "S" } ], "transitions": [ { "from": "any", "to": "S", "conditions": [ ["Speed", ">", 1] ] } ] }""", "tests unknown parameter 'Speed'")]
    [InlineData("""{ "name": "H", "parameters": [ { "name": "P", "type": "float" } ], "states": [ { "name": "S" } ], "transitions": [ { "from": "any", "to": "S", "conditions": [ ["P", ">"] ] } ] }""", "'>' needs a value")]
    [InlineData("""{ "name": "A", """, "bad.json, line 1, column 16: not valid JSON")]
    [InlineData("""{ "name": "A", "tracks": [ { "path": 0, "property": "scale", "keys": [ [0, 1] ] } ] }""", "bad.json: a value has the wrong kind")]
    [InlineData("""{ "name": "A", "tracks": [ { "property": "scale", "keys": [ [0, "NaN"] ] } ] }""", "keys[0] value: \"NaN\" is not a finite number")]
    [InlineData("""{ "name": "A", "events": [ { "time": "Infinity", "operation": "X" } ] }""", "events[0].time: \"Infinity\" is not a finite number")]
    [InlineData("""{ "name": "A", "length": 1e400 }""", "bad.json, line 1, column 26: the number 1e400 is out of range")]
    [InlineData("{ \"name\": \"A\",\n  \"name\": \"B\" }", "bad.json, line 2, column 3: the property 'name' appears twice")]
    public void MalformedFilesNameTheFileTheEntryAndTheField(string json, string expected)
    {
        var library = new ClipLibrary();
        var ex = Assert.Throws<FormatException>(() => library.LoadText(json, "bad.json"));
        // The file name passed to LoadText has to appear in each message, even where the expected
        // fragment leaves it out.
        Assert.Contains("bad.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ASecondClipOfTheSameNameIsRefused()
    {
        var library = new ClipLibrary();
        library.LoadText("""{ "name": "Fade" }""", "a.json");
        // Names are unique across the whole library, not just within one file, so the second text
        // fails although it is valid by itself.
        var ex = Assert.Throws<FormatException>(() => library.LoadText("""{ "name": "Fade" }""", "b.json"));
        Assert.Contains("already a clip named 'Fade'", ex.Message, StringComparison.Ordinal);
    }
}
