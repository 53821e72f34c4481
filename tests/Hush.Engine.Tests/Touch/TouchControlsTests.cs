/*
 * Tests the on-screen stick and buttons, from pointer or button calls through to the axes and
 * buttons the game reads. Stick builds a one-stick scene of known size, so that pixel offsets can
 * be turned into expected axis values by hand; the last test repeats the path in the game's House
 * scene. Pointer calls and SetDownState are made between frames, and the tests run a Step before
 * they read the input.
 */
using System.Numerics;
using Hush.Engine.Input;
using Hush.Engine.Scenes;
using Hush.Engine.UI;
using Hush.Game.Touch;
using Hush.Tests.Harness;

namespace Hush.Tests.Touch;

public sealed class TouchControlsTests
{
    // A square base of 200 canvas units centred at (200, 200) from the lower left of a 1280 × 720 canvas, which the
    // default screen shows one to one: its centre is at screen pixel (200, 520).
    private static readonly Vector2 Centre = new(200f, 520f);

    /// <summary>
    /// The knob is no raycast target, so a press on it is left to the base below. One frame is run
    /// before returning, so the scene is live when the test starts. The caller owns the harness and
    /// must dispose it.
    /// </summary>
    private static (GameHarness H, JoystickControll Stick, RectTransform Knob, UiSystem Ui) Stick()
    {
        var h = new GameHarness();
        h.Load(new SceneBuilder("Touch").Object("Canvas", o => o
            .Component<Canvas>().Component<RectTransform>()
            .Child("Stick", s => s
                .Component<RectTransform>(c => c.Set("anchorMin", new[] { 0f, 0f }).Set("anchorMax", new[] { 0f, 0f })
                    .Set("anchoredPosition", new[] { 200f, 200f }).Set("sizeDelta", new[] { 200f, 200f }))
                .Component<Image>()
                .Component<JoystickControll>()
                .Child("Knob", k => k.Component<RectTransform>(c => c.Set("sizeDelta", new[] { 80f, 80f })).Component<Image>(c => c.Set("raycastTarget", false))))));
        h.Step();
        var stick = h.Find<JoystickControll>();
        return (h, stick, stick.Object.GetChild(0).GetComponent<RectTransform>()!, h.Scene.GetSystem<UiSystem>()!);
    }

    private static Vector2 Axes(GameHarness h) => new(h.App.Input.GetAxis("Horizontal"), h.App.Input.GetAxis("Vertical"));

    [Fact]
    public void The_base_edge_gives_half_beyond_it_the_length_stays_1_and_release_gives_exactly_0()
    {
        var (h, stick, knob, ui) = Stick();
        using var _ = h;

        // The offset is divided by the whole base width, not its half: 100 / 200 = 0.5. The knob
        // then moves 0.5 of the 100-unit half width, which is 50.
        ui.PointerDown(Centre + new Vector2(100f, 0f)); // the right edge
        h.Step();
        Assert.Equal(new Vector2(0.5f, 0f), Axes(h));
        Assert.Equal(new Vector2(50f, 0f), knob.AnchoredPosition); // halfway to the edge

        // 300 / 200 gives 1.5 on both axes, a length of about 2.12, which is cut back to 1: 0.7071
        // each. The knob lands at 0.7071 × 100 = 70.71.
        ui.PointerMove(Centre + new Vector2(300f, -300f)); // far up and to the right (screen y runs down)
        h.Step();
        var value = Axes(h);
        Assert.Equal(0.7071f, value.X, 4);
        Assert.Equal(0.7071f, value.Y, 4);
        Assert.Equal(1f, value.Length(), 5);
        Assert.Equal(70.71f, knob.AnchoredPosition.X, 2); // at the base's edge

        // The release is far outside the base and still counts, so the stick keeps the pointer it
        // was pressed with.
        ui.PointerUp(Centre + new Vector2(300f, -300f));
        h.Step();
        Assert.Equal(Vector2.Zero, Axes(h));
        Assert.Equal(Vector2.Zero, stick.InputVector);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
    }

    [Fact]
    public void The_axes_exist_while_the_stick_is_enabled_and_leave_without_a_last_value()
    {
        var (h, stick, _, ui) = Stick();
        using var _h = h;
        var registry = VirtualAxisRegistry.Of(h.App);
        Assert.True(registry.AxisExists("Horizontal") && registry.AxisExists("Vertical"));
        ui.PointerDown(Centre + new Vector2(-100f, 0f));
        // The stick is held when it is disabled, which would leave -0.5 on the axis if the last
        // value stayed. The axes are gone at once, before another frame.
        stick.Enabled = false;
        Assert.False(registry.AxisExists("Horizontal") || registry.AxisExists("Vertical"));
        h.Step();
        Assert.Equal(0f, h.App.Input.GetAxis("Horizontal"));
        stick.Enabled = true;
        Assert.True(registry.AxisExists("Horizontal"));
    }

    [Fact]
    public void On_screen_buttons_press_and_release_their_named_button()
    {
        using var h = new GameHarness();
        h.Load(new SceneBuilder("Buttons").Object("Jump", o => o.Component<ButtonControll>(c => c.Set("Name", "Jump"))));
        h.Step();
        var button = h.Find<ButtonControll>();
        button.SetDownState();
        h.Step();
        Assert.True(h.App.Input.GetButtonDown("Jump"));
        // GetButtonDown is true for one frame only; this second frame must see the button held but
        // not newly pressed.
        h.Step();
        Assert.True(h.App.Input.GetButton("Jump") && !h.App.Input.GetButtonDown("Jump"));
        button.SetUpState();
        h.Step();
        Assert.False(h.App.Input.GetButton("Jump"));
    }

    [Fact]
    public void The_house_shows_its_touch_panel_only_in_touch_play_and_its_stick_drives_the_walking_axis()
    {
        using var h = new GameHarness();
        h.App.Scenes.LoadScene("House");
        // The panel cannot be looked up before a frame has run, as LoadScene only switches scenes
        // in the next one.
        h.Step(2);
        var panel = h.Scene.FindPath("TouchControls/Controls")!;
        Assert.False(panel.ActiveSelf);

        TouchScreen.Of(h.App).Enabled = true;
        h.Step(2); // shown in the first, started in the second
        Assert.True(panel.ActiveSelf);
        var stick = panel.FindChild("Stick")!.GetComponent<RectTransform>()!;
        var ui = h.Scene.GetSystem<UiSystem>()!;
        var centre = stick.GetScreenRect().Center;
        ui.PointerDown(centre);
        ui.PointerMove(centre + new Vector2(0f, -stick.Size.Y)); // a whole base up: full speed ahead
        h.Step();
        Assert.Equal(1f, h.App.Input.GetAxis("Vertical"), 4);
    }
}
