namespace Hush.Engine.Audio;

/// <summary>
/// The sound output of the platform: voices made from clips, each played, stopped and given a volume and a pan,
/// and one master volume over all of them.
/// </summary>
/// <remarks>
/// All calls come from the main loop. Volume and pan given here are final (distance and direction already applied);
/// only the master volume is applied by the backend. A handle that is not (or no longer) a voice is ignored.
/// </remarks>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for logs ("raylib", "null", "recording").</summary>
    string Name { get; }

    /// <summary>Whether sound actually reaches speakers.</summary>
    bool IsAudible { get; }

    /// <summary>Master volume over every voice, 0..1; values outside are clamped.</summary>
    float MasterVolume { get; set; }

    /// <summary>Makes a stopped voice for <paramref name="clip"/>. Voices are reusable: play one again and again.</summary>
    VoiceId CreateVoice(SoundClip clip);

    /// <summary>Stops and frees a voice; its handle must not be used again.</summary>
    void DestroyVoice(VoiceId voice);

    /// <summary>Plays a voice from the start of its clip (restarting it if it was playing).</summary>
    void Play(VoiceId voice, in VoiceStart start);

    /// <summary>Stops a voice.</summary>
    void Stop(VoiceId voice);

    /// <summary>Sets a voice's volume, 0..1, heard before the master volume.</summary>
    void SetVolume(VoiceId voice, float volume);

    /// <summary>Sets a voice's stereo position, -1 left to +1 right.</summary>
    void SetPan(VoiceId voice, float pan);

    /// <summary>Whether a voice is playing; a clip played once stops being so when it ends.</summary>
    bool IsPlaying(VoiceId voice);

    /// <summary>Advances the backend by one frame of real (unscaled) time; called once per frame after all sound calls.</summary>
    void Update(float deltaSeconds);
}
