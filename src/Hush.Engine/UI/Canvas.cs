using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.UI;

/// <summary>How a canvas turns window pixels into its own units.</summary>
public enum CanvasScaleMode
{
    /// <summary>One unit is <see cref="Canvas.ConstantScaleFactor"/> pixels, whatever the window size.</summary>
    ConstantPixelSize,
    /// <summary>Units follow the window so the reference resolution fills it, blending width and height by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of an on-screen interface: the objects below it with a <see cref="RectTransform"/> are laid out inside
/// its rectangle, drawn in tree order (later siblings on top) and hit by pointers.
/// </summary>
/// <remarks>
/// Canvas space has its origin at the canvas's lower left corner and y up, in canvas units. The canvas covers the
/// window, or its <see cref="WorldCamera"/>'s part of it. Canvases with a higher <see cref="SortingOrder"/> are drawn
/// over lower ones and take pointers first.
/// </remarks>
public sealed class Canvas : Component
{
    [LevelField("referenceResolution")] private Vector2 _referenceResolution = new(1280f, 720f);
    [LevelField("scaleMode")] private CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [LevelField("matchWidthOrHeight")] private float _matchWidthOrHeight = 0.5f;
    [LevelField("scaleFactor")] private float _scaleFactor = 1f;
    [LevelField("sortingOrder")] private int _sortingOrder;
    [LevelField("worldCamera")] private ICanvasCamera? _worldCamera;

    /// <summary>The window size the interface was designed for, in pixels.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = value;
    }

    /// <summary>How window pixels become canvas units.</summary>
    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set => _scaleMode = value;
    }

    /// <summary>0 scales with the window's width, 1 with its height, between blends them (on a log scale).</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = value;
    }

    /// <summary>Pixels per unit in <see cref="CanvasScaleMode.ConstantPixelSize"/> (level name "scaleFactor"); <see cref="ScaleFactor"/> is the one in force after layout.</summary>
    public float ConstantScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value;
    }

    /// <summary>Draw and pointer order among canvases; higher is on top.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>The camera the canvas is drawn through; null covers the whole window.</summary>
    public ICanvasCamera? WorldCamera
    {
        get => _worldCamera;
        set => _worldCamera = value;
    }

    private UiSystem? _system;

    /// <summary>The part of the window the canvas covers, in screen pixels, as of the last layout.</summary>
    public UiRect PixelRect { get; private set; } = new(0f, 0f, 1280f, 720f);

    /// <summary>Pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's size in its own units.</summary>
    public Vector2 Size => PixelRect.Size / ScaleFactor;

    /// <summary>Lays the canvas out for a window of the given size (the system does this every frame).</summary>
    public void Layout(float screenWidth, float screenHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(screenWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(screenHeight);
        var rect = _worldCamera?.PixelRect ?? new UiRect(0f, 0f, screenWidth, screenHeight);
        PixelRect = rect;
        if (_scaleMode == CanvasScaleMode.ConstantPixelSize || _referenceResolution.X <= 0f || _referenceResolution.Y <= 0f)
        {
            ScaleFactor = _scaleFactor > 0f ? _scaleFactor : 1f;
            return;
        }
        float logWidth = MathF.Log2(rect.Width / _referenceResolution.X);
        float logHeight = MathF.Log2(rect.Height / _referenceResolution.Y);
        float match = Math.Clamp(_matchWidthOrHeight, 0f, 1f);
        ScaleFactor = MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    /// <summary>Turns a screen point into canvas space (lower-left origin, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => new(
        (screenPoint.X - PixelRect.X) / ScaleFactor,
        (PixelRect.Y + PixelRect.Height - screenPoint.Y) / ScaleFactor);

    /// <summary>Turns a canvas-space rectangle into screen pixels (top-left origin).</summary>
    public UiRect CanvasToScreen(UiRect rect) => new(
        PixelRect.X + rect.X * ScaleFactor,
        PixelRect.Y + PixelRect.Height - (rect.Y + rect.Height) * ScaleFactor,
        rect.Width * ScaleFactor,
        rect.Height * ScaleFactor);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _system = Scene.GetOrAddSystem<UiSystem>();
        var screen = UiScreen.Of(App);
        Layout(screen.Width, screen.Height);
        _system.Add(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => _system?.Remove(this);
}
