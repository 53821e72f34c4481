using Hush.Engine.Core;

namespace Hush.Engine.Audio;

/// <summary>
/// The ears of the scene, on the player's camera: sounds are attenuated by their distance to its object and panned
/// by its orientation. When several are enabled, the most recently enabled one listens.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>The master volume over every sound, 0..1; shared by all scenes of the application.</summary>
    public float MasterVolume
    {
        get => AudioService.Get(App).MasterVolume;
        set => AudioService.Get(App).MasterVolume = value;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Scene.GetOrAddSystem<AudioSystem>().AddListener(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Scene.GetOrAddSystem<AudioSystem>().RemoveListener(this);
}
