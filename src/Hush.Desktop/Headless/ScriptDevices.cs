using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.UI;

namespace Hush.Desktop.Headless;

/// <summary>
/// Delivers a script's pointer, focus and pause lines at the start of their frame, after a scene switch and before the
/// scene runs, as the window's pointers and focus changes arrive: pointers to the active scene's interface, focus and
/// pause to the application.
/// </summary>
internal sealed class ScriptDevices
{
    private readonly Vector2[] _positions = new Vector2[InputScript.MaxPointerId + 1];

    public ScriptDevices()
    {
        for (int i = 0; i < _positions.Length; i++) _positions[i] = new Vector2(float.NaN);
    }

    /// <summary>Receives the script's window changes; without a window (headless) they are passed over.</summary>
    public Action<DeviceEvent>? Window { get; set; }

    public void Deliver(Application app, InputScript script, long frame)
    {
        var events = script.DeviceEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (frame < e.FirstFrame || frame > e.LastFrame) continue;
            switch (e.Kind)
            {
                case DeviceEventKind.FocusLost: app.NotifyFocus(false); break;
                case DeviceEventKind.FocusGained: app.NotifyFocus(true); break;
                case DeviceEventKind.Paused: app.NotifyPause(true); break;
                case DeviceEventKind.Resumed: app.NotifyPause(false); break;
                case DeviceEventKind.WindowSize or DeviceEventKind.WindowFullscreen: Window?.Invoke(e); break;
                default: DeliverPointer(app.ActiveScene?.GetSystem<UiSystem>(), e, frame); break;
            }
        }
    }

    private void DeliverPointer(UiSystem? ui, in DeviceEvent e, long frame)
    {
        ref var position = ref _positions[e.PointerId];
        var point = e.Point;
        if (e.Kind == DeviceEventKind.PointerDrag && e.LastFrame > e.FirstFrame && !float.IsNaN(position.X))
        {
            // Glide in equal steps from where the pointer was before the range, arriving in its last frame.
            float remaining = e.LastFrame - frame + 1;
            point = position + ((e.Point - position) / remaining);
        }
        position = point;
        if (ui is null) return; // a scene without an interface has nothing to press
        switch (e.Kind)
        {
            case DeviceEventKind.PointerDown: ui.PointerDown(point, e.PointerId); break;
            case DeviceEventKind.PointerDrag: ui.PointerMove(point, e.PointerId); break;
            default: ui.PointerUp(point, e.PointerId); break;
        }
    }
}
