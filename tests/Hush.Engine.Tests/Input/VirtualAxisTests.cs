/*
 * Checks input published by code, through VirtualAxis objects and the registry's virtual buttons,
 * as it is read back from the application's input next to real keys. Make wires an application to
 * a scripted key source and a log sink, and each test then alternates changes with RunFrame. The
 * order matters: keys and virtual buttons show up after the next frame, while axis values,
 * registration and removal are visible at once. The last test drives the same path from pointer
 * events on a UI stick.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.UI;

namespace Hush.Tests.Input;

public class VirtualAxisTests
{
    private sealed class Keys : IInputSource
    {
        public readonly HashSet<int> Held = [];
        public void Poll(InputSnapshot snapshot, long frame)
        {
            snapshot.Clear();
            foreach (var k in Held) snapshot.SetKey(k, true);
        }
    }

    /// <summary>
    /// The returned Keys object is the live source, so a test changes Held between frames and the
    /// next RunFrame polls it. The log sink is there to read the registry's refusal message.
    /// </summary>
    private static (Application App, VirtualAxisRegistry Registry, Keys Keys, MemoryLogSink Log) Make()
    {
        var app = new Application();
        var log = new MemoryLogSink();
        app.Log.AddSink(log);
        var keys = new Keys();
        app.Input.Source = keys;
        return (app, VirtualAxisRegistry.Of(app), keys, log);
    }

    [Fact]
    public void VirtualAxesMergeWithTheKeyboardTheStrongerWinning()
    {
        var (app, registry, keys, _) = Make();
        var horizontal = new VirtualAxis("Horizontal");
        Assert.True(registry.Register(horizontal));
        horizontal.Update(0.3f);
        app.RunFrame(0.02f);
        Assert.Equal(0.3f, app.Input.GetAxis("Horizontal"));

        keys.Held.Add(KeyCode.D);
        // The key is seen only once a frame has polled the source; axis updates need no such
        // frame.
        app.RunFrame(0.02f);
        Assert.Equal(1f, app.Input.GetAxis("Horizontal"));

        horizontal.Update(-0.2f); // the key is stronger
        Assert.Equal(1f, app.Input.GetAxis("Horizontal"));
        keys.Held.Clear();
        keys.Held.Add(KeyCode.A);
        // Strength is judged by size without sign: 0.5 against the key's -1 leaves -1.
        horizontal.Update(0.5f);
        app.RunFrame(0.02f);
        Assert.Equal(-1f, app.Input.GetAxis("Horizontal"));

        keys.Held.Clear();
        app.RunFrame(0.02f);
        Assert.Equal(0.5f, app.Input.GetAxis("Horizontal"));
        // The axis still holds 0.5 when it is removed, so the 0 that follows shows that its value
        // leaves with it.
        Assert.True(registry.Remove(horizontal));
        Assert.Equal(0f, app.Input.GetAxis("Horizontal"));
        Assert.False(horizontal.IsRegistered);
    }

    [Fact]
    public void ASecondAxisOfTheSameNameIsRefusedAndPublishesNothing()
    {
        var (app, registry, _, log) = Make();
        var first = registry.Register("Vertical")!;
        first.Update(0.25f);
        var second = new VirtualAxis("Vertical");
        Assert.False(registry.Register(second));
        Assert.Null(registry.Register("Vertical"));
        // The refused axis keeps this value without publishing it. It appears below as soon as the
        // axis is registered, with no further Update.
        second.Update(-1f);
        Assert.Equal(0.25f, app.Input.GetAxis("Vertical"));
        Assert.True(log.Contains("'Vertical' is already registered"));

        // Once the first leaves, a fresh entry may take the name (a stick enabled again).
        Assert.True(registry.Remove("Vertical"));
        Assert.False(registry.Remove("Vertical"));
        Assert.True(registry.Register(second));
        Assert.Equal(-1f, app.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void AVirtualButtonGoesDownInTheNextFrameOnceAndIsHeldUntilUp()
    {
        var (app, registry, _, _) = Make();
        app.RunFrame(0.02f);
        // Set between frames, the press waits for the next RunFrame, so every reader in a frame
        // sees the same edge.
        registry.SetButtonDown("Jump");
        Assert.False(app.Input.GetButtonDown("Jump"));
        app.RunFrame(0.02f);
        Assert.True(app.Input.GetButtonDown("Jump"));
        Assert.True(app.Input.GetButton("Jump"));
        app.RunFrame(0.02f);
        Assert.False(app.Input.GetButtonDown("Jump"));
        Assert.True(app.Input.GetButton("Jump"));
        registry.SetButtonUp("Jump");
        app.RunFrame(0.02f);
        Assert.False(app.Input.GetButton("Jump"));
        Assert.True(app.Input.GetButtonUp("Jump"));

        registry.SetButtonDown("Crouch"); // a tap within one frame still goes down
        registry.SetButtonUp("Crouch");
        app.RunFrame(0.02f);
        Assert.True(app.Input.GetButtonDown("Crouch"));
    }

    // The shape of the on-screen stick: pointer events on a base image publish "Horizontal" and "Vertical".
    private sealed class OnScreenStick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        private VirtualAxis? _x, _y;
        protected internal override void OnEnable()
        {
            // New axes are made on each enable, because OnDisable gives both names back and a name
            // can have only one registered owner.
            var registry = VirtualAxisRegistry.Of(App);
            registry.Register(_y = new VirtualAxis("Vertical"));
            registry.Register(_x = new VirtualAxis("Horizontal"));
        }

        protected internal override void OnDisable()
        {
            var registry = VirtualAxisRegistry.Of(App);
            registry.Remove(_x!);
            registry.Remove(_y!);
        }

        public void OnPointerDown(PointerEvent e) => OnDrag(e);

        public void OnDrag(PointerEvent e)
        {
            var rect = GetComponent<RectTransform>()!;
            // A point that can't be mapped onto the rectangle leaves the last published values
            // standing.
            if (!rect.ScreenPointToLocalPoint(e.Position, e.PressCamera, out var local)) return;
            // Dividing by the full size, not half of it, makes the edge of the base 0.5; full tilt
            // lies one whole size from the centre. Longer vectors are cut to length 1, which keeps
            // their direction.
            var v = local / rect.Size;
            if (v.Length() > 1f) v = Vector2.Normalize(v);
            _x!.Update(v.X);
            _y!.Update(v.Y);
        }

        public void OnPointerUp(PointerEvent e)
        {
            // Letting go recentres the stick but keeps both axes registered.
            _x!.Update(0f);
            _y!.Update(0f);
        }
    }

    [Fact]
    public void AnOnScreenStickDrivesTheWalkingAxes()
    {
        var (app, _, keys, _) = Make();
        var scene = new Scene(app, "touch");
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var stickObject = scene.CreateObject("Stick", canvas);
        var rect = stickObject.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(200f, 200f);
        stickObject.AddComponent<Image>();
        var stick = stickObject.AddComponent<OnScreenStick>();
        app.SetActiveScene(scene);
        var ui = scene.GetOrAddSystem<UiSystem>();

        // The centre is at (640, 360), so this point is 100 to the right on a base 200 wide: 100 /
        // 200 = 0.5.
        ui.PointerDown(new Vector2(740f, 360f)); // right edge of the base in a 1280 x 720 window
        app.RunFrame(0.02f);
        Assert.Equal(0.5f, app.Input.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, app.Input.GetAxis("Vertical"), 4);

        // An offset of 300 each way over 200 gives (1.5, 1.5), which normalises to 0.7071 on both
        // axes. Screen Y grows downwards, so 360 - 300 is up and must read as positive.
        ui.PointerMove(new Vector2(640f + 300f, 360f - 300f)); // up-right, farther than a base size
        Assert.Equal(0.7071f, app.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(0.7071f, app.Input.GetAxis("Vertical"), 3);

        keys.Held.Add(KeyCode.W);
        app.RunFrame(0.02f);
        Assert.Equal(1f, app.Input.GetAxis("Vertical"));

        stick.Enabled = false; // the names leave with the stick, without publishing 0 first
        // Only Horizontal is checked, since W is still held and keeps Vertical at 1.
        Assert.Equal(0f, app.Input.GetAxis("Horizontal"));
    }
}
