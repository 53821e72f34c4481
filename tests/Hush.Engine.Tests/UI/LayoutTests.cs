/*
 * Checks how anchors, pivots, sizes and the canvas scale turn into canvas and screen rectangles,
 * and how screen points turn back into local ones. Canvas units have y running up from the bottom,
 * screen pixels have y running down from the top. The scale comes from comparing the window with
 * the 800 x 600 reference, with MatchWidthOrHeight weighing width against height. Elements can be
 * measured right after they are made; a changed canvas setting is followed by a call to Layout.
 */
using System.Numerics;
using Hush.Engine.UI;

namespace Hush.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(800f, 600f, 1f)]
    [InlineData(1600f, 1200f, 2f)]
    [InlineData(400f, 300f, 0.5f)]
    public void AnchoredRectanglesFollowTheWindow(float width, float height, float scale)
    {
        var f = new UiFixture(width, height);
        // A badge pinned to the top-right corner, 10 units in.
        var badge = f.Element("Badge", anchorMin: Vector2.One, pivot: Vector2.One, position: new Vector2(-10f, -10f), size: new Vector2(100f, 50f));
        // A bar stretched along the bottom, 10 units from each side, 5 up.
        var bar = f.Element("Bar", anchorMin: Vector2.Zero, anchorMax: new Vector2(1f, 0f), pivot: new Vector2(0.5f, 0f),
            position: new Vector2(0f, 5f), size: new Vector2(-20f, 40f));

        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        // The right inset of 10 plus the width of 100 gives 110 units from the right edge; at
        // scale 2 the badge starts at 1600 - 220 = 1380.
        AssertRect(new UiRect(width - 110f * scale, 10f * scale, 100f * scale, 50f * scale), badge.GetScreenRect());
        AssertRect(new UiRect(10f * scale, height - 45f * scale, width - 20f * scale, 40f * scale), bar.GetScreenRect());
        // Size is in canvas units. The three windows share the 4:3 shape, so the canvas stays 800
        // wide and the bar 800 - 20 = 780.
        Assert.Equal(new Vector2(780f, 40f), bar.Size);
    }

    [Fact]
    public void AWiderWindowBlendsWidthAndHeightAndKeepsStretchedMargins()
    {
        var f = new UiFixture(1600f, 600f);
        var bar = f.Element("Bar", anchorMin: Vector2.Zero, anchorMax: new Vector2(1f, 0f), pivot: new Vector2(0.5f, 0f), size: new Vector2(-20f, 40f));
        // The mean of log2(2) = 1 and log2(1) = 0 is 0.5, and 2 to the power 0.5 is the root of 2.
        float scale = MathF.Sqrt(2f); // half-way on the log scale between x2 (width) and x1 (height)
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        var r = bar.GetScreenRect();
        Assert.Equal(10f * scale, r.X, 3);
        Assert.Equal(1600f - 20f * scale, r.Width, 3);

        f.Canvas.MatchWidthOrHeight = 1f; // follow height only
        f.System.Layout();
        Assert.Equal(1f, f.Canvas.ScaleFactor, 4);
        // At scale 1 the canvas is 1600 units wide, and the stretched bar loses 20 of them.
        Assert.Equal(1580f, bar.GetScreenRect().Width, 3);
    }

    [Fact]
    public void ChildrenAreLaidOutInsideTheirParent()
    {
        var f = new UiFixture();
        var panel = f.Element("Panel", anchorMin: Vector2.Zero, pivot: Vector2.Zero, position: new Vector2(100f, 100f), size: new Vector2(200f, 100f));
        var fill = f.Element("Fill", panel.Object, anchorMin: Vector2.Zero, anchorMax: new Vector2(0.5f, 1f), pivot: Vector2.Zero, size: Vector2.Zero);
        // The anchors span half of the panel's 200 units and its full height, and a zero size adds
        // nothing to that span.
        Assert.Equal(new UiRect(100f, 100f, 100f, 100f), fill.GetCanvasRect());
        // The panel's top is at canvas y = 200, hence 600 - 200 = 400 on screen.
        Assert.Equal(new UiRect(100f, 400f, 100f, 100f), fill.GetScreenRect()); // y flips: screen rows run down
    }

    [Theory]
    [InlineData(400f, 300f, 0f, 0f)]      // centre of the stick base
    [InlineData(500f, 300f, 0.5f, 0f)]    // right edge: one half, as the on-screen stick reads it
    [InlineData(400f, 200f, 0f, 0.5f)]    // top edge (screen y runs down, local y up)
    [InlineData(600f, 300f, 1f, 0f)]      // a whole base size away
    public void ScreenPointToRectanglePointOfAStickBase(float sx, float sy, float ex, float ey)
    {
        var f = new UiFixture();
        var stickBase = f.Element("Stick", size: new Vector2(200f, 200f));
        Assert.True(stickBase.ScreenPointToLocalPoint(new Vector2(sx, sy), null, out var local));
        // Local points are measured from the pivot, here the centre: 500 - 400 = 100 pixels over a
        // size of 200 gives 0.5.
        Assert.Equal(ex, local.X / stickBase.Size.X, 4);
        Assert.Equal(ey, local.Y / stickBase.Size.Y, 4);
    }

    [Fact]
    public void ScreenPointOutsideTheCanvasCameraFails()
    {
        var f = new UiFixture();
        var camera = new ViewportCamera(new UiRect(0f, 0f, 400f, 600f)); // left half of the window
        f.Canvas.WorldCamera = camera;
        f.System.Layout();
        var stickBase = f.Element("Stick", size: new Vector2(100f, 100f));
        Assert.True(stickBase.ScreenPointToLocalPoint(new Vector2(200f, 300f), camera, out var centre));
        Assert.Equal(Vector2.Zero, centre);
        // x = 500 lies beyond the camera's 400-pixel view. The point comes back as zero, just as
        // for a hit on the centre, so callers must go by the returned bool.
        Assert.False(stickBase.ScreenPointToLocalPoint(new Vector2(500f, 300f), camera, out var outside));
        Assert.Equal(Vector2.Zero, outside);
    }

    /// <summary>
    /// Compares to three decimals, because scaled coordinates are products of floats.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
