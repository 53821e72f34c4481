/*
 * Loads one small scene from text and checks the data a renderer would draw from, without drawing
 * anything. TransparentQueue gathers the see-through meshes and lines for a camera and sorts them;
 * the tests read it back as object names. The others check that blend settings and line points
 * arrive from the scene text, and that DrawMatrix turns a billboard to a given camera rotation.
 * Each test calls Load for a fresh scene, so moving its objects affects no other test.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Rendering;

namespace Hush.Tests.Rendering;

/// <summary>See-through surfaces, billboards and tracer lines in the rendering model, as any backend reads them.</summary>
public class EffectsModelTests
{
    /// <summary>
    /// The camera looks along +z from the origin, so an object's z is its depth. Wall is opaque,
    /// Hidden is not shown, Behind has negative depth, and OtherLayer is on layer 4 while the mask
    /// of 1 admits layer 0 only; these four are there to be left out.
    /// </summary>
    private const string Effects = """
        {
          "objects": [
            { "name": "Eye", "components": [ { "type": "Camera", "fields": { "cullingMask": 1 } } ] },
            { "name": "Wall", "position": [0, 0, 3], "components": [ { "type": "MeshRenderer" } ] },
            { "name": "Decal", "position": [0, 0, 2], "components": [
                { "type": "MeshRenderer", "fields": { "primitive": "Quad", "blend": "alpha", "color": [0.2, 0, 0, 0.5] } } ] },
            { "name": "Flash", "position": [0, 0, 10], "components": [
                { "type": "MeshRenderer", "fields": { "primitive": "Quad", "blend": "additive", "billboard": true } } ] },
            { "name": "Glass", "position": [0, 0, 8], "components": [
                { "type": "MeshRenderer", "fields": { "blend": "alpha", "isStatic": true } } ] },
            { "name": "Tracer", "position": [0, 0, 4], "components": [
                { "type": "LineRenderer", "fields": { "blend": "additive", "useWorldSpace": false, "positions": [ [0, 0, 0], [0, 0, 2] ] } } ] },
            { "name": "Hidden", "position": [0, 0, 4], "components": [
                { "type": "MeshRenderer", "fields": { "blend": "alpha", "shown": false } } ] },
            { "name": "Behind", "position": [0, 0, -5], "components": [ { "type": "MeshRenderer", "fields": { "blend": "alpha" } } ] },
            { "name": "OtherLayer", "layer": 4, "position": [0, 0, 6], "components": [ { "type": "MeshRenderer", "fields": { "blend": "alpha" } } ] }
          ]
        }
        """;

    private static (Application App, Scene Scene) Load()
    {
        var app = new Application();
        var scene = app.Scenes.BuildSceneFromText("Effects", Effects);
        app.SetActiveScene(scene);
        app.RunFrame(1f / 60f);
        return (app, scene);
    }

    /// <summary>
    /// An entry holds either a mesh renderer or a line; without a renderer, the line must be set.
    /// </summary>
    private static string NameOf(in TransparentQueue.Entry entry) =>
        entry.Renderer?.Object.Name ?? entry.Line!.Object.Name;

    [Fact]
    public void TheSeeThroughSurfacesACameraDrawsComeFarToNearAndNothingElse()
    {
        var (_, scene) = Load();
        var queue = new TransparentQueue();
        var camera = scene.FindObjectOfType<Camera>()!;

        queue.Collect(RenderingSystem.Of(scene), camera);
        var order = Enumerable.Range(0, queue.Count).Select(i => NameOf(queue[i])).ToList();

        // Depths are 10 for Flash, 8 for Glass, 4 to 6 for Tracer and 2 for Decal. Far surfaces
        // come first because blending needs what lies behind to be drawn already. Glass shows that
        // a static mesh is queued too.
        Assert.Equal(["Flash", "Glass", "Tracer", "Decal"], order);

        // Turned round, the camera sees only what was behind it.
        camera.Object.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // The same queue is used again, so a lone Behind also proves that Collect replaces the old
        // entries instead of adding to them.
        queue.Collect(RenderingSystem.Of(scene), camera);
        Assert.Equal(["Behind"], Enumerable.Range(0, queue.Count).Select(i => NameOf(queue[i])));
    }

    [Fact]
    public void LevelDataGivesTheBlendToTheMaterialAndTheTracerItsTwoPoints()
    {
        var (_, scene) = Load();
        var decal = scene.FindByName("Decal")!.GetComponent<MeshRenderer>()!;
        var wall = scene.FindByName("Wall")!.GetComponent<MeshRenderer>()!;
        var tracer = scene.FindByName("Tracer")!.GetComponent<LineRenderer>()!;

        Assert.Equal(BlendMode.Alpha, decal.SharedMaterial.Blend);
        Assert.Equal(0.5f, decal.SharedMaterial.Color.A);
        Assert.False(wall.SharedMaterial.IsTransparent);
        Assert.Equal(BlendMode.Alpha, decal.Material.Blend); // a renderer's own copy keeps it
        Assert.Equal(2, tracer.PositionCount);
        tracer.SetPosition(1, new Vector3(0, 0, 7));
        // The line's points are local to its object, which stands at z 4, so local 7 becomes world
        // 11.
        Assert.Equal(new Vector3(0, 0, 11), tracer.GetWorldPosition(1));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(200f, -35f)]
    public void ABillboardFacesTheCameraKeepsItsPlaceAndSizeAndStaysInsideItsBounds(float yaw, float pitch)
    {
        var (_, scene) = Load();
        var flash = scene.FindByName("Flash")!;
        flash.Position = new Vector3(1, 2, 3);
        flash.LocalScale = new Vector3(2, 3, 1);
        var renderer = flash.GetComponent<MeshRenderer>()!;
        var look = Rotations.FromEuler(new Vector3(pitch, yaw, 0));

        var m = renderer.DrawMatrix(look);

        var cameraForward = Vector3.Transform(Vector3.UnitZ, look);
        var front = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
        // The quad's front must point against the camera's view direction; a dot product above
        // 0.999 allows under 3 degrees of error.
        Assert.True(Vector3.Dot(front, -cameraForward) > 0.999f, $"front {front}, camera forward {cameraForward}");
        Assert.Equal(new Vector3(1, 2, 3), Vector3.Transform(Vector3.Zero, m));
        // TransformNormal ignores translation, so the length of a transformed unit axis is the
        // scale along it: 2 wide and 3 high, whatever the turn.
        Assert.Equal(2f, Vector3.TransformNormal(Vector3.UnitX, m).Length(), 4);
        Assert.Equal(3f, Vector3.TransformNormal(Vector3.UnitY, m).Length(), 4);
        // WorldBounds is given no camera rotation, so one box has to contain the quad for each
        // view tested; a tighter box could get a visible billboard culled.
        var bounds = renderer.WorldBounds;
        foreach (var corner in (Vector3[])[new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)])
        {
            var p = Vector3.Transform(corner, m);
            // Clamp returns the point unchanged only if it is already inside the box, edges
            // included.
            Assert.True(Vector3.Clamp(p, bounds.Min, bounds.Max) == p, $"corner {p} outside {bounds}");
        }
        var decal = scene.FindByName("Decal")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(decal.Object.LocalToWorld, decal.DrawMatrix(look)); // not a billboard: drawn as placed
    }
}
