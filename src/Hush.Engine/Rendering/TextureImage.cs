namespace Hush.Engine.Rendering;

/// <summary>An RGBA8 picture in memory, rows from the top, as textures are synthesized and uploaded.</summary>
internal sealed class TextureImage
{
    public TextureImage(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Four bytes per pixel: red, green, blue, opacity.</summary>
    public byte[] Pixels { get; }

    public Rgba32 this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return new Rgba32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
        set
        {
            int i = (y * Width + x) * 4;
            Pixels[i] = value.R;
            Pixels[i + 1] = value.G;
            Pixels[i + 2] = value.B;
            Pixels[i + 3] = value.A;
        }
    }
}
