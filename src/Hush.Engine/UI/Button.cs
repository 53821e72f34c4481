using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Scenes;

namespace Hush.Engine.UI;

/// <summary>
/// A pressable control: a press and release on it calls <see cref="OnClick"/> (level data), then <see cref="Clicked"/>
/// (code), while it is interactable. It tints its target graphic (the image on its object by default) for the normal,
/// hovered, pressed and disabled looks.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerHoverHandler
{
    [LevelField("interactable")] private bool _interactable = true;
    [LevelField("onClick")] private DesignerEvent _onClick = new();
    [LevelField("targetGraphic")] private Graphic? _targetGraphic;
    [LevelField("normalColor")] private Vector4 _normalColor = Vector4.One;
    [LevelField("highlightedColor")] private Vector4 _highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    [LevelField("pressedColor")] private Vector4 _pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    [LevelField("disabledColor")] private Vector4 _disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Whether it reacts; a group above that is not interactable switches it off too.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>What a click does (level data).</summary>
    public DesignerEvent OnClick => _onClick;

    /// <summary>Raised after <see cref="OnClick"/> on each click.</summary>
    public event Action? Clicked;

    /// <summary>The graphic tinted by the looks; the image on this object when null.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set => _targetGraphic = value;
    }

    /// <summary>Tint while idle.</summary>
    public Vector4 NormalColor
    {
        get => _normalColor;
        set => _normalColor = value;
    }

    /// <summary>Tint while the pointer is over it.</summary>
    public Vector4 HighlightedColor
    {
        get => _highlightedColor;
        set => _highlightedColor = value;
    }

    /// <summary>Tint while held down.</summary>
    public Vector4 PressedColor
    {
        get => _pressedColor;
        set => _pressedColor = value;
    }

    /// <summary>Tint while not interactable.</summary>
    public Vector4 DisabledColor
    {
        get => _disabledColor;
        set => _disabledColor = value;
    }

    private bool _hovered;
    private bool _pressed;

    /// <summary>Whether it can be used now: its own flag and every group above.</summary>
    public bool IsInteractable() => _interactable && UiSystem.GroupsAllowInteraction(Object);

    /// <summary>True while the pointer is over it.</summary>
    public bool IsHovered => _hovered;

    /// <summary>True while held down by a pointer.</summary>
    public bool IsPressed => _pressed;

    /// <summary>The tint of its current look.</summary>
    public Vector4 CurrentTint => !IsInteractable() ? _disabledColor : _pressed && _hovered ? _pressedColor : _hovered ? _highlightedColor : _normalColor;

    internal Graphic? Target => _targetGraphic ?? Object.GetComponent<Image>();

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e) => _pressed = IsInteractable();

    /// <inheritdoc />
    public void OnPointerUp(PointerEvent e) => _pressed = false;

    /// <inheritdoc />
    public void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        _onClick.Invoke();
        Clicked?.Invoke();
    }

    /// <inheritdoc />
    public void OnPointerEnter(PointerEvent e) => _hovered = true;

    /// <inheritdoc />
    public void OnPointerExit(PointerEvent e) => _hovered = false;

    /// <inheritdoc />
    protected internal override void OnDisable() => _hovered = _pressed = false;
}

/// <summary>
/// Forwards pointer down and up on its object to designer calls (an on-screen button reporting presses by name).
/// </summary>
public sealed class PointerEventTrigger : Component, IPointerDownHandler, IPointerUpHandler
{
    [LevelField("onPointerDown")] private DesignerEvent _onPointerDown = new();
    [LevelField("onPointerUp")] private DesignerEvent _onPointerUp = new();

    /// <summary>Called when the pointer goes down on the object (level data).</summary>
    public DesignerEvent PointerDown => _onPointerDown;

    /// <summary>Called when that pointer is released (level data).</summary>
    public DesignerEvent PointerUp => _onPointerUp;

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e) => _onPointerDown.Invoke();

    /// <inheritdoc />
    public void OnPointerUp(PointerEvent e) => _onPointerUp.Invoke();
}
