using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hush.Engine.Rendering;

/// <summary>
/// Synthesizes the house's surface textures at start: aged wallpaper, floorboards, plaster, dark wood
/// and bed linen. Every texture tiles and is the same on every run for the same seed.
/// </summary>
internal static class ProceduralTextures
{
    public const string Wallpaper = "Wallpaper";
    public const string Floorboards = "Floorboards";
    public const string Plaster = "Plaster";
    public const string Wood = "Wood";
    public const string Fabric = "Fabric";

    /// <summary>The names of every texture <see cref="Generate"/> knows.</summary>
    public static readonly string[] Names = [Wallpaper, Floorboards, Plaster, Wood, Fabric];

    /// <summary>The size in world units that one repeat of each texture covers on level geometry.</summary>
    public static float WorldSize(string name) => name switch
    {
        Wallpaper => 1.25f,
        Floorboards => 2.6f,
        Plaster => 2f,
        Wood => 1f,
        _ => 1f,
    };

    public static TextureImage Generate(string name, int seed = 7) => name switch
    {
        Wallpaper => Fill(name, 512, seed, WallpaperPixel),
        Floorboards => Fill(name, 512, seed, FloorboardPixel),
        Plaster => Fill(name, 256, seed, PlasterPixel),
        Wood => Fill(name, 256, seed, WoodPixel),
        Fabric => Fill(name, 256, seed, FabricPixel),
        _ => throw new ArgumentException($"no texture named '{name}'; known: {string.Join(", ", Names)}", nameof(name)),
    };

    private delegate Vector3 PixelShader(float u, float v, int x, int y, int seed);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static TextureImage Fill(string name, int size, int seed, PixelShader shade)
    {
        var image = new TextureImage(name, size, size);
        var pixels = image.Pixels;
        Parallel.For(0, size, y => FillRow(pixels, size, y, seed, shade));
        return image;
    }

    // Optimised at once: textures are built at start, before tiered compilation would get to them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillRow(byte[] pixels, int size, int y, int seed, PixelShader shade)
    {
        float v = (y + 0.5f) / size;
        for (int x = 0; x < size; x++)
        {
            float u = (x + 0.5f) / size;
            var c = shade(u, v, x, y, seed);
            // A little per-pixel grain keeps flat areas from banding.
            c *= 0.96f + 0.08f * TileNoise.Hash(x, y, seed ^ 0x5A5A);
            int i = (y * size + x) * 4;
            pixels[i] = ToByte(c.X);
            pixels[i + 1] = ToByte(c.Y);
            pixels[i + 2] = ToByte(c.Z);
            pixels[i + 3] = 255;
        }
    }

    // Faded green stripes with a damask rosette, water streaks and stains.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 WallpaperPixel(float u, float v, int x, int y, int seed)
    {
        const int stripes = 6;
        float su = u * stripes;
        int stripe = (int)su;
        float fu = su - stripe;
        var c = stripe % 2 == 0 ? new Vector3(0.25f, 0.31f, 0.23f) : new Vector3(0.21f, 0.26f, 0.20f);
        if (fu < 0.025f || fu > 0.975f)
            c = new Vector3(0.42f, 0.35f, 0.21f);

        // The rosette sits in every stripe, rows staggered by half a cell.
        float lx = fu - 0.5f;
        float cellV = v * 4f + (stripe % 2 == 0 ? 0f : 0.5f);
        float ly = cellV - MathF.Floor(cellV) - 0.5f;
        float px = lx * 4f / stripes, py = ly;
        float r = MathF.Sqrt(px * px + py * py);
        float a = MathF.Atan2(py, px);
        float petal = 0.5f + 0.5f * MathF.Cos(4f * a);
        float outline = 0.13f + 0.11f * petal;
        float rosette = Smooth(outline + 0.012f, outline - 0.012f, r) * Smooth(0.035f, 0.05f, r);
        float heart = Smooth(0.03f, 0.018f, r);
        float trellis = Smooth(0.02f, 0.008f, MathF.Abs(MathF.Abs(px) + MathF.Abs(py) - 0.47f));
        float motif = MathF.Max(MathF.Max(rosette, heart), trellis * 0.8f);
        c = Vector3.Lerp(c, c * 1.45f + new Vector3(0.05f, 0.04f, 0.0f), motif * 0.75f);

        // Age: yellowed blotches and streaks running down from the top.
        float stain = TileNoise.Fractal(u, v, 3, 4, seed);
        c *= 1f - 0.4f * Smooth(0.5f, 0.78f, stain);
        c = Vector3.Lerp(c, c * new Vector3(1.1f, 1.0f, 0.7f), Smooth(0.45f, 0.7f, stain));
        float streak = TileNoise.Fractal(u, v, 48, 2, 3, seed + 17);
        c *= 1f - 0.22f * Smooth(0.55f, 0.85f, streak);
        return c;
    }

    // Planks running along u, twelve rows per tile, two boards per row with staggered joints.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 FloorboardPixel(float u, float v, int x, int y, int seed)
    {
        const int rows = 12;
        const int size = 512;
        float sv = v * rows;
        int row = (int)sv;
        float fv = sv - row;
        float bu = u * 2f + TileNoise.Hash(row, 1, seed) * 2f;
        int board = (int)MathF.Floor(bu);
        float fbu = bu - board;
        int boardId = board & 1;
        float tone = TileNoise.Hash(row, boardId + 7, seed);
        var c = new Vector3(0.38f, 0.24f, 0.14f) * (0.7f + 0.45f * tone);
        c = Vector3.Lerp(c, new Vector3(0.30f, 0.22f, 0.16f), TileNoise.Hash(row, boardId + 3, seed) * 0.4f);

        float grain = TileNoise.Fractal(u, v, 3, 60, 3, seed + row * 7 + boardId);
        float rings = MathF.Sin((fv * 2f + grain * 4f + tone * 9f) * MathF.PI * 2f);
        c *= 0.86f + 0.1f * rings + 0.12f * (grain - 0.5f);

        // Wear and grime between the walking lines.
        float dirt = TileNoise.Fractal(u, v, 4, 4, seed + 99);
        c *= 0.75f + 0.35f * dirt;

        float gap = MathF.Min(fv, 1f - fv) * ((float)size / rows);
        float joint = MathF.Min(fbu, 1f - fbu) * (size / 2f);
        c *= Smooth(0f, 2.5f, MathF.Min(gap, joint)) * 0.8f + 0.2f;
        return c;
    }

    // Worn grey-white plaster with damp patches and hairline cracks.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 PlasterPixel(float u, float v, int x, int y, int seed)
    {
        var c = new Vector3(0.60f, 0.58f, 0.53f);
        float blotch = TileNoise.Fractal(u, v, 4, 5, seed);
        c *= 0.78f + 0.4f * blotch;
        float damp = TileNoise.Fractal(u, v, 2, 4, seed + 5);
        c = Vector3.Lerp(c, c * new Vector3(0.72f, 0.66f, 0.52f), Smooth(0.55f, 0.75f, damp));
        // Cracks follow an iso-line of a noise field, shown only where a second field allows.
        float field = TileNoise.Fractal(u, v, 3, 4, seed + 11);
        float crack = Smooth(0.005f, 0.0015f, MathF.Abs(field - 0.5f));
        float allow = Smooth(0.62f, 0.75f, TileNoise.Value(u, v, 3, seed + 23));
        c *= 1f - 0.55f * crack * allow;
        return c;
    }

    // Dark stained wood with grain along u, for furniture, doors and frames.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 WoodPixel(float u, float v, int x, int y, int seed)
    {
        var c = new Vector3(0.30f, 0.17f, 0.09f);
        float grain = TileNoise.Fractal(u, v, 2, 24, 4, seed + 3);
        float rings = MathF.Sin((v * 10f + grain * 3f) * MathF.PI * 2f);
        c *= 0.8f + 0.12f * rings + 0.25f * (grain - 0.5f);
        c *= 0.85f + 0.25f * TileNoise.Fractal(u, v, 3, 3, seed + 8);
        return c;
    }

    // Greyed bed linen: a fine weave and old stains.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 FabricPixel(float u, float v, int x, int y, int seed)
    {
        var c = new Vector3(0.55f, 0.53f, 0.49f);
        float weave = ((x >> 1) + (y >> 1)) % 2 == 0 ? 1.04f : 0.96f;
        c *= weave;
        float stain = TileNoise.Fractal(u, v, 3, 4, seed + 31);
        c = Vector3.Lerp(c, c * new Vector3(0.8f, 0.72f, 0.55f), Smooth(0.5f, 0.72f, stain));
        c *= 0.85f + 0.2f * TileNoise.Fractal(u, v, 8, 2, seed + 37);
        return c;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
