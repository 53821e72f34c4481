/*
 * Checks which element receives a press, a drag and a release. The topmost hit that blocks
 * pointers takes the press, later siblings lie above earlier ones, and a higher SortingOrder puts
 * one canvas over another. The pressed element keeps the pointer until the release, wherever that
 * happens, and a click needs both ends on the same button. Most tests send events straight to the
 * UI system; one sets the screen's pointer state and lets frames turn it into events.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.UI;

namespace Hush.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// The middle of the 800 x 600 window, where an element with a zero position is centred.
    /// </summary>
    private static readonly Vector2 Overlap = new(400f, 300f);

    [Fact]
    public void OverlappingButtonsOnlyTheTopmostIsClicked()
    {
        var f = new UiFixture();
        // Below spans x 330 to 430 and Above 370 to 470, so x = 400 hits both and x = 340 just the
        // lower one.
        var (_, below) = f.Button("Below", new Vector2(-20f, 0f), new Vector2(100f, 60f));
        var (_, above) = f.Button("Above", new Vector2(20f, 0f), new Vector2(100f, 60f));
        f.Click(Overlap);
        Assert.Equal((0, 1), (below(), above()));

        f.Click(new Vector2(340f, 300f)); // only the lower one is there
        Assert.Equal((1, 1), (below(), above()));
    }

    [Fact]
    public void AGroupThatBlocksNoPointersAndAHigherCanvasChangeWhoIsOnTop()
    {
        var f = new UiFixture();
        var (_, below) = f.Button("Below", Vector2.Zero, new Vector2(100f, 60f));
        var (above, aboveClicks) = f.Button("Above", Vector2.Zero, new Vector2(100f, 60f));
        var group = above.Object.AddComponent<CanvasGroup>();
        // The group stops its button from catching the pointer, so the click falls through to the
        // one underneath.
        group.BlocksRaycasts = false;
        f.Click(Overlap);
        Assert.Equal((1, 0), (below(), aboveClicks()));

        // A second canvas drawn over the first takes the pointer even though it came first in the scene.
        var overlayObject = f.Scene.CreateObject("Overlay");
        overlayObject.AddComponent<RectTransform>();
        var overlay = overlayObject.AddComponent<Canvas>();
        overlay.ReferenceResolution = new Vector2(800f, 600f);
        overlay.SortingOrder = 5;
        var (_, onOverlay) = f.Button("Pause", Vector2.Zero, new Vector2(50f, 50f), overlayObject);
        // No frame runs in this test, so the new canvas is laid out by hand before the click.
        f.System.Layout();
        f.Click(Overlap);
        Assert.Equal((1, 1), (below(), onOverlay()));
    }

    [Fact]
    public void ANonInteractableButtonIgnoresClicks()
    {
        var f = new UiFixture();
        var (button, clicks) = f.Button("Continue", Vector2.Zero, new Vector2(100f, 60f));
        button.Interactable = false;
        f.Click(Overlap);
        Assert.Equal(0, clicks());

        button.Interactable = true;
        // The group sits on the canvas, an ancestor of the button. It disables the button, tint
        // included, although the button's own flag is true again.
        var group = f.CanvasObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        f.Click(Overlap);
        Assert.Equal(0, clicks());
        Assert.Equal(button.DisabledColor, button.CurrentTint);

        group.Interactable = true;
        f.Click(Overlap);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void ReleasingOverAnotherButtonIsNoClickButTheReleaseGoesToThePressedOne()
    {
        var f = new UiFixture();
        var (first, firstClicks) = f.Button("A", new Vector2(-100f, 0f), new Vector2(80f, 60f));
        var (_, secondClicks) = f.Button("B", new Vector2(100f, 0f), new Vector2(80f, 60f));
        f.System.PointerDown(new Vector2(300f, 300f));
        Assert.True(first.IsPressed);
        // A covers x 260 to 340 and B 460 to 540, so the release lands well inside B. A still has
        // to drop its pressed state.
        f.System.PointerMove(new Vector2(500f, 300f));
        f.System.PointerUp(new Vector2(500f, 300f));
        Assert.False(first.IsPressed);
        Assert.Equal((0, 0), (firstClicks(), secondClicks()));
    }

    private sealed class PointerRecorder : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public readonly List<string> Events = [];
        public void OnPointerDown(PointerEvent e) => Events.Add($"down {e.Position.X}");
        public void OnDrag(PointerEvent e) => Events.Add($"drag {e.Position.X}");
        public void OnPointerUp(PointerEvent e) => Events.Add($"up {e.Position.X}");
    }

    [Fact]
    public void HandlersAboveTheHitImageReceiveDownDragAndUpAndTheScreenPointerDrivesThem()
    {
        var f = new UiFixture();
        // The stick has no image and can't be hit itself. The press hits the knob and is passed up
        // to the recorder on the parent.
        var stick = f.Element("Stick", size: new Vector2(200f, 200f), image: false);
        var recorder = stick.Object.AddComponent<PointerRecorder>();
        f.Element("Knob", stick.Object, size: new Vector2(50f, 50f)); // only the knob child has an image

        f.Screen.PointerPosition = Overlap;
        f.Run();
        f.Screen.PointerHeld = true;
        f.Run();
        f.Screen.PointerPosition = new Vector2(700f, 300f); // dragging far outside keeps going to the stick
        f.Run();
        f.Screen.PointerHeld = false;
        f.Run();
        // No drag is recorded at 400, since the pointer hadn't moved while held, and the release
        // is reported at its last position.
        Assert.Equal(["down 400", "drag 700", "up 700"], recorder.Events);
    }

    [Fact]
    public void SliderFollowsTheDragWithinItsRange()
    {
        var f = new UiFixture();
        var track = f.Element("Volume", size: new Vector2(200f, 20f));
        var slider = track.Object.AddComponent<Slider>();
        var fill = f.Element("Fill", track.Object, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        slider.FillRect = fill;
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        int changes = 0;
        slider.ValueChanged += _ => changes++;

        f.System.PointerDown(new Vector2(350f, 300f)); // a quarter along
        // The track spans x 300 to 500, so 350 gives 0.25 x 10 = 2.5. The half goes up to 3;
        // rounding to even would give 2.
        Assert.Equal(3f, slider.Value); // 2.5 snapped
        f.System.PointerMove(new Vector2(700f, 300f)); // past the end
        Assert.Equal(10f, slider.Value);
        f.System.PointerUp(new Vector2(700f, 300f));
        // One change to 3 and one to 10; the release at the same point raises none.
        Assert.Equal(2, changes);
        f.Run();
        Assert.Equal(new Vector2(1f, 1f), fill.AnchorMax);
    }
}
