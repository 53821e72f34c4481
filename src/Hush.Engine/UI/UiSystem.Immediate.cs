using Hush.Engine.Core;

namespace Hush.Engine.UI;

// The immediate-mode pass: every enabled handler in the scene, in component order, after the canvases.
public sealed partial class UiSystem
{
    private void RunImmediatePass()
    {
        _guiHandlers.Clear();
        Scene.FindObjectsOfType(_guiHandlers);
        if (_guiHandlers.Count == 0) return;
        var main = _pointers[0];
        Gui.Begin(DrawList, main.Event.Position, main.Held, main.WentDown, main.WentUp);
        for (int i = 0; i < _guiHandlers.Count; i++)
        {
            var handler = _guiHandlers[i];
            if (handler is Component { IsActiveAndEnabled: false }) continue;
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
        _guiHandlers.Clear();
    }
}
