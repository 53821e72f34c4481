using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.UI;

/// <summary>
/// Something drawn in the interface over its object's <see cref="RectTransform"/>. Shown while the component is
/// enabled and its object active; colours are r, g, b, a from 0 to 1.
/// </summary>
public abstract class Graphic : Component
{
    [LevelField("color")] private Vector4 _color = Vector4.One;
    [LevelField("raycastTarget")] private bool _raycastTarget = true;

    /// <summary>The colour (r, g, b, a), multiplied by the opacity of the groups above.</summary>
    public Vector4 Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether pointers hit it (and so reach the handlers on its object and above).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The rectangle it is drawn in, or null when its object has none.</summary>
    public RectTransform? RectTransform => Object.GetComponent<RectTransform>();

    /// <summary>Adds its draw commands; <paramref name="tint"/> multiplies the colour (opacity, button looks).</summary>
    internal abstract void Emit(DrawList list, UiRect screenRect, Vector4 tint, float scale);
}

/// <summary>How an image is drawn.</summary>
public enum ImageType
{
    /// <summary>The whole rectangle.</summary>
    Simple,
    /// <summary>A part of it, given by the fill amount and method (bars, radial timers).</summary>
    Filled,
}

/// <summary>Which part of a filled image shows.</summary>
public enum FillMethod
{
    /// <summary>A bar growing from the left (origin 0) or the right (origin 1).</summary>
    Horizontal,
    /// <summary>A bar growing from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,
    /// <summary>A sector sweeping round the centre, starting at the bottom (0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>A coloured, optionally textured rectangle, whole or filled in part.</summary>
public sealed class Image : Graphic
{
    [LevelField("sprite")] private string? _sprite;
    [LevelField("type")] private ImageType _type = ImageType.Simple;
    [LevelField("fillMethod")] private FillMethod _fillMethod = FillMethod.Horizontal;
    [LevelField("fillOrigin")] private int _fillOrigin;
    [LevelField("fillClockwise")] private bool _fillClockwise = true;
    [LevelField("fillAmount")] private float _fillAmount = 1f;

    /// <summary>The texture's name, or null for a plain colour.</summary>
    public string? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// <summary>Whole or filled.</summary>
    public ImageType Type
    {
        get => _type;
        set => _type = value;
    }

    /// <summary>How a filled image fills.</summary>
    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => _fillMethod = value;
    }

    /// <summary>The side or direction the fill starts from (see <see cref="UI.FillMethod"/>).</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = value;
    }

    /// <summary>Whether a radial fill sweeps clockwise.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set => _fillClockwise = value;
    }

    /// <summary>How much of a filled image shows, from 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = value;
    }

    internal override void Emit(DrawList list, UiRect screenRect, Vector4 tint, float scale)
    {
        float fill = _type == ImageType.Filled ? Math.Clamp(_fillAmount, 0f, 1f) : 1f;
        if (fill <= 0f) return;
        var visible = screenRect;
        if (_type == ImageType.Filled && _fillMethod == FillMethod.Horizontal)
        {
            float w = screenRect.Width * fill;
            visible = _fillOrigin == 1 ? screenRect with { X = screenRect.X + screenRect.Width - w, Width = w } : screenRect with { Width = w };
        }
        else if (_type == ImageType.Filled && _fillMethod == FillMethod.Vertical)
        {
            // Screen y runs down: a bar from the bottom keeps the lower part.
            float h = screenRect.Height * fill;
            visible = _fillOrigin == 1 ? screenRect with { Height = h } : screenRect with { Y = screenRect.Y + screenRect.Height - h, Height = h };
        }
        list.Add(new DrawCommand
        {
            Kind = _sprite is null ? DrawKind.Rectangle : DrawKind.Image,
            Rect = screenRect,
            VisibleRect = visible,
            Color = Color * tint,
            Texture = _sprite,
            Fill = _type == ImageType.Filled ? _fillMethod : null,
            FillAmount = fill,
            FillOrigin = _fillOrigin,
            FillClockwise = _fillClockwise,
        });
    }
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
#pragma warning disable CS1591 // the names say it all
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
#pragma warning restore CS1591
}

/// <summary>A text label.</summary>
public sealed class Text : Graphic
{
    [LevelField("text")] private string _text = "";
    [LevelField("fontSize")] private float _fontSize = 14f;
    [LevelField("alignment")] private TextAnchor _alignment = TextAnchor.UpperLeft;

    /// <summary>The string shown.</summary>
    public string Content
    {
        get => _text;
        set => _text = value;
    }

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value;
    }

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAnchor Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    /// <summary>Labels take no pointers unless asked, so text on a button does not hide the button.</summary>
    public Text() => RaycastTarget = false;

    internal override void Emit(DrawList list, UiRect screenRect, Vector4 tint, float scale)
    {
        if (string.IsNullOrEmpty(_text)) return;
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Rect = screenRect,
            VisibleRect = screenRect,
            Color = Color * tint,
            Text = _text,
            FontSize = _fontSize * scale,
            Alignment = _alignment,
        });
    }
}
