namespace Hush.Engine.Audio;

/// <summary>
/// A silent backend that still keeps time: voices play for their clip's length and then stop, so game logic
/// that asks whether a sound is playing behaves as it would with a sound card. Used headless and when no audio
/// device opens.
/// </summary>
public class NullAudioBackend : IAudioBackend
{
    private readonly VoiceSlots<VoiceState> _voices = new();
    private float _masterVolume = 1f;

    private struct VoiceState : IVoiceSlot
    {
        public SoundClip? Clip { get; set; }
        public bool Playing;
        public bool Loop;
        public double Elapsed;
        public float Volume;
        public float Pan;
    }

    /// <inheritdoc/>
    public virtual string Name => "null";

    /// <inheritdoc/>
    public bool IsAudible => false;

    /// <inheritdoc/>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Number of live voices.</summary>
    public int VoiceCount => _voices.Count;

    /// <inheritdoc/>
    public VoiceId CreateVoice(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return _voices.Add(new VoiceState { Clip = clip, Volume = 1f });
    }

    /// <inheritdoc/>
    public void DestroyVoice(VoiceId voice)
    {
        if (TryGet(voice, out int slot))
        {
            _voices.Release(slot);
        }
    }

    /// <inheritdoc/>
    public void Play(VoiceId voice, in VoiceStart start)
    {
        if (!TryGet(voice, out int slot))
        {
            return;
        }

        ref VoiceState state = ref _voices[slot];
        state.Playing = state.Clip!.SampleCount > 0;
        state.Loop = start.Loop;
        state.Elapsed = 0f;
        state.Volume = Math.Clamp(start.Gain, 0f, 1f);
        state.Pan = Math.Clamp(start.Pan, -1f, 1f);
        OnStarted(state.Clip, start);
    }

    /// <inheritdoc/>
    public void Stop(VoiceId voice)
    {
        if (TryGet(voice, out int slot))
        {
            _voices[slot].Playing = false;
        }
    }

    /// <inheritdoc/>
    public void SetVolume(VoiceId voice, float volume)
    {
        if (TryGet(voice, out int slot))
        {
            _voices[slot].Volume = Math.Clamp(volume, 0f, 1f);
        }
    }

    /// <inheritdoc/>
    public void SetPan(VoiceId voice, float pan)
    {
        if (TryGet(voice, out int slot))
        {
            _voices[slot].Pan = Math.Clamp(pan, -1f, 1f);
        }
    }

    /// <inheritdoc/>
    public bool IsPlaying(VoiceId voice) => TryGet(voice, out int slot) && _voices[slot].Playing;

    /// <summary>The volume last given to a voice (0 for no voice), for tests of what would be heard.</summary>
    public float GetVolume(VoiceId voice) => TryGet(voice, out int slot) ? _voices[slot].Volume : 0f;

    /// <summary>The pan last given to a voice (0 for no voice).</summary>
    public float GetPan(VoiceId voice) => TryGet(voice, out int slot) ? _voices[slot].Pan : 0f;

    /// <inheritdoc/>
    public void Update(float deltaSeconds)
    {
        for (int i = 0; i < _voices.HighWater; i++)
        {
            ref VoiceState state = ref _voices[i];
            if (!state.Playing || state.Loop)
            {
                continue;
            }

            state.Elapsed += deltaSeconds;
            // Half a sample of slack: frame times summed in float must not hold a clip one frame too long.
            if (state.Elapsed >= ((state.Clip!.SampleCount - 0.5) / state.Clip.SampleRate))
            {
                state.Playing = false;
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Called after a voice starts, with what it was started with.</summary>
    protected virtual void OnStarted(SoundClip clip, in VoiceStart start)
    {
    }

    /// <summary>Frees what the backend holds.</summary>
    protected virtual void Dispose(bool disposing)
    {
        _voices.Clear();
    }

    private bool TryGet(VoiceId voice, out int slot) => _voices.TryGet(voice, out slot);
}
