using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.UI;

namespace Hush.Game.Touch;

/// <summary>
/// An on-screen thumb stick: dragging on its base publishes a value of length at most 1 under "Horizontal" and
/// "Vertical" in the virtual-axis registry, and moves the knob (its first child) with the finger.
/// </summary>
/// <remarks>
/// A touch on the base's edge gives 0.5 in that direction; the value reaches 1 a whole base size from the centre,
/// where the knob stops at the edge. Releasing returns both axes to exactly 0. The axis names exist in the registry
/// exactly while the stick is enabled.
/// </remarks>
public sealed class JoystickControll : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Image? joystickBorder;
    private Image? joystickCircle;
    private Vector2 inputVector;
    private VirtualAxis? m_HorizontalVirtualAxis;
    private VirtualAxis? m_VerticalVirtualAxis;
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";

    /// <summary>The stick's current value.</summary>
    public Vector2 InputVector => inputVector;

    protected override void OnEnable()
    {
        var registry = VirtualAxisRegistry.Of(App);
        m_VerticalVirtualAxis = new VirtualAxis(verticalAxisName);
        registry.Register(m_VerticalVirtualAxis);
        m_HorizontalVirtualAxis = new VirtualAxis(horizontalAxisName);
        registry.Register(m_HorizontalVirtualAxis);
    }

    protected override void OnStart()
    {
        joystickBorder = GetComponent<Image>();
        joystickCircle = Object.ChildCount > 0 ? Object.GetChild(0).GetComponent<Image>() : null;
    }

    protected override void OnDisable()
    {
        var registry = VirtualAxisRegistry.Of(App);
        if (m_HorizontalVirtualAxis is not null) registry.Remove(m_HorizontalVirtualAxis);
        if (m_VerticalVirtualAxis is not null) registry.Remove(m_VerticalVirtualAxis);
    }

    public void OnPointerDown(PointerEvent e) => OnDrag(e);

    public void OnDrag(PointerEvent e)
    {
        var rect = joystickBorder?.RectTransform;
        if (rect is not null && rect.ScreenPointToLocalPoint(e.Position, e.PressCamera, out var local))
        {
            var size = rect.Size;
            // A base of no size has no reference area: its value stays 0 rather than becoming infinite.
            inputVector = new Vector2(size.X != 0f ? local.X / size.X : 0f, size.Y != 0f ? local.Y / size.Y : 0f);
            if (inputVector.Length() > 1f) inputVector = Vector2.Normalize(inputVector);
            PlaceKnob(new Vector2(inputVector.X * size.X * 0.5f, inputVector.Y * size.Y * 0.5f));
        }
        Publish();
    }

    public void OnPointerUp(PointerEvent e)
    {
        inputVector = Vector2.Zero;
        Publish();
        PlaceKnob(Vector2.Zero);
    }

    private void Publish()
    {
        m_HorizontalVirtualAxis?.Update(inputVector.X);
        m_VerticalVirtualAxis?.Update(inputVector.Y);
    }

    private void PlaceKnob(Vector2 anchoredPosition)
    {
        if (joystickCircle?.RectTransform is { } knob) knob.AnchoredPosition = anchoredPosition;
    }
}
