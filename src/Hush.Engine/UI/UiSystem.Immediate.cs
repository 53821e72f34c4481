using Hush.Engine.Core;

namespace Hush.Engine.UI;

// The immediate-mode pass: every enabled handler in the scene, in component order, after the canvases. The scene
// keeps the set of handlers as components come and go, so a frame walks only them.
public sealed partial class UiSystem
{
    private ComponentSet<IImmediateGuiHandler>? _guiHandlers;

    private void RunImmediatePass()
    {
        var handlers = _guiHandlers ??= Scene.GetComponentSet<IImmediateGuiHandler>();
        if (handlers.Count == 0) return;
        var main = _pointers[0];
        Gui.Begin(DrawList, main.Event.Position, main.Held, main.WentDown, main.WentUp);
        // A handler may add components (and so handlers): those wait for the next frame.
        int count = handlers.Count;
        for (int i = 0; i < count; i++)
        {
            if (!handlers.ComponentAt(i).IsActiveAndEnabled) continue;
            var handler = handlers[i];
            Gui.BeginHandler();
            try
            {
                handler.OnImmediateGui(Gui);
            }
            catch (Exception ex)
            {
                Faults.Report(handler, "immediate-mode pass", ex);
            }
        }
        Gui.End();
    }
}
