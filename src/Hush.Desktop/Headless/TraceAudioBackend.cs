using Hush.Engine.Audio;
using Hush.Engine.Core;

namespace Hush.Desktop.Headless;

/// <summary>The headless runs' sound: silent and timed like the null backend, and every sound started goes into the trace.</summary>
internal sealed class TraceAudioBackend(TraceEvents trace) : NullAudioBackend
{
    public override string Name => "trace";

    protected override void OnStarted(SoundClip clip, in VoiceStart start)
    {
        if (!trace.IsEnabled) return;
        trace.Write("sound",
            new TraceField("clip", clip.Name),
            new TraceField("position", start.Position),
            new TraceField("volume", start.Volume),
            new TraceField("gain", start.Gain),
            new TraceField("loop", start.Loop));
    }
}
