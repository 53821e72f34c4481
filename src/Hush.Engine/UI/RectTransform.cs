using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.UI;

/// <summary>
/// The rectangle of an interface object inside its parent's rectangle (or the canvas): anchors as fractions of the
/// parent, a pivot as a fraction of itself, and a position and size in canvas units.
/// </summary>
/// <remarks>
/// The anchor box spans <see cref="AnchorMin"/> to <see cref="AnchorMax"/> of the parent. The rectangle's size is the
/// anchor box's size plus <see cref="SizeDelta"/>; its pivot sits at the point of the anchor box given by the pivot
/// fractions, moved by <see cref="AnchoredPosition"/>. With both anchors equal, <see cref="SizeDelta"/> is simply the size.
/// </remarks>
public sealed class RectTransform : Component
{
    [LevelField("anchorMin")] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [LevelField("anchorMax")] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [LevelField("pivot")] private Vector2 _pivot = new(0.5f, 0.5f);
    [LevelField("anchoredPosition")] private Vector2 _anchoredPosition;
    [LevelField("sizeDelta")] private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    /// <summary>The point of the rectangle that is placed and that local points are measured from, as a fraction of it.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    /// <summary>Where the pivot sits relative to its anchor point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    /// <summary>Size beyond the anchor box, in canvas units (the size itself when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The canvas this rectangle lies in, or null.</summary>
    public Canvas? Canvas => Object.GetComponentInParent<Canvas>();

    /// <summary>The rectangle relative to its own pivot (the pivot is at 0, 0), in canvas units.</summary>
    public UiRect Rect
    {
        get
        {
            var size = Size;
            return new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 Size => (_anchorMax - _anchorMin) * ParentRect().Size + _sizeDelta;

    /// <summary>Sets the size, keeping the anchors.</summary>
    public void SetSize(Vector2 size) => _sizeDelta = size - (_anchorMax - _anchorMin) * ParentRect().Size;

    /// <summary>The rectangle in canvas space (lower-left corner, y up).</summary>
    public UiRect GetCanvasRect()
    {
        if (Object.GetComponent<Canvas>() is { } own) return new UiRect(0f, 0f, own.Size.X, own.Size.Y);
        var parent = ParentRect();
        var boxMin = parent.Min + _anchorMin * parent.Size;
        var boxSize = (_anchorMax - _anchorMin) * parent.Size;
        var size = boxSize + _sizeDelta;
        var pivotPoint = boxMin + boxSize * _pivot + _anchoredPosition;
        var min = pivotPoint - size * _pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The rectangle in screen pixels (top-left corner, y down), as of the canvas's last layout.</summary>
    public UiRect GetScreenRect() => Canvas is { } canvas ? canvas.CanvasToScreen(GetCanvasRect()) : GetCanvasRect();

    /// <summary>The pivot's point in canvas space.</summary>
    public Vector2 GetCanvasPivot()
    {
        var r = GetCanvasRect();
        return r.Min + r.Size * _pivot;
    }

    /// <summary>
    /// Turns a screen point into a point of this rectangle measured from its pivot, in canvas units (y up), seen
    /// through <paramref name="camera"/> (null for a canvas over the whole window). False, with a zero point, when the
    /// point lies outside the camera's part of the window or the rectangle is in no canvas.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, ICanvasCamera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        var canvas = Canvas;
        if (canvas is null) return false;
        var viewport = camera?.PixelRect ?? canvas.PixelRect;
        if (!viewport.Contains(screenPoint)) return false;
        localPoint = canvas.ScreenToCanvas(screenPoint) - GetCanvasPivot();
        return true;
    }

    private UiRect ParentRect()
    {
        var parent = Object.Parent;
        if (parent is null) return Object.GetComponent<Canvas>() is { } c ? new UiRect(0f, 0f, c.Size.X, c.Size.Y) : default;
        if (parent.GetComponent<RectTransform>() is { } rt) return rt.GetCanvasRect();
        if (parent.GetComponent<Canvas>() is { } canvas) return new UiRect(0f, 0f, canvas.Size.X, canvas.Size.Y);
        return default;
    }
}
