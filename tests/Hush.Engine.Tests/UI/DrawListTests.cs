/*
 * Checks the draw commands that the UI system leaves in its draw list after a frame. Each test
 * builds elements through UiFixture, changes their components, calls Run and then reads the list,
 * so the commands reflect the state at that frame. Positions are screen pixels with y running
 * down, and a default element is 100 x 100 in the middle of the window.
 */
using System.Numerics;
using Hush.Engine.UI;

namespace Hush.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void OpacityMultipliesDownTheTreeAndHiddenThingsAreNotDrawn()
    {
        var f = new UiFixture();
        var panel = f.Element("Panel");
        panel.Object.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = f.Element("Inner", panel.Object);
        inner.Object.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.Object.GetComponent<Image>()!.Color = new Vector4(1f, 0f, 0f, 0.8f);
        // Neither a disabled image nor an inactive parent may leave a command, so two of the five
        // elements are drawn.
        var hidden = f.Element("Hidden");
        hidden.Object.GetComponent<Image>()!.Enabled = false;
        var inactive = f.Element("Inactive");
        f.Element("UnderInactive", inactive.Object);
        inactive.Object.SetActive(false);

        f.Run();
        var commands = f.System.DrawList.Commands.ToArray();
        Assert.Equal(2, commands.Length);
        Assert.Equal(0.5f, commands[0].Color.W, 4);
        // The groups multiply along the parent chain: 0.8 x 0.5 x 0.5 = 0.2.
        Assert.Equal(new Vector4(1f, 0f, 0f, 0.2f), commands[1].Color);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 350f, 250f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 400f, 250f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 350f, 325f, 100f, 25f)]
    [InlineData(FillMethod.Vertical, 1, 350f, 250f, 100f, 25f)]
    [InlineData(FillMethod.Radial360, 0, 350f, 250f, 100f, 100f)]
    public void FilledImagesShowTheirPart(FillMethod method, int origin, float x, float y, float w, float h)
    {
        var f = new UiFixture();
        var bar = f.Element("Stamina");
        var image = bar.Object.GetComponent<Image>()!;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = method == FillMethod.Horizontal ? 0.5f : 0.25f;
        f.Run();
        var c = f.System.DrawList[0];
        // VisibleRect is the filled part, while Rect stays whole. A vertical fill of 0.25 from
        // origin 0 keeps the bottom 25 pixels, y 325 to 350; a radial fill keeps the full
        // rectangle.
        Assert.Equal(new UiRect(x, y, w, h), c.VisibleRect);
        Assert.Equal(method, c.Fill);
        Assert.Equal(new UiRect(350f, 250f, 100f, 100f), c.Rect);
    }

    [Fact]
    public void TextIsScaledWithTheCanvas()
    {
        var f = new UiFixture(1600f, 1200f);
        var label = f.Element("Lives", image: false).Object.AddComponent<Text>();
        label.Content = "3";
        label.FontSize = 20f;
        label.Alignment = TextAnchor.MiddleCenter;
        f.Run();
        var c = f.System.DrawList[0];
        Assert.Equal(DrawKind.Text, c.Kind);
        Assert.Equal("3", c.Text);
        // The window is twice the 800 x 600 design size, so 20 becomes 40.
        Assert.Equal(40f, c.FontSize);
    }
}
