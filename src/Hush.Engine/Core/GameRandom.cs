using System.Numerics;

namespace Hush.Engine.Core;

/// <summary>The game's one seedable random generator, so a run can be repeated.</summary>
public sealed class GameRandom
{
    private Random _random;

    /// <summary>Creates a generator with a seed.</summary>
    public GameRandom(int seed) => _random = new Random(seed);

    /// <summary>Restarts the sequence from a seed.</summary>
    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>An int in [min, max); min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // NextDouble never returns 1; stretch slightly so max itself can come up, then clamp.
        double t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value() => Range(0f, 1f);

    /// <summary>A point inside the unit sphere, uniformly.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
