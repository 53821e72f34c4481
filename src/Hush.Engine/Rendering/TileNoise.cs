using System.Runtime.CompilerServices;

namespace Hush.Engine.Rendering;

/// <summary>
/// Value noise on a lattice that wraps, so textures built from it tile without seams. Coordinates are
/// in texture units (0..1 covers one tile); a period of n puts n lattice cells across the tile.
/// </summary>
internal static class TileNoise
{
    /// <summary>A well-mixed hash of a lattice point, in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Smoothly interpolated noise at (u, v) on a lattice of <paramref name="period"/> cells per tile, in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(float u, float v, int period, int seed) => Value(u, v, period, period, seed);

    /// <summary>Noise with different cell counts across (<paramref name="periodU"/>) and down (<paramref name="periodV"/>), for streaks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(float u, float v, int periodU, int periodV, int seed)
    {
        float x = u * periodU, y = v * periodV;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int xa = Wrap(x0, periodU), xb = Wrap(x0 + 1, periodU);
        int ya = Wrap(y0, periodV), yb = Wrap(y0 + 1, periodV);
        float a = Hash(xa, ya, seed), b = Hash(xb, ya, seed);
        float c = Hash(xa, yb, seed), d = Hash(xb, yb, seed);
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    /// <summary>Octaves of value noise, each twice as fine and half as strong, in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fractal(float u, float v, int period, int octaves, int seed) =>
        Fractal(u, v, period, period, octaves, seed);

    /// <summary>Octaves of stretched noise; see <see cref="Value(float, float, int, int, int)"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fractal(float u, float v, int periodU, int periodV, int octaves, int seed)
    {
        float sum = 0, weight = 0, amplitude = 1;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(u, v, periodU << o, periodV << o, seed + o * 131) * amplitude;
            weight += amplitude;
            amplitude *= 0.5f;
        }
        return sum / weight;
    }

    private static int Wrap(int i, int period)
    {
        int r = i % period;
        return r < 0 ? r + period : r;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
