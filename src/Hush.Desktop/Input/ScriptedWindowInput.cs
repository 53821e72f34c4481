using Hush.Desktop.Headless;
using Hush.Engine.Core;
using Hush.Engine.Input;

namespace Hush.Desktop.Input;

/// <summary>
/// The window's own input with an input script laid over it, so a screenshot can be taken after scripted play.
/// The script's calls are made at the end of their frames, as the headless runner makes them.
/// </summary>
internal sealed class ScriptedWindowInput(IInputSource window, InputScript script) : IInputSource
{
    /// <inheritdoc />
    public void Poll(InputSnapshot snapshot, long frame)
    {
        window.Poll(snapshot, frame);
        script.Poll(snapshot, frame);
    }

    /// <summary>Makes the calls due at the end of the frame just run.</summary>
    public void MakeDueCalls(Application app)
    {
        long frame = app.Time.FrameCount;
        var calls = script.Calls;
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].Frame == frame) ScriptCalls.Make(app, calls[i]);
    }
}
