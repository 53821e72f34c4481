using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Scenes;

namespace Hush.Engine.UI;

/// <summary>
/// A pressable control: a press and release on it calls <see cref="onClick"/> (level data), then <see cref="Clicked"/>
/// (code), while it is interactable. It tints its target graphic (the image on its object by default) for the normal,
/// hovered, pressed and disabled looks.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerHoverHandler
{
    /// <summary>Whether it reacts; a group above that is not interactable switches it off too.</summary>
    public bool interactable = true;

    /// <summary>What a click does (level data).</summary>
    public DesignerEvent onClick = new();

    /// <summary>Raised after <see cref="onClick"/> on each click.</summary>
    public event Action? Clicked;

    /// <summary>The graphic tinted by the looks; the image on this object when null.</summary>
    public Graphic? targetGraphic;

    /// <summary>Tint while idle.</summary>
    public Vector4 normalColor = Vector4.One;

    /// <summary>Tint while the pointer is over it.</summary>
    public Vector4 highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);

    /// <summary>Tint while held down.</summary>
    public Vector4 pressedColor = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>Tint while not interactable.</summary>
    public Vector4 disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private bool _hovered;
    private bool _pressed;

    /// <summary>Whether it can be used now: its own flag and every group above.</summary>
    public bool IsInteractable() => interactable && UiSystem.GroupsAllowInteraction(Object);

    /// <summary>True while the pointer is over it.</summary>
    public bool IsHovered => _hovered;

    /// <summary>True while held down by a pointer.</summary>
    public bool IsPressed => _pressed;

    /// <summary>The tint of its current look.</summary>
    public Vector4 CurrentTint => !IsInteractable() ? disabledColor : _pressed && _hovered ? pressedColor : _hovered ? highlightedColor : normalColor;

    internal Graphic? Target => targetGraphic ?? Object.GetComponent<Image>();

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e) => _pressed = IsInteractable();

    /// <inheritdoc />
    public void OnPointerUp(PointerEvent e) => _pressed = false;

    /// <inheritdoc />
    public void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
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
    /// <summary>Called when the pointer goes down on the object.</summary>
    public DesignerEvent onPointerDown = new();

    /// <summary>Called when that pointer is released.</summary>
    public DesignerEvent onPointerUp = new();

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e) => onPointerDown.Invoke();

    /// <inheritdoc />
    public void OnPointerUp(PointerEvent e) => onPointerUp.Invoke();
}
