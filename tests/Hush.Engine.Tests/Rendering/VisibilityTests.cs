/*
 * Checks when renderers count as visible and what their listeners hear. A test builds a scene,
 * lets Frame run the engine so that cameras look at it, then changes the scene and compares
 * IsVisible with the calls a Watcher recorded. Callbacks report changes during a frame, while
 * IsVisible can also be asked between frames. The last two tests work at scale: one compares each
 * result with a direct frustum test, the other measures allocation.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Rendering;
using Hush.Tests.Support;

namespace Hush.Tests.Rendering;

public class VisibilityTests
{
    /// <summary>
    /// Calls are kept in order, so a test can compare the whole history and notice a repeated or
    /// missing callback as well as the final state.
    /// </summary>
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

    /// <summary>
    /// Camera moves and callbacks take effect only in a frame, so tests change the scene first and
    /// then call this.
    /// </summary>
    private static void Frame(Application app) => app.RunFrame(1f / 60f);

    /// <summary>
    /// The second frame changes nothing and must add no call: listeners hear of transitions, not of
    /// each visible frame.
    /// </summary>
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
        // Behind the camera, at the same distance as before, so only the direction decides.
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
        // Half a turn about y points the camera down -z, while the box itself stays where it was.
        camera.Object.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Frame(app);
        Assert.False(box.IsVisible);
        Assert.Equal(["visible", "invisible"], watcher.Calls);
    }

    /// <summary>
    /// Each label must match a case in the test's switch; one without a case would hide nothing,
    /// and the test would fail at its visibility check.
    /// </summary>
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
            // Both changes are needed: the box moves to layer 10, and the mask has each bit set
            // except bit 10 (1 << 10 = 1024).
            case "layer skipped": box.Object.Layer = 10; camera.CullingMask = ~(1u << 10); break;
            case "no camera": camera.Enabled = false; break;
        }
        Frame(app);
        Assert.False(box.IsVisible);
        // The watcher sits on the same object as the renderer, so the deactivated case also
        // requires that a listener is told after its own object was switched off.
        Assert.Equal(["visible", "invisible"], watcher.Calls);
    }

    [Fact]
    public void SecondCamera_KeepsAnObjectVisibleThatTheFirstLost()
    {
        var (app, camera, box, watcher) = NewView();
        // This camera stands at z = 10 and faces -z, so it sees the box at z = 5 from the other
        // side. Visibility is the union over cameras, and losing one of two must cause no
        // callback.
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

    /// <summary>
    /// Without a listener, the answer combines the renderer's present bounds and Shown flag with
    /// the camera views kept from the last frame. Moving or hiding the box therefore shows at once,
    /// but disabling the camera shows only after another frame.
    /// </summary>
    [Fact]
    public void WithoutAListener_IsVisibleIsAnsweredWhenAsked()
    {
        var app = new Application();
        var scene = new Scene(app, "view");
        var camera = scene.CreateObject("Eye").AddComponent<Camera>();
        var box = scene.CreateObject("Box");
        box.LocalPosition = new Vector3(0f, 0f, 5f);
        var renderer = box.AddComponent<MeshRenderer>();
        app.SetActiveScene(scene);
        Assert.False(renderer.IsVisible); // no late step yet: no camera has looked

        Frame(app);
        Assert.True(renderer.IsVisible);
        box.LocalPosition = new Vector3(0f, 0f, -5f);
        Assert.False(renderer.IsVisible); // its present box against the last view
        box.LocalPosition = new Vector3(0f, 0f, 5f);
        renderer.Shown = false;
        Assert.False(renderer.IsVisible);
        renderer.Shown = true;
        camera.Enabled = false;
        Assert.True(renderer.IsVisible); // as of the last late step
        Frame(app);
        Assert.False(renderer.IsVisible);
    }

    /// <summary>
    /// The renderer was already visible when the watcher arrived, so there is no change of its own
    /// to report; the newcomer must still hear the current state once, and transitions after that.
    /// </summary>
    [Fact]
    public void AListenerAddedLater_IsToldWhatItsRendererShows()
    {
        var app = new Application();
        var scene = new Scene(app, "view");
        scene.CreateObject("Eye").AddComponent<Camera>();
        var box = scene.CreateObject("Box");
        box.LocalPosition = new Vector3(0f, 0f, 5f);
        box.AddComponent<MeshRenderer>();
        app.SetActiveScene(scene);
        Frame(app);
        var late = box.AddComponent<Watcher>();
        Frame(app);
        Assert.Equal(["visible"], late.Calls);
        box.LocalPosition = new Vector3(0f, 0f, -5f);
        Frame(app);
        Assert.Equal(["visible", "invisible"], late.Calls);
    }

    // A 24 × 24 field of boxes, one in five hidden and one in seven on a layer the camera skips, round a camera
    // that turns, tilts and walks: every listener hears exactly what the camera's view volume says of its box.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryWatchedRenderer_IsSeenExactlyWhenItsBoxMeetsTheView(bool isStatic)
    {
        var app = new Application();
        var scene = new Scene(app, "field");
        var boxes = new List<(MeshRenderer Renderer, Watcher Watcher)>();
        for (int x = 0; x < 24; x++)
        {
            for (int z = 0; z < 24; z++)
            {
                var obj = scene.CreateObject($"Box{x}_{z}");
                // The grid runs from -30 to 27.5 on x and z, and heights and scales vary, so boxes
                // meet the view's sides at many offsets.
                obj.LocalPosition = new Vector3(x * 2.5f - 30f, (x + z) % 3, z * 2.5f - 30f);
                obj.LocalScale = new Vector3(1f + x % 2, 1f, 1f + z % 3);
                int n = boxes.Count;
                // n is the creation index. Box 3 goes to the skipped layer, box 1 is hidden and
                // box 31 is both, so the two exclusions also occur together.
                if (n % 7 == 3) obj.Layer = 10;
                var renderer = obj.AddComponent<MeshRenderer>();
                renderer.IsStatic = isStatic;
                renderer.Shown = n % 5 != 1;
                boxes.Add((renderer, obj.AddComponent<Watcher>()));
            }
        }
        var eye = scene.CreateObject("Eye");
        var camera = eye.AddComponent<Camera>();
        // The far plane is much nearer than the field is wide, so distance culls boxes as well as
        // direction.
        camera.FarClipPlane = 25f;
        camera.CullingMask = ~(1u << 10);
        app.SetActiveScene(scene);

        for (int frame = 0; frame < 90; frame++)
        {
            eye.LocalPosition = new Vector3(MathF.Sin(frame * 0.07f) * 12f, 1f, frame * 0.2f - 9f);
            // Over 90 frames the yaw reaches 89 × 0.11 ≈ 9.8 radians, more than one and a half
            // turns.
            eye.LocalRotation = Quaternion.CreateFromYawPitchRoll(frame * 0.11f, MathF.Sin(frame * 0.05f) * 0.6f, 0f);
            Frame(app);
            // Nothing moves between the frame and this call, so the frustum is the one the frame
            // should have used.
            var view = camera.GetFrustum();
            int seen = 0;
            foreach (var (renderer, watcher) in boxes)
            {
                bool expected = renderer.Shown && renderer.Object.Layer != 10 && view.Intersects(renderer.WorldBounds);
                // The last call is the listener's present belief; a watcher that has heard nothing
                // counts as unseen.
                bool told = watcher.Calls.Count > 0 && watcher.Calls[^1] == "visible";
                Assert.True(expected == told, $"frame {frame}: {renderer.Object.Name} should be {(expected ? "seen" : "unseen")}");
                Assert.Equal(expected, renderer.IsVisible);
                if (expected) seen++;
            }
            // At least one of the 576 boxes must be seen and one unseen, so the comparison cannot
            // pass on an empty or an all-visible view.
            Assert.InRange(seen, 1, boxes.Count - 1);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SteadyVisibilityFrames_AllocateNothing(bool isStatic)
    {
        // 1,000 watched renderers on a ring round two turning cameras: visibility changes every frame.
        var app = new Application();
        var scene = new Scene(app, "ring");
        var watchers = new List<Watcher>();
        for (int i = 0; i < 1000; i++)
        {
            var box = scene.CreateObject("Box");
            // 1000 × 0.00628 = 6.28, so the boxes go almost exactly once round the circle.
            float angle = i * 0.00628f;
            box.LocalPosition = new Vector3(MathF.Sin(angle) * 20f, 0f, MathF.Cos(angle) * 20f);
            box.AddComponent<MeshRenderer>().IsStatic = isStatic;
            watchers.Add(box.AddComponent<Watcher>());
        }
        var eyes = new[] { scene.CreateObject("A"), scene.CreateObject("B") };
        foreach (var eye in eyes)
            eye.AddComponent<Camera>();
        app.SetActiveScene(scene);
        // Kept outside Turn, so each call continues the rotation where the previous one stopped.
        int frame = 0;
        void Turn(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                // The cameras turn opposite ways at different speeds, so their views overlap
                // differently from frame to frame.
                eyes[0].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * 0.05f);
                eyes[1].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -frame * 0.03f);
                app.RunFrame(1f / 60f);
            }
        }
        // The warm-up lets buffers that grow on demand reach their size before allocation is
        // measured.
        Turn(300);
        // The watchers' own lists would otherwise grow while being measured and be counted against
        // the engine.
        foreach (var watcher in watchers)
            watcher.Calls.Capacity = 4096;

        Assert.Equal(0, Allocations.Steady(() => Turn(100)));
        // Proves that visibility did change: a scene in which nothing changed could meet the zero
        // above without testing anything.
        Assert.Contains(watchers, w => w.Calls.Count >= 4);
    }
}
