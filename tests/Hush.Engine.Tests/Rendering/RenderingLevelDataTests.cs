/*
 * Builds scenes from level JSON and checks that rendering components receive the values written
 * there, or that a bad colour is refused with a useful message. The first test loads Room,
 * activates the scene and runs one frame before it looks at cameras, lights and renderers. The
 * second pastes one malformed colour at a time into a minimal level and reads the exception text.
 */
using Hush.Engine.Core;
using Hush.Engine.Rendering;
using Hush.Engine.Scenes;

namespace Hush.Tests.Rendering;

public class RenderingLevelDataTests
{
    /// <summary>
    /// Colours appear as a hex string, three channels and four channels, so one load covers all
    /// three spellings. The mask 1023 has the ten lowest bits set, which are layers 0 to 9.
    /// </summary>
    private const string Room = """
        {
          "objects": [
            { "name": "Player", "tag": "MainCamera", "components": [
                { "type": "Camera", "fields": { "fieldOfView": 70, "cullingMask": 1023, "depth": 0 } } ],
              "children": [ { "name": "Torch", "components": [
                { "type": "Light", "fields": { "kind": "spot", "color": "#fff0d8", "intensity": 8, "range": 18, "spotAngle": 42 } } ] } ] },
            { "name": "Wall", "position": [0, 1.4, 5], "scale": [5, 2.8, 0.16], "components": [
                { "type": "MeshRenderer", "fields": { "texture": "Wallpaper", "color": [0.8, 0.8, 0.8], "isStatic": true } } ] },
            { "name": "Lantern", "position": [1, 1, 2], "components": [
                { "type": "MeshRenderer", "fields": { "primitive": "sphere", "shader": "Emissive", "color": [1, 0.6, 0.3, 1], "emission": [1.2, 1.2, 1.2] } },
                { "type": "Light", "fields": { "color": [1, 0.6, 0.3], "range": 4 } } ] },
            { "name": "Lighting", "components": [ { "type": "SceneLighting", "fields": { "fogDensity": 0.2 } } ] }
          ]
        }
        """;

    [Fact]
    public void ARoomInLevelData_BuildsCamerasLightsAndRenderers()
    {
        var app = new Application();
        var scene = app.Scenes.BuildSceneFromText("Room", Room);
        app.SetActiveScene(scene);
        // The wall's IsVisible below depends on a camera having looked at the scene, which takes a
        // frame.
        app.RunFrame(1f / 60f);

        var system = RenderingSystem.Of(scene);
        var camera = Camera.FindMain(scene)!;
        Assert.Equal(70f, camera.FieldOfView);
        Assert.Equal(1023u, camera.CullingMask);

        var torch = scene.FindPath("Player/Torch")!.GetComponent<Light>()!;
        Assert.Equal((LightKind.Spot, 42f), (torch.Kind, torch.SpotAngle));
        // Hex pairs are divided by 255: f0 is 240 / 255 ≈ 0.941 and d8 is 216 / 255 ≈ 0.847.
        Assert.Equal(new Color(1f, 0xf0 / 255f, 0xd8 / 255f), torch.Color);

        var wall = scene.FindPath("Wall")!.GetComponent<MeshRenderer>()!;
        Assert.True(wall.IsStatic);
        Assert.Equal("Wallpaper", wall.SharedMaterial.TextureName);
        Assert.True(wall.IsVisible);

        var lantern = scene.FindPath("Lantern")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(PrimitiveKind.Sphere, lantern.Primitive);
        Assert.Equal("Emissive", lantern.SharedMaterial.Shader.Name);
        Assert.Equal(1.2f, lantern.SharedMaterial.Emission.R, 3);
        // One light is the torch, a child of the player, and the other shares the lantern object
        // with a renderer.
        Assert.Equal(2, system.Lights.Count);
        Assert.Equal(0.2f, scene.FindObjectOfType<SceneLighting>()!.FogDensity);
    }

    /// <summary>
    /// The first value is raw JSON, so a string row carries its own quotes; the second is a
    /// fragment the message must contain. Channels are counted from one in the message: "red" at
    /// index 1 is reported as channel 2.
    /// </summary>
    [Theory]
    [InlineData("[1, 0.5]", "[1, 0.5, 0.2]")]
    [InlineData("[1, \"red\", 0]", "channel 2")]
    [InlineData("\"red\"", "#ff8033")]
    [InlineData("[2, 0, 0, 40]", "from 0 to 1")]
    public void BadColour_SaysWhereAndWhatToWrite(string value, string hint)
    {
        var app = new Application();
        var log = new MemoryLogSink();
        app.Log.AddSink(log);
        // With two dollar signs, single braces are literal JSON and only the doubled ones insert
        // the value.
        string level = $$"""{ "objects": [ { "name": "Lamp", "components": [ { "type": "Light", "fields": { "color": {{value}} } } ] } ] }""";

        var error = Assert.Throws<LevelDataException>(() => app.Scenes.BuildSceneFromText("Bad", level));

        // The message has to name the object and the field as well as the hint, so that the
        // mistake can be found in a large level.
        Assert.Contains("Lamp", error.Message);
        Assert.Contains("color", error.Message);
        Assert.Contains(hint, error.Message);
    }
}
