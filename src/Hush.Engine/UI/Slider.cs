using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Scenes;

namespace Hush.Engine.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
#pragma warning disable CS1591 // the names say it all
    LeftToRight, RightToLeft, BottomToTop, TopToBottom,
#pragma warning restore CS1591
}

/// <summary>
/// A value in a range set by dragging along the slider's rectangle. Its fill and handle rectangles follow the value
/// each frame.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    /// <summary>The smallest value.</summary>
    public float minValue;

    /// <summary>The largest value.</summary>
    public float maxValue = 1f;

    /// <summary>The value; kept within the range when set through <see cref="SetValue"/> or a drag.</summary>
    public float value;

    /// <summary>Whether the value snaps to whole numbers.</summary>
    public bool wholeNumbers;

    /// <summary>Which way the value grows.</summary>
    public SliderDirection direction = SliderDirection.LeftToRight;

    /// <summary>Whether dragging changes the value.</summary>
    public bool interactable = true;

    /// <summary>The rectangle stretched from the start to the value, or null.</summary>
    public RectTransform? fillRect;

    /// <summary>The rectangle placed at the value, or null.</summary>
    public RectTransform? handleRect;

    /// <summary>Called after the value changed through <see cref="SetValue"/> or a drag (level data).</summary>
    public DesignerEvent onValueChanged = new();

    /// <summary>Raised with the new value after <see cref="onValueChanged"/>.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>The value as a fraction of the range, from 0 to 1.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => SetValue(minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Sets the value within the range (snapped when whole numbers), and tells the listeners when it changed.</summary>
    public void SetValue(float newValue, bool notify = true)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        newValue = Math.Clamp(newValue, lo, hi);
        if (wholeNumbers) newValue = MathF.Round(newValue, MidpointRounding.AwayFromZero);
        if (newValue == value) return;
        value = newValue;
        if (!notify) return;
        onValueChanged.Invoke();
        ValueChanged?.Invoke(value);
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e) => DragTo(e);

    /// <inheritdoc />
    public void OnDrag(PointerEvent e) => DragTo(e);

    private void DragTo(PointerEvent e)
    {
        if (!interactable || !UiSystem.GroupsAllowInteraction(Object)) return;
        // The handle moves inside its parent's area when there is one, as the track is usually inset.
        var area = handleRect?.Object.Parent?.GetComponent<RectTransform>() ?? Object.GetComponent<RectTransform>();
        if (area is null || !area.ScreenPointToLocalPoint(e.Position, e.PressCamera, out var local)) return;
        var r = area.Rect;
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float t = horizontal ? (r.Width > 0f ? (local.X - r.X) / r.Width : 0f) : (r.Height > 0f ? (local.Y - r.Y) / r.Height : 0f);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        NormalizedValue = t;
    }

    // Places the fill and handle for the current value; the system calls it before drawing.
    internal void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (horizontal) { if (reversed) min.X = 1f - t; else max.X = t; }
            else { if (reversed) min.Y = 1f - t; else max.Y = t; }
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            float at = reversed ? 1f - t : t;
            var min = handleRect.anchorMin;
            var max = handleRect.anchorMax;
            if (horizontal) { min = new Vector2(at, 0f); max = new Vector2(at, 1f); }
            else { min = new Vector2(0f, at); max = new Vector2(1f, at); }
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }
}
