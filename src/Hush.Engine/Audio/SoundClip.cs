namespace Hush.Engine.Audio;

/// <summary>A mono sound held in memory as PCM float samples in -1..1.</summary>
/// <remarks>Clips are immutable once made; backends may upload their samples once and share them between voices.</remarks>
public sealed class SoundClip
{
    private readonly float[] _samples;

    /// <summary>Creates a clip over the given samples; the array is taken over, not copied.</summary>
    /// <param name="name">The name the clip is looked up by.</param>
    /// <param name="samples">Mono samples, nominally in -1..1.</param>
    /// <param name="sampleRate">Samples per second.</param>
    /// <exception cref="ArgumentException">The name is empty.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The sample rate is not positive.</exception>
    public SoundClip(string name, float[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name, unique within its bank.</summary>
    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Number of samples (one channel).</summary>
    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)_samples.Length / SampleRate;

    /// <summary>The samples, read-only.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
