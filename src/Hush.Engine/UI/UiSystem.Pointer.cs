using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.UI;

// Pointer routing: hit testing, then down, drag, up, click and hover to the handlers on the hit object or above it.
public sealed partial class UiSystem
{
    /// <summary>How many pointers (mouse and touches) are followed at once.</summary>
    public const int MaxPointers = 10;

    private readonly PointerSlot[] _pointers = CreateSlots();
    private bool _screenPointerHeld;
    private Vector2 _screenPointerPosition = new(float.NaN, float.NaN);

    private sealed class PointerSlot
    {
        public readonly PointerEvent Event = new();
        public bool Held;
        public bool WentDown, WentUp; // this frame, for the immediate-mode pass
        public SceneObject? Hovered;
        public SceneObject? ClickTarget;
        public IDragHandler? Drag;
        public IPointerUpHandler? Up;
    }

    private static PointerSlot[] CreateSlots()
    {
        var slots = new PointerSlot[MaxPointers];
        // No position is known until the first report, so nothing shows as hovered.
        for (int i = 0; i < slots.Length; i++) slots[i] = new PointerSlot { Event = { PointerId = i, Position = new Vector2(float.NaN) } };
        return slots;
    }

    /// <summary>The main pointer's position as last reported.</summary>
    public Vector2 PointerPosition => _pointers[0].Event.Position;

    /// <summary>Whether the main pointer is held.</summary>
    public bool PointerHeld => _pointers[0].Held;

    /// <summary>
    /// The topmost object whose graphic takes pointers at <paramref name="screenPoint"/>, or null. Graphics below a group
    /// that blocks no pointers, inactive objects and hidden graphics are passed through.
    /// </summary>
    public SceneObject? Raycast(Vector2 screenPoint) => Raycast(screenPoint, out _);

    private SceneObject? Raycast(Vector2 screenPoint, out Canvas? hitCanvas)
    {
        SceneObject? hit = null;
        hitCanvas = null;
        for (int i = 0; i < _canvasCount; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.PixelRect.Contains(screenPoint)) continue;
            var found = HitTree(canvas.Object, canvas, screenPoint, null);
            if (found is not null) { hit = found; hitCanvas = canvas; }
        }
        return hit;
    }

    // Later siblings are drawn on top, so the last hit in tree order wins.
    private static SceneObject? HitTree(SceneObject obj, Canvas canvas, Vector2 point, SceneObject? best)
    {
        if (!obj.ActiveInHierarchy) return best;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { IsActiveAndEnabled: true, BlocksRaycasts: false }) return best;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true, RaycastTarget: true }) continue;
            if (obj.GetComponent<RectTransform>() is { } rect && canvas.CanvasToScreen(rect.GetCanvasRect()).Contains(point)) best = obj;
            break;
        }
        for (int i = 0; i < obj.ChildCount; i++) best = HitTree(obj.GetChild(i), canvas, point, best);
        return best;
    }

    /// <summary>A pointer went down at <paramref name="screenPoint"/>: the topmost hit object (or its nearest ancestor with a handler) receives it.</summary>
    public void PointerDown(Vector2 screenPoint, int pointerId = 0)
    {
        var slot = Slot(pointerId);
        if (slot.Held) PointerUp(slot.Event.Position, pointerId);
        var e = slot.Event;
        e.Delta = Vector2.Zero;
        e.Position = e.PressPosition = screenPoint;
        var hit = Raycast(screenPoint, out var canvas);
        e.PressObject = hit;
        e.PressCamera = canvas?.WorldCamera;
        slot.Held = true;
        slot.WentDown = true;
        UpdateHover(slot, hit);
        slot.Drag = FindHandler<IDragHandler>(hit);
        slot.Up = FindHandler<IPointerUpHandler>(hit);
        slot.ClickTarget = FindHandlerObject<IPointerClickHandler>(hit);
        if (FindHandler<IPointerDownHandler>(hit) is { } down) Faults.Run(down, "pointer-down handler", e, static (h, ev) => h.OnPointerDown(ev));
    }

    /// <summary>A pointer moved to <paramref name="screenPoint"/>: a held one drags; any updates the hover looks.</summary>
    public void PointerMove(Vector2 screenPoint, int pointerId = 0)
    {
        var slot = Slot(pointerId);
        var e = slot.Event;
        e.Delta = float.IsNaN(e.Position.X) ? Vector2.Zero : screenPoint - e.Position;
        e.Position = screenPoint;
        UpdateHover(slot, Raycast(screenPoint));
        if (slot.Held && slot.Drag is { } drag && IsLive(drag)) Faults.Run(drag, "drag handler", e, static (h, ev) => h.OnDrag(ev));
    }

    /// <summary>
    /// A pointer was released at <paramref name="screenPoint"/>: the handler that took its press receives the release,
    /// and a click follows when it is released over the object it went down on.
    /// </summary>
    public void PointerUp(Vector2 screenPoint, int pointerId = 0)
    {
        var slot = Slot(pointerId);
        if (!slot.Held) return;
        var e = slot.Event;
        e.Delta = screenPoint - e.Position;
        e.Position = screenPoint;
        slot.Held = false;
        slot.WentUp = true;
        var up = slot.Up;
        var clickTarget = slot.ClickTarget;
        slot.Up = null;
        slot.Drag = null;
        slot.ClickTarget = null;
        if (up is not null && IsLive(up)) Faults.Run(up, "pointer-up handler", e, static (h, ev) => h.OnPointerUp(ev));
        var hit = Raycast(screenPoint);
        if (clickTarget is not null && FindHandlerObject<IPointerClickHandler>(hit) == clickTarget
            && FindHandler<IPointerClickHandler>(clickTarget) is { } click)
            Faults.Run(click, "click handler", e, static (h, ev) => h.OnPointerClick(ev));
        UpdateHover(slot, hit);
    }

    // The main pointer of the screen service, compared with what was last seen.
    private void PollScreenPointer()
    {
        var screen = UiScreen.Of(Scene.App);
        var position = screen.PointerPosition;
        if (float.IsNaN(position.X)) return; // the host has not reported a pointer
        if (position != _screenPointerPosition)
        {
            _screenPointerPosition = position;
            PointerMove(position);
        }
        if (screen.PointerHeld != _screenPointerHeld)
        {
            _screenPointerHeld = screen.PointerHeld;
            if (_screenPointerHeld) PointerDown(position);
            else PointerUp(position);
        }
    }

    private void EndPointerFrame()
    {
        for (int i = 0; i < _pointers.Length; i++) _pointers[i].WentDown = _pointers[i].WentUp = false;
    }

    private void UpdateHover(PointerSlot slot, SceneObject? hit)
    {
        var target = FindHandlerObject<IPointerHoverHandler>(hit);
        if (target == slot.Hovered) return;
        var old = slot.Hovered;
        slot.Hovered = target;
        if (old is not null && !old.IsDestroyed && FindHandler<IPointerHoverHandler>(old) is { } exit)
            Faults.Run(exit, "hover handler", slot.Event, static (h, ev) => h.OnPointerExit(ev));
        if (target is not null && FindHandler<IPointerHoverHandler>(target) is { } enter)
            Faults.Run(enter, "hover handler", slot.Event, static (h, ev) => h.OnPointerEnter(ev));
    }

    private PointerSlot Slot(int pointerId)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pointerId);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(pointerId, MaxPointers);
        return _pointers[pointerId];
    }

    private FaultGuard Faults => Scene.App.Faults;

    private static bool IsLive(object handler) => handler is not Component c || c.IsActiveAndEnabled;

    private static T? FindHandler<T>(SceneObject? from) where T : class
    {
        for (var o = from; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T handler && components[i].IsActiveAndEnabled) return handler;
        }
        return null;
    }

    private static SceneObject? FindHandlerObject<T>(SceneObject? from) where T : class
    {
        for (var o = from; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return o;
        }
        return null;
    }
}
