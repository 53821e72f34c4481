using Hush.Engine.Audio;
using Hush.Engine.Core;
using Raylib_cs;

namespace Hush.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. A clip is uploaded once as a raylib sound; a voice that plays once is an
/// alias of it (sharing the samples), a looping voice is an audio stream we feed ourselves, so the loop wraps
/// sample-exactly with no gap at the seam.
/// </summary>
/// <remarks>Main thread only, like every raylib call.</remarks>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    // Frames per stream sub-buffer: ~93 ms at 44.1 kHz, two of them queued, enough to ride out a slow frame.
    private const int StreamFrames = 4096;

    private readonly Dictionary<SoundClip, Sound> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly float[] _streamChunk = new float[StreamFrames];
    private readonly VoiceSlots<Voice> _voices = new();
    private float _masterVolume = 1f;
    private bool _disposed;

    private struct Voice : IVoiceSlot
    {
        public SoundClip? Clip { get; set; }
        public Sound Alias;
        public AudioStream Stream;
        public bool HasAlias;
        public bool HasStream;
        public bool Looping;
        public int Cursor;
        public float Volume;
        public float Pan;
    }

    private RaylibAudioBackend()
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        Raylib.SetMasterVolume(1f);
    }

    /// <inheritdoc/>
    public string Name => "raylib";

    /// <inheritdoc/>
    public bool IsAudible => true;

    /// <inheritdoc/>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>
    /// Opens the default audio device. When none opens (no sound card, no sound server) the game runs muted on a
    /// <see cref="NullAudioBackend"/>, which keeps sound timing, and says so in one log line.
    /// </summary>
    /// <param name="log">Where the one line goes.</param>
    /// <param name="raylibLogLevel">raylib's log level to restore after the probe (raylib's own failure lines are held back during it).</param>
    public static IAudioBackend Open(Log log, TraceLogLevel raylibLogLevel = TraceLogLevel.Warning)
    {
        ArgumentNullException.ThrowIfNull(log);
        bool quieted = AlsaQuiet.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(raylibLogLevel);
            if (quieted)
            {
                AlsaQuiet.Remove();
            }
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("Audio: no sound device could be opened; the game runs muted.");
            return new NullAudioBackend();
        }

        return new RaylibAudioBackend();
    }

    /// <inheritdoc/>
    public VoiceId CreateVoice(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _voices.Add(new Voice { Clip = clip, Volume = 1f });
    }

    /// <inheritdoc/>
    public void DestroyVoice(VoiceId voice)
    {
        if (!TryGet(voice, out int slot))
        {
            return;
        }

        ref Voice v = ref _voices[slot];
        if (v.HasAlias)
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }

        if (v.HasStream)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }

        _voices.Release(slot);
    }

    /// <inheritdoc/>
    public void Play(VoiceId voice, in VoiceStart start)
    {
        if (!TryGet(voice, out int slot))
        {
            return;
        }

        ref Voice v = ref _voices[slot];
        v.Volume = Math.Clamp(start.Gain, 0f, 1f);
        v.Pan = Math.Clamp(start.Pan, -1f, 1f);
        StopVoice(ref v);
        if (v.Clip!.SampleCount == 0)
        {
            return;
        }

        if (start.Loop)
        {
            if (!v.HasStream)
            {
                v.Stream = Raylib.LoadAudioStream((uint)v.Clip.SampleRate, 32, 1);
                v.HasStream = true;
            }

            v.Looping = true;
            v.Cursor = 0;
            Feed(ref v); // both sub-buffers are free after a stop: fill them before starting
            Raylib.SetAudioStreamVolume(v.Stream, v.Volume);
            Raylib.SetAudioStreamPan(v.Stream, ToRaylibPan(v.Pan));
            Raylib.PlayAudioStream(v.Stream);
            return;
        }

        if (!v.HasAlias)
        {
            v.Alias = Raylib.LoadSoundAlias(Upload(v.Clip));
            v.HasAlias = true;
        }

        Raylib.SetSoundVolume(v.Alias, v.Volume);
        Raylib.SetSoundPan(v.Alias, ToRaylibPan(v.Pan));
        Raylib.PlaySound(v.Alias);
    }

    /// <inheritdoc/>
    public void Stop(VoiceId voice)
    {
        if (TryGet(voice, out int slot))
        {
            StopVoice(ref _voices[slot]);
        }
    }

    /// <inheritdoc/>
    public void SetVolume(VoiceId voice, float volume)
    {
        if (!TryGet(voice, out int slot))
        {
            return;
        }

        ref Voice v = ref _voices[slot];
        float clamped = Math.Clamp(volume, 0f, 1f);
        if (clamped == v.Volume)
        {
            return;
        }

        v.Volume = clamped;
        if (v.HasStream)
        {
            Raylib.SetAudioStreamVolume(v.Stream, clamped);
        }

        if (v.HasAlias)
        {
            Raylib.SetSoundVolume(v.Alias, clamped);
        }
    }

    /// <inheritdoc/>
    public void SetPan(VoiceId voice, float pan)
    {
        if (!TryGet(voice, out int slot))
        {
            return;
        }

        ref Voice v = ref _voices[slot];
        float clamped = Math.Clamp(pan, -1f, 1f);
        if (clamped == v.Pan)
        {
            return;
        }

        v.Pan = clamped;
        if (v.HasStream)
        {
            Raylib.SetAudioStreamPan(v.Stream, ToRaylibPan(clamped));
        }

        if (v.HasAlias)
        {
            Raylib.SetSoundPan(v.Alias, ToRaylibPan(clamped));
        }
    }

    /// <inheritdoc/>
    public bool IsPlaying(VoiceId voice)
    {
        if (!TryGet(voice, out int slot))
        {
            return false;
        }

        ref Voice v = ref _voices[slot];
        return v.Looping || (v.HasAlias && Raylib.IsSoundPlaying(v.Alias));
    }

    /// <inheritdoc/>
    public void Update(float deltaSeconds)
    {
        for (int i = 0; i < _voices.HighWater; i++)
        {
            ref Voice v = ref _voices[i];
            if (v.Looping)
            {
                Feed(ref v);
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        for (int i = 0; i < _voices.HighWater; i++)
        {
            DestroyVoice(new VoiceId(i + 1));
        }

        foreach (Sound sound in _uploaded.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _uploaded.Clear();
        Raylib.CloseAudioDevice();
    }

    // Ours is -1 left … +1 right; raylib's is 0..1 with 0.5 centred and 1 fully left.
    internal static float ToRaylibPan(float pan) => 0.5f - (0.5f * pan);

    private static void StopVoice(ref Voice v)
    {
        v.Looping = false;
        if (v.HasStream)
        {
            Raylib.StopAudioStream(v.Stream);
        }

        if (v.HasAlias)
        {
            Raylib.StopSound(v.Alias);
        }
    }

    private Sound Upload(SoundClip clip)
    {
        if (_uploaded.TryGetValue(clip, out Sound sound))
        {
            return sound;
        }

        fixed (float* samples = clip.Samples)
        {
            // raylib converts and copies the samples into its own buffer; the pin is needed only for the call.
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        _uploaded.Add(clip, sound);
        return sound;
    }

    // Tops up a looping stream's free sub-buffers from the clip, wrapping at its end.
    private void Feed(ref Voice v)
    {
        ReadOnlySpan<float> samples = v.Clip!.Samples;
        // At most the two sub-buffers a stream has; a refused update must not spin here.
        for (int filled = 0; filled < 2 && Raylib.IsAudioStreamProcessed(v.Stream); filled++)
        {
            for (int i = 0; i < StreamFrames; i++)
            {
                _streamChunk[i] = samples[v.Cursor];
                v.Cursor = v.Cursor + 1 == samples.Length ? 0 : v.Cursor + 1;
            }

            fixed (float* chunk = _streamChunk)
            {
                Raylib.UpdateAudioStream(v.Stream, chunk, StreamFrames);
            }
        }
    }

    private bool TryGet(VoiceId voice, out int slot) => _voices.TryGet(voice, out slot) && !_disposed;
}
