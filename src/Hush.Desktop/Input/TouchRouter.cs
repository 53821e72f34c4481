using System.Numerics;
using Hush.Engine.UI;

namespace Hush.Desktop.Input;

/// <summary>Receives pointer events; the interface of the active scene, or a test's recorder.</summary>
internal interface IPointerSink
{
    void Down(Vector2 point, int pointer);

    void Move(Vector2 point, int pointer);

    void Up(Vector2 point, int pointer);
}

/// <summary>Sends pointer events to a scene's interface.</summary>
internal sealed class UiPointerSink(UiSystem ui) : IPointerSink
{
    public void Down(Vector2 point, int pointer) => ui.PointerDown(point, pointer);

    public void Move(Vector2 point, int pointer) => ui.PointerMove(point, pointer);

    public void Up(Vector2 point, int pointer) => ui.PointerUp(point, pointer);
}

/// <summary>
/// Turns each frame's touches into pointer events. A touch keeps the pointer slot it took when it went down for as long
/// as it lasts, whatever its id and whatever order the platform lists the touches in, so two fingers never share a
/// slot. Slots from <see cref="FirstSlot"/> up are used; a touch that finds every slot taken is ignored until one frees.
/// </summary>
internal sealed class TouchRouter
{
    private const int Free = int.MinValue;
    private readonly int[] _touchOfSlot = new int[UiSystem.MaxPointers];
    private readonly Vector2[] _positionOfSlot = new Vector2[UiSystem.MaxPointers];
    private readonly bool[] _seen = new bool[UiSystem.MaxPointers];

    /// <param name="firstSlot">The lowest slot touches take: 0 on a touch screen, 1 where slot 0 is the mouse.</param>
    public TouchRouter(int firstSlot)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(firstSlot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(firstSlot, UiSystem.MaxPointers);
        FirstSlot = firstSlot;
        Array.Fill(_touchOfSlot, Free);
    }

    public int FirstSlot { get; }

    /// <summary>The slot the touch <paramref name="touchId"/> holds, or -1.</summary>
    public int SlotOf(int touchId)
    {
        for (int s = FirstSlot; s < _touchOfSlot.Length; s++)
            if (_touchOfSlot[s] == touchId) return s;
        return -1;
    }

    /// <summary>
    /// Takes this frame's touches (ids and positions, in the platform's order): an id no longer listed goes up where it
    /// was last seen, first, so its slot is free again; then a new id goes down in the lowest free slot and a known one
    /// that moved drags.
    /// </summary>
    public void Update(ReadOnlySpan<int> ids, ReadOnlySpan<Vector2> positions, IPointerSink? sink)
    {
        Array.Clear(_seen);
        for (int i = 0; i < ids.Length; i++)
        {
            int slot = SlotOf(ids[i]);
            if (slot >= 0) _seen[slot] = true;
        }
        for (int s = FirstSlot; s < _touchOfSlot.Length; s++)
        {
            if (_touchOfSlot[s] == Free || _seen[s]) continue;
            _touchOfSlot[s] = Free;
            sink?.Up(_positionOfSlot[s], s);
        }
        for (int i = 0; i < ids.Length; i++)
        {
            int slot = SlotOf(ids[i]);
            if (slot < 0)
            {
                slot = FreeSlot();
                if (slot < 0) continue;
                _touchOfSlot[slot] = ids[i];
                _positionOfSlot[slot] = positions[i];
                sink?.Down(positions[i], slot);
            }
            else if (_positionOfSlot[slot] != positions[i])
            {
                _positionOfSlot[slot] = positions[i];
                sink?.Move(positions[i], slot);
            }
        }
    }

    private int FreeSlot()
    {
        for (int s = FirstSlot; s < _touchOfSlot.Length; s++)
            if (_touchOfSlot[s] == Free) return s;
        return -1;
    }
}
