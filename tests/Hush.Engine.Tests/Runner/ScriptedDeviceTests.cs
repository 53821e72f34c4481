/*
 * Plays a timed input script into a headless game and checks what reaches two recording
 * components. The test loads Menu as level text, hands the script to the harness and steps it.
 * Pointers that land on the Button end in MenuProbe.Press, which the onClick data names, while
 * DragProbe takes drag events directly and the focus and pause lines arrive through MenuProbe's
 * overrides. The probes only record, so the assertions compare counts and ordered lists once the
 * frames have run.
 */
using Hush.Engine.Core;
using Hush.Engine.UI;
using Hush.Tests.Harness;

namespace Hush.Tests.Runner;

/// <summary>Pointer, focus and pause lines of an input script drive a headless run as a window's devices would.</summary>
public class ScriptedDeviceTests
{
    public sealed class MenuProbe : Component
    {
        public int presses;
        public readonly List<bool> focus = [];
        public readonly List<bool> pauses = [];

        /// <summary>
        /// Found by name from the onClick entry in Menu, whose target ".." is the Button's parent;
        /// a rename here needs the same change in the JSON.
        /// </summary>
        public void Press() => presses++;

        protected internal override void OnFocus(bool focused) => focus.Add(focused);

        protected internal override void OnPause(bool paused) => pauses.Add(paused);
    }

    public sealed class DragProbe : Component, IDragHandler
    {
        public readonly List<(int Id, float X)> drags = [];

        public void OnDrag(PointerEvent e) => drags.Add((e.PointerId, e.Position.X));
    }

    // An 800 x 600 design shown in the default 1280 x 720 window (scale 1.6): a button in the middle, a pad at the bottom left.
    private const string Menu = """
        { "objects": [ { "name": "Menu", "components": [
              { "type": "Canvas", "fields": { "referenceResolution": [800, 600], "matchWidthOrHeight": 0 } },
              { "type": "RectTransform" }, { "type": "MenuProbe" } ],
            "children": [
              { "name": "Play", "components": [
                  { "type": "RectTransform", "fields": { "sizeDelta": [200, 100] } },
                  { "type": "Image" },
                  { "type": "Button", "fields": { "onClick": [ { "target": "..", "component": "MenuProbe", "operation": "Press" } ] } } ] },
              { "name": "Pad", "components": [
                  { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [200, 200] } },
                  { "type": "Image" }, { "type": "DragProbe" } ] }
            ] } ] }
        """;

    [Fact]
    public void PointerLinesPressAButtonAndDragWithSeveralFingersWhileFocusAndPauseReachTheComponents()
    {
        using var h = new GameHarness();
        h.LoadText(Menu);
        h.SetScript("""
            5 pointer down 640 360
            6 pointer up 640 360
            10 pointer down 640 360
            11 pointer down 100 600 3
            12-15 pointer drag 180 600 3   # glides 20 px a frame
            16 pointer up 180 600 3
            17 pointer up 640 360          # the first finger held the button all along
            20 focus lost
            21 focus gained
            22 app pause
            23 app resume
            """);
        // Six steps cover the first down and up but stop short of frame 10, so one press is seen
        // on its own before the second begins.
        h.Step(6);
        var menu = h.Find<MenuProbe>();
        Assert.Equal(1, menu.presses);

        h.Step(30);
        Assert.Equal(2, menu.presses);
        // Finger 3 goes down at x = 100 and covers 80 px over frames 12 to 15, so the first
        // recorded drag is 120 and the last 180. The pad is 200 * 1.6 = 320 px wide, which keeps
        // the finger over it throughout.
        Assert.Equal([(3, 120f), (3, 140f), (3, 160f), (3, 180f)], h.Find<DragProbe>().drags);
        Assert.Equal([false, true], menu.focus);
        Assert.Equal([true, false], menu.pauses);
        Assert.DoesNotContain(h.Log.Lines, l => l.Level != LogLevel.Info);
    }
}
