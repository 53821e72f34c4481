/*
 * Turns raw Raylib mouse and keyboard state into a camera pose, with no engine scene involved. The
 * caller passes a start pose, calls Update with each frame's seconds and reads View, which is
 * rebuilt from the stored position and angles. The hidden cursor doubles as the mouse-look switch,
 * while the walking keys work either way.
 */
using System.Numerics;
using Hush.Desktop.Rendering;
using Raylib_cs;

namespace Hush.Desktop.Demo;

/// <summary>Free walking through the demo house before a scene drives the camera: WASD, mouse look on click, Esc frees the cursor.</summary>
internal sealed class DemoWalker
{
    private Vector3 position;
    private float yaw, pitch;

    public DemoWalker(in CameraView start)
    {
        position = start.Position;
        var f = start.Forward;
        yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        pitch = -MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * 180f / MathF.PI;
    }

    public CameraView View => new(position, CameraView.Look(yaw, pitch));

    public void Update(float dt)
    {
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !Raylib.IsCursorHidden())
            Raylib.DisableCursor();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) && Raylib.IsCursorHidden())
            Raylib.EnableCursor();
        if (Raylib.IsCursorHidden())
        {
            var delta = Raylib.GetMouseDelta();
            yaw += delta.X * 0.12f;
            // Added, because mouse Y grows down the screen and positive pitch looks down; 100
            // pixels turn 12 degrees.
            pitch = Math.Clamp(pitch + delta.Y * 0.12f, -85f, 85f);
        }
        var view = View;
        var flatForward = Vector3.Normalize(new Vector3(view.Forward.X, 0f, view.Forward.Z));
        var flatRight = Vector3.Normalize(new Vector3(view.Right.X, 0f, view.Right.Z));
        var move = Vector3.Zero;
        if (Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up))
            move += flatForward;
        if (Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down))
            move -= flatForward;
        if (Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right))
            move += flatRight;
        if (Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left))
            move -= flatRight;
        // Opposite keys cancel to zero, which must be skipped because normalizing it gives NaN.
        // Otherwise diagonals keep the straight-line speed.
        if (move != Vector3.Zero)
            position += Vector3.Normalize(move) * (Raylib.IsKeyDown(KeyboardKey.LeftShift) ? 3.5f : 1.8f) * dt;
    }
}
