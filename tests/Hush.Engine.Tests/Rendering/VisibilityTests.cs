using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Rendering;

namespace Hush.Tests.Rendering;

public class VisibilityTests
{
    private sealed class Watcher : Component, IVisibilityListener
    {
        public List<string> Calls { get; } = [];

        public void OnBecameVisible() => Calls.Add("visible");

        public void OnBecameInvisible() => Calls.Add("invisible");
    }

    // A camera at the origin looking down +z and a box 5 m in front of it.
    private static (Application App, Camera Camera, MeshRenderer Box, Watcher Watcher) NewView()
    {
        var app = new Application();
        var scene = new Scene(app, "view");
        var eye = scene.CreateObject("Eye");
        var camera = eye.AddComponent<Camera>();
        var box = scene.CreateObject("Box");
        box.LocalPosition = new Vector3(0f, 0f, 5f);
        var renderer = box.AddComponent<MeshRenderer>();
        var watcher = box.AddComponent<Watcher>();
        app.SetActiveScene(scene);
        return (app, camera, renderer, watcher);
    }

    private static void Frame(Application app) => app.RunFrame(1f / 60f);

    [Fact]
    public void ObjectInFront_BecomesVisibleOnce()
    {
        var (app, _, box, watcher) = NewView();
        Frame(app);
        Frame(app);
        Assert.True(box.IsVisible);
        Assert.Equal(["visible"], watcher.Calls);
    }

    [Fact]
    public void ObjectLeavingTheView_BecomesInvisible_AndVisibleAgainWhenBack()
    {
        var (app, _, box, watcher) = NewView();
        Frame(app);
        box.Object.LocalPosition = new Vector3(0f, 0f, -5f);
        Frame(app);
        Assert.False(box.IsVisible);
        box.Object.LocalPosition = new Vector3(1f, 0f, 5f);
        Frame(app);
        Assert.Equal(["visible", "invisible", "visible"], watcher.Calls);
    }

    [Fact]
    public void TurningTheCamera_HidesWhatIsNowBehindIt()
    {
        var (app, camera, box, watcher) = NewView();
        Frame(app);
        camera.Object.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Frame(app);
        Assert.False(box.IsVisible);
        Assert.Equal(["visible", "invisible"], watcher.Calls);
    }

    public static TheoryData<string> WaysToHide => new() { "hidden", "disabled", "deactivated", "layer skipped", "no camera" };

    [Theory]
    [MemberData(nameof(WaysToHide))]
    public void HiddenRenderer_IsSeenByNoCamera(string way)
    {
        var (app, camera, box, watcher) = NewView();
        Frame(app);
        switch (way)
        {
            case "hidden": box.Shown = false; break;
            case "disabled": box.Enabled = false; break;
            case "deactivated": box.Object.SetActive(false); break;
            case "layer skipped": box.Object.Layer = 10; camera.CullingMask = ~(1u << 10); break;
            case "no camera": camera.Enabled = false; break;
        }
        Frame(app);
        Assert.False(box.IsVisible);
        Assert.Equal(["visible", "invisible"], watcher.Calls);
    }

    [Fact]
    public void SecondCamera_KeepsAnObjectVisibleThatTheFirstLost()
    {
        var (app, camera, box, watcher) = NewView();
        var back = camera.Scene.CreateObject("Back");
        back.LocalPosition = new Vector3(0f, 0f, 10f);
        back.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        back.AddComponent<Camera>();
        Frame(app);
        camera.Object.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Frame(app);
        Assert.True(box.IsVisible);
        Assert.Equal(["visible"], watcher.Calls);
    }

    [Fact]
    public void SteadyVisibilityFrames_AllocateNothing()
    {
        // 1,000 renderers on a ring round two turning cameras: visibility changes every frame.
        var app = new Application();
        var scene = new Scene(app, "ring");
        for (int i = 0; i < 1000; i++)
        {
            var box = scene.CreateObject("Box");
            float angle = i * 0.00628f;
            box.LocalPosition = new Vector3(MathF.Sin(angle) * 20f, 0f, MathF.Cos(angle) * 20f);
            box.AddComponent<MeshRenderer>();
            box.AddComponent<Watcher>();
        }
        var eyes = new[] { scene.CreateObject("A"), scene.CreateObject("B") };
        foreach (var eye in eyes)
            eye.AddComponent<Camera>();
        app.SetActiveScene(scene);
        void Turn(int frame)
        {
            eyes[0].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * 0.05f);
            eyes[1].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -frame * 0.03f);
            app.RunFrame(1f / 60f);
        }
        for (int i = 0; i < 300; i++)
            Turn(i);
        foreach (var watcher in scene.Objects.Select(o => o.GetComponent<Watcher>()).OfType<Watcher>())
            watcher.Calls.Capacity = 4096;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 300; i < 600; i++)
            Turn(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
