/*
 * Exercises the rendering objects through code instead of level data: materials, camera rays and
 * projection, camera order, lines and the static geometry version. Tests that need a scene get a
 * new application from NewScene, so no scene state passes between them. System-wide results such
 * as the camera list, the lines and the screen size are reached through RenderingSystem.Of for
 * that scene.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Rendering;

namespace Hush.Tests.Rendering;

public class RenderingModelTests
{
    private static Scene NewScene(out Application app)
    {
        app = new Application();
        var scene = new Scene(app, "model");
        app.SetActiveScene(scene);
        return scene;
    }

    /// <summary>
    /// Reading Material gives the renderer a copy of its own and puts it in place of the shared
    /// one, so later reads of either property return that copy. Renderer b never reads Material and
    /// therefore stays on the shared instance.
    /// </summary>
    [Fact]
    public void MaterialCopy_IsMadeOnceAndLeavesTheSharedOneAlone()
    {
        var scene = NewScene(out _);
        var shared = new Material { Color = Color.White };
        var a = scene.CreateObject("A").AddComponent<MeshRenderer>();
        var b = scene.CreateObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        var copy = a.Material;
        copy.SetColor("_Color", Color.Red);

        Assert.Same(copy, a.Material);
        Assert.Same(copy, a.SharedMaterial);
        Assert.Equal(Color.White, shared.GetColor(Material.ColorProperty));
        Assert.Same(shared, b.SharedMaterial);
        // SetColor with "_Color" and the Color property reach the same value.
        Assert.Equal(Color.Red, a.Material.Color);
    }

    [Fact]
    public void MaterialFromLevelFields_UsesTheNamedShaderOrFallsBackWithAWarning()
    {
        var scene = NewScene(out var app);
        var log = new MemoryLogSink();
        app.Log.AddSink(log);
        var renderer = scene.CreateObject("Glow").AddComponent<MeshRenderer>();
        // The field is private, so reflection stands in for the level loader. Its name is a plain
        // string here: renaming the field makes GetField return null, and the test fails with a
        // null reference. It is set before SharedMaterial is first read, and the material seen
        // there reflects it.
        typeof(MeshRenderer).GetField("shader", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(renderer, "Glass");

        Assert.Same(Shader.Standard, renderer.SharedMaterial.Shader);
        Assert.True(log.Contains("no shader named 'Glass'"));
        Assert.NotNull(Shader.Find("Standard"));
        Assert.Null(Shader.Find("Glass"));
    }

    [Fact]
    public void UnknownColourProperty_IsRefusedWithTheNamesThatExist()
    {
        // Writing and reading an unknown property both throw, so a misspelt name cannot pass
        // silently in either direction.
        var error = Assert.Throws<ArgumentException>(() => new Material().SetColor("_Tint", Color.Red));
        Assert.Contains("_Color", error.Message);
        Assert.Throws<ArgumentException>(() => new Material().GetColor("_Tint"));
    }

    [Theory]
    [InlineData(640f, 360f, 0f, 0f)] // the centre looks straight ahead
    [InlineData(640f, 0f, 0f, 30f)] // the top edge (y grows downward) is half the field of view up
    [InlineData(640f, 720f, 0f, -30f)]
    public void ScreenPointToRay_PassesThroughThePoint(float x, float y, float yawDegrees, float upDegrees)
    {
        // The screen size is left at its default, and the rows fit 1280 × 720, whose centre is
        // (640, 360). The field of view is vertical: 60 degrees puts the top and bottom edges 30
        // degrees from the centre.
        var scene = NewScene(out _);
        var eye = scene.CreateObject("Eye");
        eye.LocalPosition = new Vector3(1f, 2f, 3f);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 60f;

        var ray = camera.ScreenPointToRay(new Vector2(x, y));

        // The height of a unit direction is the sine of its elevation, so Y = 0.5 gives 30
        // degrees.
        float up = MathF.Asin(ray.Direction.Y) * 180f / MathF.PI;
        float yaw = MathF.Atan2(ray.Direction.X, ray.Direction.Z) * 180f / MathF.PI;
        Assert.Equal(upDegrees, up, 2);
        Assert.Equal(yawDegrees, yaw, 2);
        // A point on the near plane at the top edge lies near / cos 30° ≈ 1.155 × near from the
        // eye, which the factor 1.2 admits.
        Assert.True(Vector3.Distance(ray.Origin, eye.Position) < camera.NearClipPlane * 1.2f);
    }

    [Fact]
    public void WorldToScreenPoint_UndoesScreenPointToRay()
    {
        var scene = NewScene(out _);
        var eye = scene.CreateObject("Eye");
        eye.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0f);
        var camera = eye.AddComponent<Camera>();
        RenderingSystem.Of(scene).ScreenWidth = 800;
        RenderingSystem.Of(scene).ScreenHeight = 600;

        // The camera is turned and the pixel is off centre on both axes, so a swapped axis or sign
        // would not cancel out in the round trip.
        var point = camera.ScreenPointToRay(new Vector2(200f, 450f)).GetPoint(7f);
        var screen = camera.WorldToScreenPoint(point);

        Assert.Equal(800, camera.PixelWidth);
        Assert.Equal(200f, screen.X, 1);
        Assert.Equal(450f, screen.Y, 1);
        // The ray slants away from the view axis, so Z is held to a loose lower bound and not to
        // 7.
        Assert.True(screen.Z > 6f);
    }

    [Fact]
    public void MainCamera_IsTheTaggedOne_CamerasDrawByDepth()
    {
        var scene = NewScene(out _);
        var overlay = scene.CreateObject("Hand").AddComponent<Camera>();
        overlay.Depth = 1f;
        var tagged = scene.CreateObject("Player");
        tagged.Tag = Camera.MainCameraTag;
        var main = tagged.AddComponent<Camera>();
        var other = scene.CreateObject("Other").AddComponent<Camera>();
        other.Depth = -1f;

        var system = RenderingSystem.Of(scene);
        Assert.Same(main, Camera.FindMain(scene));
        // Creation order was overlay, main, other; the expected order follows depth instead: -1,
        // the default, then 1.
        Assert.Equal([other, main, overlay], system.Cameras);

        main.Enabled = false;
        // With the tagged camera disabled, the choice falls on the one with the lowest depth, not
        // on overlay, which was created first.
        Assert.Same(other, Camera.FindMain(scene));
    }

    [Fact]
    public void LineRenderer_ResizesAndPlacesLocalPointsWithItsObject()
    {
        var scene = NewScene(out _);
        var obj = scene.CreateObject("Trace");
        obj.LocalPosition = new Vector3(0f, 1f, 0f);
        var line = obj.AddComponent<LineRenderer>();
        line.PositionCount = 3;
        line.SetPosition(2, new Vector3(0f, 0f, 4f));
        line.PositionCount = 2;
        // Shrinking from three points to two makes index 2 invalid, although it was set a moment
        // ago.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));

        line.SetPosition(1, new Vector3(0f, 0f, 4f));
        line.UseWorldSpace = false;
        // In local space the point moves with its object: (0, 0, 4) plus the position (0, 1, 0)
        // gives (0, 1, 4).
        Assert.Equal(new Vector3(0f, 1f, 4f), line.GetWorldPosition(1));
        Assert.Contains(line, RenderingSystem.Of(scene).Lines);
    }

    /// <summary>
    /// A renderer that is not static leaves the version alone; marking it static, or deactivating
    /// its object afterwards, changes it. Only inequality is tested, so the size of a step is free
    /// to change.
    /// </summary>
    [Fact]
    public void StaticVersion_ChangesWhenLevelGeometryComesOrGoes()
    {
        var scene = NewScene(out _);
        var system = RenderingSystem.Of(scene);
        int before = system.StaticVersion;
        var wall = scene.CreateObject("Wall").AddComponent<MeshRenderer>();
        Assert.Equal(before, system.StaticVersion);
        wall.IsStatic = true;
        int afterStatic = system.StaticVersion;
        Assert.NotEqual(before, afterStatic);
        wall.Object.SetActive(false);
        Assert.NotEqual(afterStatic, system.StaticVersion);
    }
}
