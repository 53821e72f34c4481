/*
 * Requires that each listed HUD element's canvas rectangle stays clear of the hint row, whose text
 * must mention F12.
 */
using Hush.Engine.UI;

namespace Hush.Tests.Player;

public class HudLayoutTests
{
    // The hint row along the bottom must stay readable whatever else the HUD shows.
    [Theory]
    [InlineData("Player/HUD/Stamina")]
    [InlineData("Player/HUD/Unhide")]
    [InlineData("Player/HUD/CrouchControl")]
    [InlineData("Player/HUD/Drop")]
    public void NothingCoversTheHintRow(string path)
    {
        using var f = new PlayerFixture();
        var hints = f.Find("Player/HUD/Hints").GetComponent<RectTransform>()!.GetCanvasRect();
        var other = f.Find(path).GetComponent<RectTransform>()!.GetCanvasRect();
        // Rectangles overlap only if they do so on both axes. The comparisons are strict, so two
        // that merely share an edge pass.
        bool overlap = other.X < hints.Max.X && hints.X < other.Max.X && other.Y < hints.Max.Y && hints.Y < other.Max.Y;
        Assert.False(overlap, $"{path} {other} covers the hints {hints}");
        Assert.Contains("F12", f.Find("Player/HUD/Hints").GetComponent<Text>()!.Content, StringComparison.Ordinal);
    }
}
