using System.Numerics;
using Hush.Desktop.Rendering;
using Hush.Game.Content.Generated;

namespace Hush.Desktop.Demo;

/// <summary>Camera poses through the generated house: the benchmark's fixed walk and the screenshot's view.</summary>
internal static class DemoCamera
{
    public const float EyeHeight = 1.6f;

    /// <summary>
    /// The camera of frame <paramref name="frame"/> of a walk that snakes through every ground-floor room and back,
    /// looking around as it goes; <paramref name="frames"/> frames make one round.
    /// </summary>
    public static CameraView Walk(int frame, int frames)
    {
        // Waypoints: room centres row by row, alternating direction, so every step passes a doorway.
        Span<Vector2> points = stackalloc Vector2[House.Columns * House.Rows];
        int n = 0;
        for (int row = 0; row < House.Rows; row++)
        {
            for (int i = 0; i < House.Columns; i++)
            {
                int column = row % 2 == 0 ? i : House.Columns - 1 - i;
                var c = House.RoomCenter(column, row);
                points[n++] = new Vector2(c.X, c.Z);
            }
        }
        float t = (float)(frame % frames) / frames * (2 * (n - 1));
        int leg = (int)t;
        float along = t - leg;
        // Out along the snake and back again.
        int a = leg < n - 1 ? leg : 2 * (n - 1) - leg;
        int b = leg < n - 1 ? a + 1 : a - 1;
        var p = Vector2.Lerp(points[a], points[b], Smooth(along));
        var d = points[b] - points[a];
        float heading = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
        float yaw = heading + 35f * MathF.Sin(frame * 0.021f);
        float pitch = 6f + 5f * MathF.Sin(frame * 0.013f);
        float bob = 0.03f * MathF.Sin(frame * 0.3f);
        return new CameraView(new Vector3(p.X, EyeHeight + bob, p.Y), CameraView.Look(yaw, pitch));
    }

    /// <summary>A view of the first room from its doorway corner, as the screenshot shows it.</summary>
    public static CameraView Showcase() =>
        new(new Vector3(3.9f, EyeHeight, 4.1f), CameraView.Look(-140f, 17f));

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
