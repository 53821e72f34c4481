/*
 * Checks the generated textures for repeatability by seed, visible detail, seamless tiling and a
 * helpful error for an unknown name. The two theories take their rows from
 * ProceduralTextures.Names, so a name added there is tested without a change here. Detail and
 * tiling are both judged on one brightness array computed from the pixels.
 */
using Hush.Engine.Rendering;

namespace Hush.Tests.Rendering;

public class ProceduralTextureTests
{
    public static TheoryData<string> Names => new(ProceduralTextures.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Texture_IsTheSameForTheSameSeedAndDiffersForAnother(string name)
    {
        var a = ProceduralTextures.Generate(name, seed: 3);
        var b = ProceduralTextures.Generate(name, seed: 3);
        var c = ProceduralTextures.Generate(name, seed: 4);
        Assert.Equal(a.Pixels, b.Pixels);
        Assert.NotEqual(a.Pixels, c.Pixels);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Texture_HasDetailAndTilesWithoutASeam(string name)
    {
        var image = ProceduralTextures.Generate(name);
        // Rows are stored one after another, so pixel (x, y) sits at y * Width + x; Step below
        // relies on the same layout.
        var luminance = new float[image.Width * image.Height];
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var p = image[x, y];
                luminance[y * image.Width + x] = 0.3f * p.R + 0.59f * p.G + 0.11f * p.B;
            }
        }
        float mean = luminance.Average();
        float deviation = MathF.Sqrt(luminance.Select(l => (l - mean) * (l - mean)).Average());
        Assert.True(deviation > 3f, $"{name} is nearly flat (deviation {deviation:0.0})");
        Assert.InRange(mean, 15f, 200f);

        // Across the wrap the step between columns (and rows) is no larger than between neighbours inside.
        float Step(int x0, int y0, int x1, int y1) => MathF.Abs(luminance[y0 * image.Width + x0] - luminance[y1 * image.Width + x1]);
        // The width serves for both axes, so the loop relies on square images.
        int n = image.Width;
        float inner = 0, seamX = 0, seamY = 0;
        for (int i = 0; i < n; i++)
        {
            inner += Step(n / 2 - 1, i, n / 2, i) + Step(i, n / 2 - 1, i, n / 2);
            seamX += Step(n - 1, i, 0, i);
            seamY += Step(i, n - 1, i, 0);
        }
        // Each pass added a column step and a row step to inner, twice as many as to either seam,
        // so halving makes the sums comparable.
        inner /= 2f;
        // The added n allows one extra brightness level per pixel on average: with a mean inner
        // step of 2, the mean seam step must stay below 1.6 × 2 + 1 = 4.2.
        Assert.True(seamX < inner * 1.6f + n, $"{name}: seam across x ({seamX / n:0.0} vs {inner / n:0.0})");
        Assert.True(seamY < inner * 1.6f + n, $"{name}: seam across y ({seamY / n:0.0} vs {inner / n:0.0})");
    }

    [Fact]
    public void UnknownName_SaysWhichNamesExist()
    {
        var error = Assert.Throws<ArgumentException>(() => ProceduralTextures.Generate("Marble"));
        Assert.Contains("Wallpaper", error.Message);
    }
}
