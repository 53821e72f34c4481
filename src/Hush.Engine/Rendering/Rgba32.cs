namespace Hush.Engine.Rendering;

/// <summary>An 8-bit-per-channel colour, as stored in vertex colours and texture pixels.</summary>
/// <param name="R">Red, 0 to 255.</param>
/// <param name="G">Green, 0 to 255.</param>
/// <param name="B">Blue, 0 to 255.</param>
/// <param name="A">Opacity, 0 to 255.</param>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Opaque white, the neutral tint.</summary>
    public static Rgba32 White => new(255, 255, 255);

    /// <summary>Builds a colour from channels in 0..1, clamped.</summary>
    public static Rgba32 FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>Multiplies every channel of the colour by <paramref name="factor"/> (the opacity is kept).</summary>
    public Rgba32 Scaled(float factor) =>
        new(ToByte(R * factor / 255f), ToByte(G * factor / 255f), ToByte(B * factor / 255f), A);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
