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
    /// <summary>Levels in the full mipmap chain: halving the larger side down to one texel.</summary>
    public int MipLevels => 32 - int.LeadingZeroCount(Math.Max(Width, Height));

    /// <summary>
    /// The picture and its whole mipmap chain, level after level in one buffer, each level the 2×2 box average of
    /// the one above (a side of 1 stays 1). Made on the CPU so a worker can do it before the window opens; asking
    /// the GPU driver for mipmaps costs a shader compile on software renderers.
    /// </summary>
    public byte[] WithMipmaps()
    {
        int total = 0;
        for (int level = 0, w = Width, h = Height; level < MipLevels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * 4;
        var chain = new byte[total];
        Pixels.CopyTo(chain, 0);
        int from = 0, to = Pixels.Length;
        for (int level = 1, w = Width, h = Height; level < MipLevels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Halve(chain.AsSpan(from, w * h * 4), w, h, chain.AsSpan(to, nw * nh * 4), nw, nh);
            from = to;
            to += nw * nh * 4;
            w = nw;
            h = nh;
        }
        return chain;
    }

    // A side already 1 texel long is averaged along the other side only.
    private static void Halve(ReadOnlySpan<byte> source, int width, int height, Span<byte> target, int targetWidth, int targetHeight)
    {
        int stepX = width > 1 ? 4 : 0;
        int stepY = height > 1 ? width * 4 : 0;
        for (int y = 0; y < targetHeight; y++)
        {
            for (int x = 0; x < targetWidth; x++)
            {
                int s = ((y * (height > 1 ? 2 : 1)) * width + x * (width > 1 ? 2 : 1)) * 4;
                int t = (y * targetWidth + x) * 4;
                for (int c = 0; c < 4; c++)
                    target[t + c] = (byte)((source[s + c] + source[s + stepX + c] + source[s + stepY + c] + source[s + stepY + stepX + c] + 2) >> 2);
            }
        }
    }
}
