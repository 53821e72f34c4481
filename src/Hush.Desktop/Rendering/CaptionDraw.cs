using System.Numerics;
using Hush.Engine.Audio;
using Raylib_cs;

namespace Hush.Desktop.Rendering;

/// <summary>Draws the sound captions at the bottom of the window, newest lowest, each on a dark band.</summary>
internal sealed class CaptionDraw
{
    private const float Size = 18f;
    private const float LineGap = 8f;
    private const float BottomMargin = 52f; // above the controls line, below the hint texts

    private readonly string[] lines = new string[CaptionService.MaxLines];
    private readonly Utf8Text text = new(256);

    public void Draw(CaptionService? captions, UiFont font, int width, int height)
    {
        if (captions is null || !captions.Enabled)
            return;
        int count = captions.CopyLines(lines);
        float y = height - BottomMargin;
        for (int i = count - 1; i >= 0; i--)
        {
            text.Clear().Append(lines[i]);
            var extent = font.Measure(text, Size);
            y -= extent.Y;
            var at = new Vector2(MathF.Round((width - extent.X) / 2f), MathF.Round(y));
            Raylib.DrawRectangle((int)at.X - 10, (int)at.Y - 4, (int)extent.X + 20, (int)extent.Y + 8, new Color(0, 0, 0, 190));
            font.Draw(text, at, Size, new Color(235, 230, 215, 255));
            y -= LineGap + 8f;
        }
    }
}
