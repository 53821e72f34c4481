using System.Numerics;

namespace Hush.Engine.UI;

/// <summary>A component that draws controls in the immediate-mode pass each drawn frame.</summary>
public interface IImmediateGuiHandler
{
    /// <summary>
    /// Draws controls with <paramref name="gui"/>; a control call returns what the pointer did to it this frame.
    /// The skin is the default one at the start of each call. Do not keep <paramref name="gui"/> past the call.
    /// </summary>
    void OnImmediateGui(ImmediateGui gui);
}

/// <summary>The look of one kind of immediate-mode control.</summary>
[Serializable]
public sealed class GuiStyle
{
    /// <summary>Background while idle.</summary>
    public Vector4 normalBackground = new(0.25f, 0.25f, 0.25f, 0.85f);

    /// <summary>Background while the pointer is over it.</summary>
    public Vector4 hoverBackground = new(0.35f, 0.35f, 0.35f, 0.9f);

    /// <summary>Background while held down.</summary>
    public Vector4 activeBackground = new(0.15f, 0.15f, 0.15f, 0.95f);

    /// <summary>Text colour.</summary>
    public Vector4 textColor = new(0.9f, 0.9f, 0.9f, 1f);

    /// <summary>Letter height in pixels.</summary>
    public float fontSize = 14f;

    /// <summary>Where the text sits.</summary>
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>A background texture's name, or null for plain colour.</summary>
    public string? background;
}

/// <summary>The looks of the immediate-mode controls (level data).</summary>
/// <remarks>
/// In level data a skin is written <c>{ "button": { "fontSize": 18 }, "label": { ... } }</c>: a style left out keeps
/// its built-in look; a style written starts from the plain <see cref="GuiStyle"/> and takes the fields given.
/// </remarks>
[Serializable]
public sealed class GuiSkin
{
    /// <summary>Buttons.</summary>
    public GuiStyle button = new();

    /// <summary>Labels (no background by default).</summary>
    public GuiStyle label = new() { normalBackground = Vector4.Zero, hoverBackground = Vector4.Zero, activeBackground = Vector4.Zero, alignment = TextAnchor.UpperLeft };

    /// <summary>Boxes.</summary>
    public GuiStyle box = new() { normalBackground = new(0.1f, 0.1f, 0.1f, 0.6f), alignment = TextAnchor.UpperCenter };

    /// <summary>The built-in look.</summary>
    public static GuiSkin Default { get; } = new();
}

/// <summary>
/// The immediate-mode pass: calls draw controls at screen rectangles (pixels from the window's top left) into the frame's
/// draw list and report clicks. A button is clicked when the main pointer goes down on it and is released on it.
/// </summary>
public sealed class ImmediateGui
{
    private DrawList? _list;
    private Vector2 _pointer;
    private bool _held, _wentDown, _wentUp;
    private int _nextId;
    private int _activeId = -1;

    /// <summary>The skin used by the following calls; null means <see cref="GuiSkin.Default"/>.</summary>
    public GuiSkin? Skin { get; set; }

    private GuiSkin CurrentSkin => Skin ?? GuiSkin.Default;

    internal void Begin(DrawList list, Vector2 pointer, bool held, bool wentDown, bool wentUp)
    {
        _list = list;
        _pointer = pointer;
        _held = held;
        _wentDown = wentDown;
        _wentUp = wentUp;
        _nextId = 0;
    }

    internal void BeginHandler() => Skin = null;

    internal void End()
    {
        if (_wentUp || !_held) _activeId = -1;
        _list = null;
    }

    /// <summary>Draws a button with <paramref name="text"/>; true in the frame it is clicked.</summary>
    public bool Button(UiRect rect, string text)
    {
        int id = _nextId++;
        bool over = rect.Contains(_pointer);
        if (_wentDown && over) _activeId = id;
        bool clicked = _wentUp && over && _activeId == id;
        var style = CurrentSkin.button;
        var background = _activeId == id && _held ? style.activeBackground : over ? style.hoverBackground : style.normalBackground;
        Draw(rect, text, style, background);
        return clicked;
    }

    /// <summary>Draws a text.</summary>
    public void Label(UiRect rect, string text)
    {
        _nextId++;
        var style = CurrentSkin.label;
        Draw(rect, text, style, style.normalBackground);
    }

    /// <summary>Draws a box with an optional title.</summary>
    public void Box(UiRect rect, string text = "")
    {
        _nextId++;
        var style = CurrentSkin.box;
        Draw(rect, text, style, style.normalBackground);
    }

    private void Draw(UiRect rect, string text, GuiStyle style, Vector4 background)
    {
        var list = _list ?? throw new InvalidOperationException("Immediate-mode controls are drawn only inside OnImmediateGui.");
        if (background.W > 0f)
            list.Add(new DrawCommand { Kind = style.background is null ? DrawKind.Rectangle : DrawKind.Image, Rect = rect, VisibleRect = rect, Color = background, Texture = style.background, FillAmount = 1f });
        if (!string.IsNullOrEmpty(text))
            list.Add(new DrawCommand { Kind = DrawKind.Text, Rect = rect, VisibleRect = rect, Color = style.textColor, Text = text, FontSize = style.fontSize, Alignment = style.alignment });
    }
}
