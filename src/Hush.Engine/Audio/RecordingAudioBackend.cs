namespace Hush.Engine.Audio;

/// <summary>The headless backend of runs and tests: silent and timed like <see cref="NullAudioBackend"/>, and it lists every sound started.</summary>
public sealed class RecordingAudioBackend : NullAudioBackend
{
    private readonly List<SoundStarted> _started = [];

    /// <inheritdoc/>
    public override string Name => "recording";

    /// <summary>Every sound started since creation or the last <see cref="Clear"/>, in order.</summary>
    public IReadOnlyList<SoundStarted> Started => _started;

    /// <summary>Forgets the recorded starts.</summary>
    public void Clear() => _started.Clear();

    /// <inheritdoc/>
    protected override void OnStarted(SoundClip clip, in VoiceStart start) =>
        _started.Add(new SoundStarted(clip.Name, start.Position, start.Volume, start.Gain, start.Loop, start.Frame));
}
