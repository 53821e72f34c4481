using System.Numerics;
using Raylib_cs;

namespace Hush.Desktop.Input;

/// <summary>What happened to a pointer this frame.</summary>
internal enum PointerPhase
{
    Down,
    Drag,
    Up,
}

/// <summary>A pointer event in window pixels measured from the bottom-left corner, y up (the engine's screen points).</summary>
/// <param name="Id">-1 for the mouse, else the touch's id.</param>
internal readonly record struct PointerEvent(int Id, PointerPhase Phase, Vector2 Position);

/// <summary>The on-screen interface's entry for pointer events.</summary>
internal interface IPointerSink
{
    void OnPointer(in PointerEvent e);
}

/// <summary>
/// Turns the mouse's left button and the platform's touches into pointer down, drag and up events, so the
/// on-screen stick and buttons work with a mouse too. The mouse sends nothing while the cursor is locked.
/// </summary>
internal sealed class PointerInput
{
    private const int MaxTouches = 10;
    private readonly int[] touchIds = new int[MaxTouches];
    private readonly Vector2[] touchPositions = new Vector2[MaxTouches];
    private int touchCount;
    private bool mouseDown;
    private Vector2 mousePosition;

    public IPointerSink? Sink { get; set; }

    public void Poll(int windowHeight, bool cursorLocked)
    {
        var sink = Sink;
        if (sink is null)
            return;
        PollMouse(sink, windowHeight, cursorLocked);
        PollTouches(sink, windowHeight);
    }

    private void PollMouse(IPointerSink sink, int height, bool cursorLocked)
    {
        var position = ToScreen(Raylib.GetMousePosition(), height);
        bool down = !cursorLocked && Raylib.IsMouseButtonDown(MouseButton.Left) && Raylib.GetTouchPointCount() <= 1;
        if (down && !mouseDown)
            sink.OnPointer(new PointerEvent(-1, PointerPhase.Down, position));
        else if (down && position != mousePosition)
            sink.OnPointer(new PointerEvent(-1, PointerPhase.Drag, position));
        else if (!down && mouseDown)
            sink.OnPointer(new PointerEvent(-1, PointerPhase.Up, position));
        mouseDown = down;
        mousePosition = position;
    }

    // Touches beyond the first also arrive as a mouse on some platforms; only the extra ones are sent here.
    private void PollTouches(IPointerSink sink, int height)
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        Span<int> ids = stackalloc int[MaxTouches];
        Span<Vector2> positions = stackalloc Vector2[MaxTouches];
        for (int i = 0; i < count; i++)
        {
            ids[i] = Raylib.GetTouchPointId(i);
            positions[i] = ToScreen(Raylib.GetTouchPosition(i), height);
        }
        if (count <= 1 && touchCount <= 1)
        {
            touchCount = 0;
            return;
        }
        for (int i = 0; i < count; i++)
        {
            int before = IndexOf(touchIds.AsSpan(0, touchCount), ids[i]);
            if (before < 0)
                sink.OnPointer(new PointerEvent(ids[i], PointerPhase.Down, positions[i]));
            else if (touchPositions[before] != positions[i])
                sink.OnPointer(new PointerEvent(ids[i], PointerPhase.Drag, positions[i]));
        }
        for (int i = 0; i < touchCount; i++)
        {
            if (IndexOf(ids[..count], touchIds[i]) < 0)
                sink.OnPointer(new PointerEvent(touchIds[i], PointerPhase.Up, touchPositions[i]));
        }
        ids[..count].CopyTo(touchIds);
        positions[..count].CopyTo(touchPositions);
        touchCount = count;
    }

    private static int IndexOf(ReadOnlySpan<int> ids, int id)
    {
        for (int i = 0; i < ids.Length; i++)
        {
            if (ids[i] == id)
                return i;
        }
        return -1;
    }

    private static Vector2 ToScreen(Vector2 window, int height) => new(window.X, height - window.Y);
}
