using Hush.Engine.Core;

namespace Hush.Engine.Audio;

/// <summary>
/// A sound source on an object: plays its clip (once or looping) from the object's world position, and plays other
/// clips once over it. Heard through the scene's <see cref="AudioListener"/>.
/// </summary>
/// <remarks>
/// Volume, position and listener changes are applied once per frame, after the components' steps. Sound plays in
/// real time: the game's time scale does not slow it. A source on an inactive object or a disabled source plays nothing.
/// </remarks>
public sealed class AudioSource : Component
{
    [LevelField] private SoundClip? clip;
    [LevelField] private float volume = 1f;
    [LevelField] private bool loop;
    [LevelField] private bool playOnAwake = true;
    [LevelField] private float spatialBlend = 1f;
    [LevelField] private float minDistance = DistanceModel.Default.MinDistance;
    [LevelField] private float maxDistance = DistanceModel.Default.MaxDistance;
    [LevelField] private RolloffMode rolloffMode = DistanceModel.Default.Mode;

    internal VoiceId MainVoice;
    internal SoundClip? MainVoiceClip;
    internal int OneShotsPlaying;
    internal bool HeardRising; // a loop loud enough to be captioned, since it started or rose into hearing

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the source.</summary>
    public SoundClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }

            clip = value;
            if (MainVoice.IsValid)
            {
                System?.StopMain(this);
            }
        }
    }

    /// <summary>Volume 0..1 (clamped), applied to the clip and to clips played once through this source.</summary>
    public float Volume
    {
        get => Math.Clamp(volume, 0f, 1f);
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped; takes effect at the next <see cref="Play"/>.</summary>
    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>Whether the clip starts by itself whenever the source becomes enabled and active (play when created).</summary>
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    /// <summary>0 = heard flat, the same everywhere (ambience); 1 = placed at the object, attenuated and panned.</summary>
    public float SpatialBlend
    {
        get => Math.Clamp(spatialBlend, 0f, 1f);
        set => spatialBlend = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The distance attenuation: full volume within the minimum distance, fading to the maximum.</summary>
    public DistanceModel Distance
    {
        get
        {
            // Level data sets the fields directly; a bad value must not throw every frame.
            float min = float.IsFinite(minDistance) && minDistance > 0.01f ? minDistance : 0.01f;
            float max = float.IsFinite(maxDistance) ? Math.Max(maxDistance, min) : min;
            return new DistanceModel(min, max, 1f, rolloffMode);
        }

        set
        {
            minDistance = value.MinDistance;
            maxDistance = value.MaxDistance;
            rolloffMode = value.Mode;
        }
    }

    /// <summary>Whether the clip, or any clip played once through this source, is sounding.</summary>
    public bool IsPlaying => OneShotsPlaying > 0 || (MainVoice.IsValid && System is { } s && s.Backend.IsPlaying(MainVoice));

    private AudioSystem? System => Object.Scene is { IsLive: true } scene ? scene.GetOrAddSystem<AudioSystem>() : null;

    /// <summary>Plays the clip from its beginning (restarting it if it plays). Nothing happens without a clip or while inactive.</summary>
    public void Play()
    {
        if (IsActiveAndEnabled)
        {
            System?.PlayMain(this);
        }
    }

    /// <summary>Stops the clip and every clip played once through this source.</summary>
    public void Stop() => System?.StopSource(this);

    /// <summary>Plays <paramref name="oneShot"/> once from this source, over whatever it plays, at its volume times <paramref name="volumeScale"/>.</summary>
    /// <remarks>The clip follows the source's object and volume while it sounds; the source's own clip is not changed.</remarks>
    public void PlayOneShot(SoundClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (IsActiveAndEnabled)
        {
            System?.PlayOneShot(oneShot, this, Object.Position, volumeScale);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => System?.StopSource(this);

    /// <inheritdoc/>
    protected internal override void OnDestroyed() => System?.ReleaseSource(this);
}
