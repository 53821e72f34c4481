using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.UI;
using Raylib_cs;

namespace Hush.Desktop.Input;

/// <summary>
/// Tells the interface where the pointers are, in window pixels from the top left: the mouse (or first touch)
/// through the application's <see cref="UiScreen"/>, further touches as pointer events to the active
/// scene's interface, so the on-screen stick and buttons work with a mouse and with several fingers. While
/// the cursor is locked for looking, the mouse presses nothing on the interface.
/// </summary>
internal sealed class PointerInput
{
    private const int MaxTouches = UiSystem.MaxPointers;
    private readonly int[] touchIds = new int[MaxTouches];
    private readonly Vector2[] touchPositions = new Vector2[MaxTouches];
    private int touchCount;

    /// <summary>Call before the frame's steps, so the interface sees this frame's pointers.</summary>
    public void Poll(Application app, int width, int height, bool cursorLocked)
    {
        var screen = UiScreen.Of(app);
        screen.Width = width;
        screen.Height = height;
        screen.PointerPosition = Raylib.GetMousePosition();
        screen.PointerHeld = !cursorLocked && Raylib.IsMouseButtonDown(MouseButton.Left);
        PollExtraTouches(app.ActiveScene?.GetSystem<UiSystem>());
    }

    // The first touch already drives the mouse position on every platform raylib supports.
    private void PollExtraTouches(UiSystem? ui)
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        Span<int> ids = stackalloc int[MaxTouches];
        Span<Vector2> positions = stackalloc Vector2[MaxTouches];
        int extra = 0;
        for (int i = 1; i < count; i++)
        {
            ids[extra] = Raylib.GetTouchPointId(i);
            positions[extra] = Raylib.GetTouchPosition(i);
            extra++;
        }
        if (ui is not null)
        {
            for (int i = 0; i < extra; i++)
            {
                int before = touchIds.AsSpan(0, touchCount).IndexOf(ids[i]);
                int pointer = PointerOf(ids[i]);
                if (before < 0)
                    ui.PointerDown(positions[i], pointer);
                else if (touchPositions[before] != positions[i])
                    ui.PointerMove(positions[i], pointer);
            }
            for (int i = 0; i < touchCount; i++)
            {
                if (ids[..extra].IndexOf(touchIds[i]) < 0)
                    ui.PointerUp(touchPositions[i], PointerOf(touchIds[i]));
            }
        }
        ids[..extra].CopyTo(touchIds);
        positions[..extra].CopyTo(touchPositions);
        touchCount = extra;
    }

    // Pointer 0 is the mouse; touches take the other slots by their id.
    private static int PointerOf(int touchId) => 1 + (int)((uint)touchId % (MaxTouches - 1));
}
