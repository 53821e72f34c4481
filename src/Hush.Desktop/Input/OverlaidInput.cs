using Hush.Engine.Input;

namespace Hush.Desktop.Input;

/// <summary>A source's input with more laid over it each frame (the autoplayer's over the window's own).</summary>
internal sealed class OverlaidInput(IInputSource source, Action<InputSnapshot, long> overlay) : IInputSource
{
    /// <inheritdoc />
    public void Poll(InputSnapshot snapshot, long frame)
    {
        source.Poll(snapshot, frame);
        overlay(snapshot, frame);
    }
}
