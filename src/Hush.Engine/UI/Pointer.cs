using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.UI;

/// <summary>
/// A pointer event: where the pointer is, where it was pressed and the camera of the canvas it pressed on. One object
/// per pointer is reused for every event, so keep values, not the event.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>Which pointer (0 for the mouse or first touch).</summary>
    public int PointerId { get; internal set; }

    /// <summary>The pointer's position in screen pixels (top-left origin).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Motion since the last event, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The camera of the canvas the pointer went down on (null for a canvas over the whole window).</summary>
    public ICanvasCamera? PressCamera { get; internal set; }

    /// <summary>The object the pointer went down on (the topmost hit), or null.</summary>
    public SceneObject? PressObject { get; internal set; }
}

/// <summary>Receives the pointer going down on its object or a child.</summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer went down on this object's rectangle (the topmost one hit).</summary>
    void OnPointerDown(PointerEvent e);
}

/// <summary>Receives the pointer moving while it is held after going down on its object or a child.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved while held.</summary>
    void OnDrag(PointerEvent e);
}

/// <summary>Receives the release of a pointer that went down on its object or a child, wherever it is released.</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer was released.</summary>
    void OnPointerUp(PointerEvent e);
}

/// <summary>Receives a press and release both on its object or a child.</summary>
public interface IPointerClickHandler
{
    /// <summary>The pointer went down and up on this object.</summary>
    void OnPointerClick(PointerEvent e);
}

/// <summary>Receives the pointer entering and leaving its object's rectangle (as the topmost one hit).</summary>
public interface IPointerHoverHandler
{
    /// <summary>The pointer came over the object.</summary>
    void OnPointerEnter(PointerEvent e);

    /// <summary>The pointer left the object.</summary>
    void OnPointerExit(PointerEvent e);
}
