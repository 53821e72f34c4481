/*
 * Exercises the immediate-mode buttons, which a component draws and tests for clicks in the same
 * OnImmediateGui call. SlotBar issues three buttons a frame and records the frame and slot of each
 * click. The tests feed pointer events to the UI system, run frames, and then read either the draw
 * list or that record. Pointer events come before the Run that is meant to see them.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.UI;

namespace Hush.Tests.UI;

public class ImmediateGuiTests
{
    // A slot bar: three buttons of width 120 side by side, the active one taller.
    private sealed class SlotBar : Component, IImmediateGuiHandler
    {
        public readonly GuiSkin Skin = new();
        public readonly List<(long Frame, int Slot)> Clicks = [];
        private static readonly string[] Labels = ["1: Pistol", "", "3: Rifle"];

        public void OnImmediateGui(ImmediateGui gui)
        {
            gui.Skin = Skin;
            for (int i = 0; i < 3; i++)
            {
                // Slot 1 is a one-pixel strip with an empty label, so a pointer at y = 10 can hit
                // slots 0 and 2 but not slot 1.
                float height = i == 0 ? 50f : i == 1 ? 1f : 30f;
                if (gui.Button(new UiRect(120f * i, 0f, 120f, height), Labels[i])) Clicks.Add((App.Time.FrameCount, i));
            }
        }
    }

    [Fact]
    public void ButtonsAreDrawnWithTheSkinAndReportAClickInTheFrameOfTheRelease()
    {
        var f = new UiFixture();
        var bar = f.Scene.CreateObject("Weapons").AddComponent<SlotBar>();
        bar.Skin.button.normalBackground = new Vector4(0f, 0f, 1f, 1f);

        f.Run();
        var commands = f.System.DrawList.Commands.ToArray();
        // Three backgrounds and two labels make five commands. The empty label adds none, which is
        // why x = 120 appears once.
        Assert.Equal([0f, 0f, 120f, 240f, 240f], commands.Select(c => c.Rect.X));
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), commands[0].Color);
        Assert.Equal("3: Rifle", commands[4].Text);

        f.System.PointerMove(new Vector2(250f, 10f));
        f.System.PointerDown(new Vector2(250f, 10f));
        f.Run();
        Assert.Empty(bar.Clicks);
        f.System.PointerUp(new Vector2(250f, 10f));
        f.Run();
        f.Run();
        // The second frame after the release shows that the click isn't repeated, and is also why
        // the expected frame is one less than the current count.
        Assert.Equal([(f.App.Time.FrameCount - 1, 2)], bar.Clicks);
    }

    [Fact]
    public void HandlersAddedLaterDraw_AndDeactivatedOrDestroyedOnesDoNot()
    {
        var f = new UiFixture();
        f.Run();
        Assert.Equal(0, f.System.DrawList.Commands.Length);

        var bar = f.Scene.CreateObject("Weapons").AddComponent<SlotBar>();
        f.Run();
        Assert.Equal(5, f.System.DrawList.Commands.Length);

        bar.Object.SetActive(false);
        f.Run();
        Assert.Equal(0, f.System.DrawList.Commands.Length);

        // Reactivated first, so that the missing commands are owed to the destruction and not to
        // the inactive state.
        bar.Object.SetActive(true);
        f.Scene.Destroy(bar.Object);
        f.Run();
        f.Run();
        Assert.Equal(0, f.System.DrawList.Commands.Length);
    }

    [Fact]
    public void PressOnOneButtonAndReleaseOnAnotherClicksNeither()
    {
        var f = new UiFixture();
        var bar = f.Scene.CreateObject("Weapons").AddComponent<SlotBar>();
        f.System.PointerDown(new Vector2(10f, 10f));
        // A frame runs with the pointer down, so slot 0 sees the press before the pointer moves to
        // slot 2.
        f.Run();
        f.System.PointerMove(new Vector2(250f, 10f));
        f.System.PointerUp(new Vector2(250f, 10f));
        f.Run();
        Assert.Empty(bar.Clicks);
    }
}
