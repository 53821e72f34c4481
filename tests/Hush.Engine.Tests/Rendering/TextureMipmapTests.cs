/*
 * Checks the mipmap chain that WithMipmaps returns as one byte array, the full-size level first
 * and each smaller one straight after it, four bytes a texel.
 */
using Hush.Engine.Rendering;

namespace Hush.Tests.Rendering;

public class TextureMipmapTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 2, 3)]
    [InlineData(1, 4, 3)]
    [InlineData(512, 512, 10)]
    [InlineData(256, 64, 9)]
    public void Chain_RunsDownToOneTexel_AndHoldsEveryLevel(int width, int height, int levels)
    {
        var image = new TextureImage("t", width, height);
        Assert.Equal(levels, image.MipLevels);
        int expected = 0;
        // A side that reaches 1 stays there while the other keeps halving: 4×2, 2×1, 1×1 gives 32
        // + 8 + 4 = 44 bytes.
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            expected += w * h * 4;
        Assert.Equal(expected, image.WithMipmaps().Length);
    }

    [Fact]
    public void EachLevel_IsTheBoxAverageOfTheOneAbove()
    {
        // 4×2: the left 2×2 block averages to 10, the right one to 101 (rounded), per channel; then 56 overall.
        var image = new TextureImage("t", 4, 2);
        byte[] values = [0, 20, 100, 101, 10, 10, 102, 101];
        for (int i = 0; i < values.Length; i++)
            image[i % 4, i / 4] = new Rgba32(values[i], values[i], (byte)(255 - values[i]), 255);
        var chain = image.WithMipmaps();
        Assert.Equal(image.Pixels, chain[..32]);
        Assert.Equal(new byte[] { 10, 10, 245, 255, 101, 101, 154, 255 }, chain[32..40]);
        // Averages 10 with 101 and, in blue, 245 with 154: 55.5 and 199.5 must round up, so
        // truncation fails here.
        Assert.Equal(new byte[] { 56, 56, 200, 255 }, chain[40..44]);
    }

    [Fact]
    public void ASideOfOne_IsAveragedAlongTheOtherSideOnly()
    {
        var image = new TextureImage("t", 1, 4);
        byte[] values = [0, 40, 200, 100];
        for (int y = 0; y < 4; y++)
            image[0, y] = new Rgba32(values[y], 0, 0, 255);
        var chain = image.WithMipmaps();
        // Level 0 fills 16 bytes, so level 1's two reds sit at 16 and 20 and the last level's at
        // 24: (20 + 150) / 2 = 85.
        Assert.Equal(20, chain[16]);
        Assert.Equal(150, chain[20]);
        Assert.Equal(85, chain[24]);
    }
}
