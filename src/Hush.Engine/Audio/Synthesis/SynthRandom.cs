namespace Hush.Engine.Audio.Synthesis;

/// <summary>
/// SplitMix64: tiny, fast and fixed forever, so a seed gives the same sound on every runtime
/// (System.Random's algorithm is not promised to stay the same).
/// </summary>
public struct SynthRandom
{
    private ulong _state;

    /// <summary>Starts a stream at <paramref name="seed"/>.</summary>
    public SynthRandom(ulong seed) => _state = seed;

    /// <summary>A seed for one sound: the bank's seed mixed with a stable hash of the sound's name.</summary>
    public static ulong SeedFor(int bankSeed, string name)
    {
        ulong hash = 14695981039346656037UL; // FNV-1a; string.GetHashCode is randomised per process
        foreach (char c in name)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }

        return hash ^ ((ulong)(uint)bankSeed * 0x9E3779B97F4A7C15UL);
    }

    /// <summary>The next 64 random bits.</summary>
    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => (NextFloat() * 2f) - 1f;

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + ((max - min) * NextFloat());

    /// <summary>Uniform integer in [min, max).</summary>
    public int Next(int min, int max) => min + (int)(NextFloat() * (max - min));
}
