namespace Hush.Engine.Audio;

/// <summary>The distance attenuation of a 3D sound.</summary>
public readonly struct DistanceModel
{
    /// <summary>Full volume within 1 unit; inverse-distance fall-off held from 30 units (across a house).</summary>
    public static readonly DistanceModel Default = new(1f, 30f, 1f, RolloffMode.Logarithmic);

    /// <summary>Creates a distance model.</summary>
    /// <param name="minDistance">Distance within which the sound is at full volume; positive.</param>
    /// <param name="maxDistance">Distance beyond which it gets no quieter; at least <paramref name="minDistance"/>.</param>
    /// <param name="rolloff">How fast it falls off; 0 = no attenuation.</param>
    /// <param name="mode">The fall-off curve.</param>
    /// <exception cref="ArgumentOutOfRangeException">A distance or the rolloff is out of range.</exception>
    public DistanceModel(float minDistance, float maxDistance, float rolloff, RolloffMode mode)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(minDistance);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxDistance, minDistance);
        ArgumentOutOfRangeException.ThrowIfNegative(rolloff);
        MinDistance = minDistance;
        MaxDistance = maxDistance;
        Rolloff = rolloff;
        Mode = mode;
    }

    /// <summary>Distance within which the sound is at full volume.</summary>
    public float MinDistance { get; }

    /// <summary>Distance beyond which it gets no quieter.</summary>
    public float MaxDistance { get; }

    /// <summary>How fast it falls off; 0 = no attenuation.</summary>
    public float Rolloff { get; }

    /// <summary>The fall-off curve.</summary>
    public RolloffMode Mode { get; }
}
