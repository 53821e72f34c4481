using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.UI;
using Raylib_cs;

namespace Hush.Desktop.Input;

/// <summary>
/// Tells the interface where the pointers are, in window pixels from the top left. On a desktop the mouse (with which
/// raylib also reports a first touch) is the main pointer through the application's <see cref="UiScreen"/>, and while
/// the cursor is locked for looking it presses nothing; further touches take pointers 1 to 9. On a touch screen every
/// touch is a pointer of its own from 0 up, locked cursor or not, so the first finger works the on-screen controls.
/// </summary>
internal sealed class PointerInput
{
    private const int MaxTouches = UiSystem.MaxPointers;
    private readonly TouchRouter touches;
    private readonly int firstTouchIndex;
    private UiSystem? sinkSystem;
    private UiPointerSink? sink;

    /// <param name="touchScreen">Whether touches are fingers on the screen rather than the mouse; by default, on phones and tablets.</param>
    public PointerInput(bool? touchScreen = null)
    {
        TouchScreen = touchScreen ?? (OperatingSystem.IsAndroid() || OperatingSystem.IsIOS());
        touches = new TouchRouter(TouchScreen ? 0 : 1);
        // On a desktop raylib's touch 0 is the mouse itself.
        firstTouchIndex = TouchScreen ? 0 : 1;
    }

    public bool TouchScreen { get; }

    /// <summary>Call before the frame's steps, so the interface sees this frame's pointers.</summary>
    public void Poll(Application app, int width, int height, bool cursorLocked)
    {
        var screen = UiScreen.Of(app);
        screen.Width = width;
        screen.Height = height;
        if (!TouchScreen)
        {
            screen.PointerPosition = Raylib.GetMousePosition();
            screen.PointerHeld = !cursorLocked && Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        PollTouches(app.ActiveScene?.GetSystem<UiSystem>());
    }

    private void PollTouches(UiSystem? ui)
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        Span<int> ids = stackalloc int[MaxTouches];
        Span<Vector2> positions = stackalloc Vector2[MaxTouches];
        int n = 0;
        for (int i = firstTouchIndex; i < count; i++)
        {
            ids[n] = Raylib.GetTouchPointId(i);
            positions[n] = Raylib.GetTouchPosition(i);
            n++;
        }
        touches.Update(ids[..n], positions[..n], SinkFor(ui));
    }

    // One adapter per interface, made again only when the scene changes.
    private UiPointerSink? SinkFor(UiSystem? ui)
    {
        if (ui is null) return null;
        if (ui != sinkSystem)
        {
            sinkSystem = ui;
            sink = new UiPointerSink(ui);
        }
        return sink;
    }
}
