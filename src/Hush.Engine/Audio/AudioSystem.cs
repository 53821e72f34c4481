using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.Audio;

/// <summary>
/// The scene's sound: it starts and steers the voices of its sources and one-shot sounds, hears them from the
/// listener and advances the backend once a frame. Get it with <c>Scene.GetOrAddSystem&lt;AudioSystem&gt;()</c>.
/// </summary>
/// <remarks>
/// Runs late in the frame (after the components and other systems have moved things), so volume and pan follow
/// this frame's poses. Voices are pooled per clip; the steady frame allocates nothing. Unloading the scene stops
/// and frees every voice it made.
/// </remarks>
public sealed class AudioSystem : SceneSystem
{
    private readonly List<AudioSource> _playingSources = [];
    private readonly List<AudioListener> _listeners = [];
    private readonly Dictionary<SoundClip, Stack<VoiceId>> _pools = new(ReferenceEqualityComparer.Instance);
    private OneShot[] _oneShots = new OneShot[32];
    private int _oneShotCount;
    private AudioService _service = null!;

    private struct OneShot
    {
        public VoiceId Voice;
        public SoundClip Clip;
        public AudioSource? Owner;
        public Vector3 Position;
        public float Volume;
    }

    /// <inheritdoc/>
    public override int Order => 1000;

    /// <summary>The backend the scene's sound goes to.</summary>
    public IAudioBackend Backend => _service.Backend;

    /// <summary>The listener's master volume over every sound, 0..1; shared by all scenes of the application.</summary>
    public float MasterVolume
    {
        get => _service.MasterVolume;
        set => _service.MasterVolume = value;
    }

    /// <summary>The listener sounds are heard by (the most recently enabled), or null: then they are heard from the origin.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Number of clips playing once (from points and from sources).</summary>
    public int OneShotCount => _oneShotCount;

    /// <summary>Plays <paramref name="clip"/> once at a world position, with no source of its own; it stays where it started.</summary>
    /// <param name="clip">The clip.</param>
    /// <param name="position">Where in the world it sounds.</param>
    /// <param name="volume">Its volume, 0..1.</param>
    public void PlayClipAtPoint(SoundClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        PlayOneShot(clip, null, position, volume);
    }

    /// <inheritdoc/>
    protected internal override void OnAdded()
    {
        _service = AudioService.Get(Scene.App);
        // Each bank clip's voice pool is made with the scene, not at the clip's first play in the middle of a game.
        IReadOnlyList<SoundClip> clips = _service.Bank.Clips;
        _pools.EnsureCapacity(clips.Count);
        for (int i = 0; i < clips.Count; i++)
        {
            _pools.TryAdd(clips[i], new Stack<VoiceId>(PoolCapacity));
        }
        Scene.App.GetService<CaptionService>()?.Prepare(clips);
    }

    // Voices of one clip sounding at once in ordinary play; a pool grows past this only once.
    private const int PoolCapacity = 4;

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    internal void PlayMain(AudioSource source)
    {
        SoundClip? clip = source.Clip;
        if (clip is null)
        {
            StopMain(source);
            return;
        }

        if (!ReferenceEquals(source.MainVoiceClip, clip))
        {
            ReleaseMain(source);
            source.MainVoice = Rent(clip);
            source.MainVoiceClip = clip;
        }

        float gain = Hear(source.Volume, source.SpatialBlend, source.Distance, source.Object.Position, out float pan);
        Backend.Play(source.MainVoice, new VoiceStart(source.Loop, source.Volume, gain, pan, source.Object.Position, Scene.App.Time.FrameCount));
        source.HeardRising = gain >= CaptionService.AudibleGain;
        Scene.App.GetService<CaptionService>()?.Heard(clip, source.Object.Position, source.SpatialBlend, gain, Listener);
        if (!_playingSources.Contains(source))
        {
            _playingSources.Add(source);
        }
    }

    internal void StopMain(AudioSource source)
    {
        if (source.MainVoice.IsValid)
        {
            Backend.Stop(source.MainVoice);
        }
    }

    internal void StopSource(AudioSource source)
    {
        StopMain(source);
        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_oneShots[i].Owner, source))
            {
                Backend.Stop(_oneShots[i].Voice);
                RemoveOneShot(i);
            }
        }
    }

    internal void ReleaseSource(AudioSource source)
    {
        StopSource(source);
        ReleaseMain(source);
        _playingSources.Remove(source);
    }

    internal void PlayOneShot(SoundClip clip, AudioSource? owner, Vector3 position, float volume)
    {
        if (_oneShotCount == _oneShots.Length)
        {
            Array.Resize(ref _oneShots, _oneShots.Length * 2);
        }

        volume = Math.Clamp(volume, 0f, 1f);
        VoiceId voice = Rent(clip);
        _oneShots[_oneShotCount++] = new OneShot { Voice = voice, Clip = clip, Owner = owner, Position = position, Volume = volume };
        float heard = owner is null ? volume : owner.Volume * volume;
        float gain = owner is null
            ? Hear(heard, 1f, DistanceModel.Default, position, out float pan)
            : Hear(heard, owner.SpatialBlend, owner.Distance, position, out pan);
        if (owner is not null)
        {
            owner.OneShotsPlaying++;
        }

        Backend.Play(voice, new VoiceStart(false, heard, gain, pan, position, Scene.App.Time.FrameCount));
        Scene.App.GetService<CaptionService>()?.Heard(clip, position, owner?.SpatialBlend ?? 1f, gain, Listener);
    }

    /// <inheritdoc/>
    protected internal override void LateUpdate()
    {
        IAudioBackend backend = Backend;
        var captions = Scene.App.GetService<CaptionService>();
        for (int i = 0; i < _playingSources.Count; i++)
        {
            AudioSource source = _playingSources[i];
            float gain = Steer(source.MainVoice, source.Volume, source.SpatialBlend, source.Distance, source.Object.Position);
            // A loop that was too quiet to hear when it started (a drone faded in) is captioned once it rises into hearing.
            if (!source.Loop || captions is null) continue;
            if (gain >= CaptionService.AudibleGain && !source.HeardRising)
            {
                source.HeardRising = true;
                if (source.MainVoiceClip is { } clip) captions.Heard(clip, source.Object.Position, source.SpatialBlend, gain, Listener);
            }
            else if (gain < CaptionService.AudibleGain * 0.5f)
            {
                source.HeardRising = false;
            }
        }

        for (int i = 0; i < _oneShotCount; i++)
        {
            ref OneShot shot = ref _oneShots[i];
            if (shot.Owner is { } owner)
            {
                shot.Position = owner.Object.Position;
                Steer(shot.Voice, owner.Volume * shot.Volume, owner.SpatialBlend, owner.Distance, shot.Position);
            }
            else
            {
                Steer(shot.Voice, shot.Volume, 1f, DistanceModel.Default, shot.Position);
            }
        }

        backend.Update(Scene.App.Time.UnscaledDeltaTime);

        // Let go of what ended in this update, so next frame's steps see the sources silent.
        for (int i = _playingSources.Count - 1; i >= 0; i--)
        {
            if (!backend.IsPlaying(_playingSources[i].MainVoice))
            {
                _playingSources[i] = _playingSources[^1];
                _playingSources.RemoveAt(_playingSources.Count - 1);
            }
        }

        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            if (!backend.IsPlaying(_oneShots[i].Voice))
            {
                RemoveOneShot(i);
            }
        }
    }

    /// <inheritdoc/>
    protected internal override void OnSceneUnloaded()
    {
        while (_oneShotCount > 0)
        {
            Backend.Stop(_oneShots[_oneShotCount - 1].Voice);
            RemoveOneShot(_oneShotCount - 1);
        }

        foreach (Stack<VoiceId> pool in _pools.Values)
        {
            while (pool.Count > 0)
            {
                Backend.DestroyVoice(pool.Pop());
            }
        }

        _pools.Clear();
        _playingSources.Clear();
        _listeners.Clear();
    }

    private float Steer(VoiceId voice, float volume, float spatialBlend, in DistanceModel model, Vector3 position)
    {
        float gain = Hear(volume, spatialBlend, model, position, out float pan);
        Backend.SetVolume(voice, gain);
        Backend.SetPan(voice, pan);
        return gain;
    }

    private float Hear(float volume, float spatialBlend, in DistanceModel model, Vector3 position, out float pan)
    {
        Vector3 ears = Vector3.Zero;
        Quaternion facing = Quaternion.Identity;
        if (Listener is { } listener)
        {
            ears = listener.Object.Position;
            facing = listener.Object.Rotation;
        }

        return AudioSpatial.Hear(volume, spatialBlend, model, ears, facing, position, out pan);
    }

    private void RemoveOneShot(int index)
    {
        OneShot shot = _oneShots[index];
        if (shot.Owner is not null)
        {
            shot.Owner.OneShotsPlaying--;
        }

        Return(shot.Clip, shot.Voice);
        _oneShots[index] = _oneShots[--_oneShotCount];
        _oneShots[_oneShotCount] = default;
    }

    private void ReleaseMain(AudioSource source)
    {
        if (source.MainVoice.IsValid && source.MainVoiceClip is not null)
        {
            Backend.Stop(source.MainVoice);
            Return(source.MainVoiceClip, source.MainVoice);
        }

        source.MainVoice = VoiceId.None;
        source.MainVoiceClip = null;
    }

    private VoiceId Rent(SoundClip clip) =>
        _pools.TryGetValue(clip, out Stack<VoiceId>? pool) && pool.Count > 0 ? pool.Pop() : Backend.CreateVoice(clip);

    private void Return(SoundClip clip, VoiceId voice)
    {
        if (!_pools.TryGetValue(clip, out Stack<VoiceId>? pool))
        {
            pool = new Stack<VoiceId>(PoolCapacity);
            _pools.Add(clip, pool);
        }

        pool.Push(voice);
    }
}
