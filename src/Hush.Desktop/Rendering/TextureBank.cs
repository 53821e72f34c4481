using Hush.Engine.Rendering;
using Raylib_cs;

namespace Hush.Desktop.Rendering;

/// <summary>
/// The GPU textures by name: the synthesized surfaces, plus "White" for untextured materials. Textures
/// are mipmapped and filtered bilinearly from the nearest mip level, the floor with its mipmaps biased sharper; they
/// repeat, as level geometry tiles them.
/// </summary>
internal sealed unsafe class TextureBank : IDisposable
{
    public const string White = "White";

    /// <summary>
    /// The textures sampled a little sharper than trilinear: the floor, seen edge-on wherever the player looks, whose
    /// boards blur into mush at the plain mip level. Software GL pays for anisotropic filtering on every pixel so
    /// filtered (2x as much as 16x, a tenth of the frame for the floor alone), while a level-of-detail bias costs
    /// nothing and keeps the boards' joints to the end of a corridor.
    /// </summary>
    public static readonly string[] Sharpened = [ProceduralTextures.Floorboards];

    // raylib's parameter for the level-of-detail bias, in hundredths of a mip level.
    private const int MipmapBias = 0x4000;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlLinearMipmapNearest = 0x2701;
    private const int SharpenedBias = -50;

    private readonly List<Texture2D> textures = [];
    private readonly List<string> names = [];
    private readonly List<bool> owned = [];

    public int Count => textures.Count;

    /// <summary>
    /// Synthesizes every procedural texture with its mipmaps; needs no window, so it can run while one opens.
    /// </summary>
    public static MippedImage[] Synthesize()
    {
        var images = new MippedImage[ProceduralTextures.Names.Length];
        Parallel.For(0, images.Length, i => images[i] = MippedImage.Of(ProceduralTextures.Generate(ProceduralTextures.Names[i])));
        return images;
    }

    /// <summary>Uploads <paramref name="images"/> (after the window opened), with "White" first.</summary>
    public static TextureBank Upload(MippedImage[] images)
    {
        var bank = new TextureBank();
        bank.AddWhite();
        foreach (var image in images)
            bank.Add(image);
        return bank;
    }

    public int IndexOf(string name)
    {
        int i = names.IndexOf(name);
        return i;
    }

    public Texture2D this[int index] => textures[index];

    public string NameOf(int index) => names[index];

    public int Add(TextureImage image) => Add(MippedImage.Of(image));

    /// <summary>Uploads a picture with the mipmaps made beforehand (the driver's own would cost a shader compile).</summary>
    public int Add(MippedImage image)
    {
        Texture2D texture;
        fixed (byte* pixels = image.Data)
        {
            var raw = new Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = image.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(raw);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        // One mip level a pixel, not a blend of two: software GL samples half the texels, and on these dim, grainy
        // surfaces the seam between levels does not show.
        Rlgl.TextureParameters(texture.Id, GlTextureMinFilter, GlLinearMipmapNearest);
        if (Array.IndexOf(Sharpened, image.Name) >= 0)
            Rlgl.TextureParameters(texture.Id, MipmapBias, SharpenedBias);
        return Register(image.Name, texture, true);
    }

    public void Dispose()
    {
        for (int i = 0; i < textures.Count; i++)
        {
            if (owned[i])
                Raylib.UnloadTexture(textures[i]);
        }
        textures.Clear();
    }

    private void AddWhite()
    {
        // raylib's own 1x1 white texture; it outlives us, so it is not unloaded here.
        var white = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Register(White, white, false);
    }

    private int Register(string name, Texture2D texture, bool isOwned)
    {
        textures.Add(texture);
        names.Add(name);
        owned.Add(isOwned);
        return textures.Count - 1;
    }
}

/// <summary>A texture's picture and its whole mipmap chain in one buffer, level after level.</summary>
internal sealed record MippedImage(string Name, int Width, int Height, int Levels, byte[] Data)
{
    public static MippedImage Of(TextureImage image) => new(image.Name, image.Width, image.Height, image.MipLevels, image.WithMipmaps());
}
