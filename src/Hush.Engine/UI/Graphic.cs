using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.UI;

/// <summary>
/// Something drawn in the interface over its object's <see cref="RectTransform"/>. Shown while the component is
/// enabled and its object active; colours are r, g, b, a from 0 to 1.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>The colour (r, g, b, a), multiplied by the opacity of the groups above.</summary>
    public Vector4 color = Vector4.One;

    /// <summary>Whether pointers hit it (and so reach the handlers on its object and above).</summary>
    public bool raycastTarget = true;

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
    /// <summary>The texture's name, or null for a plain colour.</summary>
    public string? sprite;

    /// <summary>Whole or filled.</summary>
    public ImageType type = ImageType.Simple;

    /// <summary>How a filled image fills.</summary>
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>The side or direction the fill starts from (see <see cref="FillMethod"/>).</summary>
    public int fillOrigin;

    /// <summary>Whether a radial fill sweeps clockwise.</summary>
    public bool fillClockwise = true;

    /// <summary>How much of a filled image shows, from 0 to 1.</summary>
    public float fillAmount = 1f;

    internal override void Emit(DrawList list, UiRect screenRect, Vector4 tint, float scale)
    {
        float fill = type == ImageType.Filled ? Math.Clamp(fillAmount, 0f, 1f) : 1f;
        if (fill <= 0f) return;
        var visible = screenRect;
        if (type == ImageType.Filled && fillMethod == FillMethod.Horizontal)
        {
            float w = screenRect.Width * fill;
            visible = fillOrigin == 1 ? screenRect with { X = screenRect.X + screenRect.Width - w, Width = w } : screenRect with { Width = w };
        }
        else if (type == ImageType.Filled && fillMethod == FillMethod.Vertical)
        {
            // Screen y runs down: a bar from the bottom keeps the lower part.
            float h = screenRect.Height * fill;
            visible = fillOrigin == 1 ? screenRect with { Height = h } : screenRect with { Y = screenRect.Y + screenRect.Height - h, Height = h };
        }
        list.Add(new DrawCommand
        {
            Kind = sprite is null ? DrawKind.Rectangle : DrawKind.Image,
            Rect = screenRect,
            VisibleRect = visible,
            Color = color * tint,
            Texture = sprite,
            Fill = type == ImageType.Filled ? fillMethod : null,
            FillAmount = fill,
            FillOrigin = fillOrigin,
            FillClockwise = fillClockwise,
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
    /// <summary>The string shown.</summary>
    public string text = "";

    /// <summary>Letter height in canvas units.</summary>
    public float fontSize = 14f;

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Labels take no pointers unless asked, so text on a button does not hide the button.</summary>
    public Text() => raycastTarget = false;

    internal override void Emit(DrawList list, UiRect screenRect, Vector4 tint, float scale)
    {
        if (string.IsNullOrEmpty(text)) return;
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Rect = screenRect,
            VisibleRect = screenRect,
            Color = color * tint,
            Text = text,
            FontSize = fontSize * scale,
            Alignment = alignment,
        });
    }
}
