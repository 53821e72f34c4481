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
    [LevelField("minValue")] private float _minValue;
    [LevelField("maxValue")] private float _maxValue = 1f;
    [LevelField("value")] private float _value;
    [LevelField("wholeNumbers")] private bool _wholeNumbers;
    [LevelField("direction")] private SliderDirection _direction = SliderDirection.LeftToRight;
    [LevelField("interactable")] private bool _interactable = true;
    [LevelField("fillRect")] private RectTransform? _fillRect;
    [LevelField("handleRect")] private RectTransform? _handleRect;
    [LevelField("onValueChanged")] private DesignerEvent _onValueChanged = new();

    /// <summary>The smallest value.</summary>
    public float MinValue
    {
        get => _minValue;
        set => _minValue = value;
    }

    /// <summary>The largest value.</summary>
    public float MaxValue
    {
        get => _maxValue;
        set => _maxValue = value;
    }

    /// <summary>The value, kept within the range; setting it is the same as <see cref="SetValue"/> and tells the listeners.</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value);
    }

    /// <summary>Whether the value snaps to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set => _wholeNumbers = value;
    }

    /// <summary>Which way the value grows.</summary>
    public SliderDirection Direction
    {
        get => _direction;
        set => _direction = value;
    }

    /// <summary>Whether dragging changes the value.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The rectangle stretched from the start to the value, or null.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set => _fillRect = value;
    }

    /// <summary>The rectangle placed at the value, or null.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set => _handleRect = value;
    }

    /// <summary>Called after the value changed through <see cref="SetValue"/> or a drag (level data).</summary>
    public DesignerEvent OnValueChanged => _onValueChanged;

    /// <summary>Raised with the new value after <see cref="OnValueChanged"/>.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>The value as a fraction of the range, from 0 to 1.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => SetValue(_minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Sets the value within the range (snapped when whole numbers), and tells the listeners when it changed.</summary>
    public void SetValue(float newValue, bool notify = true)
    {
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        newValue = Math.Clamp(newValue, lo, hi);
        if (_wholeNumbers) newValue = MathF.Round(newValue, MidpointRounding.AwayFromZero);
        if (newValue == _value) return;
        _value = newValue;
        if (!notify) return;
        _onValueChanged.Invoke();
        ValueChanged?.Invoke(_value);
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e) => DragTo(e);

    /// <inheritdoc />
    public void OnDrag(PointerEvent e) => DragTo(e);

    private void DragTo(PointerEvent e)
    {
        if (!_interactable || !UiSystem.GroupsAllowInteraction(Object)) return;
        // The handle moves inside its parent's area when there is one, as the track is usually inset.
        var area = _handleRect?.Object.Parent?.GetComponent<RectTransform>() ?? Object.GetComponent<RectTransform>();
        if (area is null || !area.ScreenPointToLocalPoint(e.Position, e.PressCamera, out var local)) return;
        var r = area.Rect;
        bool horizontal = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float t = horizontal ? (r.Width > 0f ? (local.X - r.X) / r.Width : 0f) : (r.Height > 0f ? (local.Y - r.Y) / r.Height : 0f);
        if (_direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        NormalizedValue = t;
    }

    // Places the fill and handle for the current value; the system calls it before drawing.
    internal void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool horizontal = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (_fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (horizontal) { if (reversed) min.X = 1f - t; else max.X = t; }
            else { if (reversed) min.Y = 1f - t; else max.Y = t; }
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect is not null)
        {
            float at = reversed ? 1f - t : t;
            var min = _handleRect.AnchorMin;
            var max = _handleRect.AnchorMax;
            if (horizontal) { min = new Vector2(at, 0f); max = new Vector2(at, 1f); }
            else { min = new Vector2(0f, at); max = new Vector2(1f, at); }
            _handleRect.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }
}
