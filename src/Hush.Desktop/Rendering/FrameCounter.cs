/*
 * Tick gathers frame times into a window and rewrites a reused text buffer when the window closes;
 * Draw only measures and paints that buffer, so the last figures stay up in between.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Hush.Desktop.Rendering;

/// <summary>The F3 overlay: frames per second and frame time, averaged and refreshed four times a second.</summary>
internal sealed class FrameCounter
{
    private readonly Utf8Text text = new(64);
    private long windowStart = Stopwatch.GetTimestamp();
    /// <summary>
    /// Starts at construction, so the first frame time also covers whatever ran before the first
    /// Tick.
    /// </summary>
    private long lastFrame = Stopwatch.GetTimestamp();
    private int framesInWindow;
    private double worstInWindow;

    public FrameCounter() => text.Clear().Append("-- FPS");

    /// <summary>Call once per frame.</summary>
    public void Tick()
    {
        long now = Stopwatch.GetTimestamp();
        double frame = Stopwatch.GetElapsedTime(lastFrame, now).TotalMilliseconds;
        lastFrame = now;
        framesInWindow++;
        worstInWindow = Math.Max(worstInWindow, frame);
        double window = Stopwatch.GetElapsedTime(windowStart, now).TotalSeconds;
        if (window < 0.25)
            return;
        // The count is at least 1 here; 15 frames in 0.25 s give 60 FPS and about 16.7 ms.
        float fps = (float)(framesInWindow / window);
        text.Clear().Append((int)MathF.Round(fps)).Append(" FPS   ").Append((float)(window * 1000.0 / framesInWindow))
            .Append(" ms   worst ").Append((float)worstInWindow).Append(" ms");
        windowStart = now;
        framesInWindow = 0;
        worstInWindow = 0;
    }

    public void Draw(UiFont font, int screenWidth)
    {
        const float size = 20f;
        var extent = font.Measure(text, size);
        // The text ends 14 pixels from the right edge; the box pads it by 8, leaving about 6.
        var at = new Vector2(screenWidth - extent.X - 14f, 10f);
        Raylib.DrawRectangle((int)at.X - 8, (int)at.Y - 4, (int)extent.X + 16, (int)extent.Y + 8, new Color(0, 0, 0, 150));
        font.Draw(text, at, size, new Color(220, 220, 200, 255));
    }
}
