using System.Numerics;
using Raylib_cs;

namespace Hush.Desktop.Rendering;

/// <summary>
/// The interface's anti-aliased TrueType font (DejaVu Sans from content/fonts), rasterized at a few sizes
/// so any size drawn is a mild downscale of a sharper atlas, never a blurry upscale.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    private static readonly int[] AtlasSizes = [16, 28, 48, 80];
    private readonly Font[] fonts = new Font[AtlasSizes.Length];

    private UiFont(string path)
    {
        // Printable ASCII and Latin-1, enough for the game's texts in western languages.
        var codepoints = new int[95 + 96];
        for (int i = 0; i < 95; i++)
            codepoints[i] = 32 + i;
        for (int i = 0; i < 96; i++)
            codepoints[95 + i] = 160 + i;
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            fonts[i] = Raylib.LoadFontEx(path, AtlasSizes[i], codepoints, codepoints.Length);
            Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
        }
    }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf");

    public static UiFont Load(string? path = null)
    {
        path ??= DefaultPath;
        if (!File.Exists(path))
            throw new FileNotFoundException($"interface font missing: {path}; it ships in content/fonts", path);
        return new UiFont(path);
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(Utf8Text text, Vector2 position, float size, Color color)
    {
        var font = Pick(size);
        fixed (byte* p = text.Bytes)
            Raylib.DrawTextEx(font, (sbyte*)p, position, size, Spacing(size), color);
    }

    /// <summary>The width and height <paramref name="text"/> takes at <paramref name="size"/>.</summary>
    public Vector2 Measure(Utf8Text text, float size)
    {
        var font = Pick(size);
        fixed (byte* p = text.Bytes)
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
    }

    public void Dispose()
    {
        foreach (var font in fonts)
            Raylib.UnloadFont(font);
    }

    private static float Spacing(float size) => size / 24f;

    private Font Pick(float size)
    {
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] >= size)
                return fonts[i];
        }
        return fonts[^1];
    }
}
