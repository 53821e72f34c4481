using Hush.Tests.Support;
using Raylib_cs;

namespace Hush.Tests.Desktop;

/// <summary>The torch's shadow map in the real window: a post between the torch and a wall darkens the wall behind it.</summary>
[Collection(RunsAloneCollection.Name)]
public class TorchShadowWindowTests
{
    [NeedsDisplayFact]
    public void APostThrowsASoftEdgedShadowOfTheTorchOntoTheWall() => CheckSceneWindowTests.WithScreenshot("shadow-check", image =>
    {
        // The torch stands right of the eye, so the post's shadow falls left of the post, in the bright of the beam.
        var shadow = Raylib.GetImageColor(image, 640, 360);
        var litLeft = Raylib.GetImageColor(image, 560, 360);
        var litRight = Raylib.GetImageColor(image, 735, 360);
        var row = new int[100];
        for (int i = 0; i < row.Length; i++)
            row[i] = Raylib.GetImageColor(image, 550 + i, 360).R;
        string pictures = $"shadow {CheckSceneWindowTests.Rgb(shadow)}, lit left {CheckSceneWindowTests.Rgb(litLeft)}, " +
                          $"lit right {CheckSceneWindowTests.Rgb(litRight)}, row from x 550: {string.Join(' ', row)}";

        Assert.True(litLeft.R > 140 && litRight.R > 140, "the beam does not light the wall: " + pictures);
        Assert.True(shadow.R < 60, "no shadow behind the post: " + pictures);
        // Soft: the edge steps down through several shades rather than from lit to dark at once.
        int between = row.Count(v => v is > 50 and < 165);
        Assert.True(between >= 4, "the shadow's edge is hard: " + pictures);
    });
}
