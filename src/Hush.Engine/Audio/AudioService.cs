using Hush.Engine.Core;

namespace Hush.Engine.Audio;

/// <summary>
/// The application's sound: its backend, the synthesized sound bank and the master volume. One per application,
/// registered in its services; scenes reach it through their <see cref="AudioSystem"/>.
/// </summary>
public sealed class AudioService
{
    private AudioService(IAudioBackend backend, SoundBank bank)
    {
        Backend = backend;
        Bank = bank;
    }

    /// <summary>Where sound goes.</summary>
    public IAudioBackend Backend { get; }

    /// <summary>The clips, found by name.</summary>
    public SoundBank Bank { get; }

    /// <summary>The listener's master volume over every sound, 0..1 (clamped); kept across scenes.</summary>
    public float MasterVolume
    {
        get => Backend.MasterVolume;
        set => Backend.MasterVolume = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>
    /// Registers sound for <paramref name="app"/>: the backend as its service and the bank's clips as assets,
    /// so level data can name them.
    /// </summary>
    /// <param name="app">The application.</param>
    /// <param name="backend">The sound output (the desktop's device, or a headless backend).</param>
    /// <param name="bank">The clips; none (<see cref="SoundBank.Empty"/>) when null.</param>
    public static AudioService Install(Application app, IAudioBackend backend, SoundBank? bank = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(backend);
        var service = new AudioService(backend, bank ?? SoundBank.Empty);
        app.SetService(service);
        app.Assets.AddResolver<SoundClip>(name => service.Bank.TryGet(name, out SoundClip? clip) ? clip : null, () => service.Bank.Clips.Select(c => c.Name));
        return service;
    }

    /// <summary>The application's sound, installing a silent one (null backend, no clips) if none was.</summary>
    public static AudioService Get(Application app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return app.GetService<AudioService>() ?? Install(app, new NullAudioBackend());
    }
}
