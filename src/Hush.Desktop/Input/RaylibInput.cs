using Hush.Engine.Input;
using Raylib_cs;

namespace Hush.Desktop.Input;

/// <summary>
/// Fills the input layer from raylib each frame: keys and mouse buttons by the game's key codes, mouse
/// motion while the cursor is locked (relative look), and the first gamepad: left stick to "Horizontal" and
/// "Vertical", right stick to "Mouse X" and "Mouse Y", A to "Jump", X to "Interact", B to "Crouch", Y to
/// "Drop", start to "Pause", the triggers to the mouse buttons' codes (fire, second fire).
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private const float StickDeadZone = 0.18f;

    /// <summary>Look speed of a fully tilted right stick, in the mouse axes' units per frame.</summary>
    public float StickLookSpeed { get; set; } = 1.6f;

    /// <summary>Whether the cursor is locked now, as the window last applied it.</summary>
    public bool CursorLocked { get; private set; }

    // Locking the cursor warps it to the window's centre; the motion of that warp is not the player's.
    private int _framesToIgnoreMotion;

    public void Poll(InputSnapshot snapshot, long frame)
    {
        foreach (var (key, code) in KeyMap.Keys)
            snapshot.SetKey(code, Raylib.IsKeyDown(key));
        foreach (var (button, code) in KeyMap.MouseButtons)
            snapshot.SetKey(code, Raylib.IsMouseButtonDown(button));

        if (CursorLocked && _framesToIgnoreMotion > 0)
        {
            _framesToIgnoreMotion--;
        }
        else if (CursorLocked)
        {
            var delta = Raylib.GetMouseDelta();
            snapshot.MouseDeltaX = delta.X;
            // The game's mouse y grows upward; the window's grows downward.
            snapshot.MouseDeltaY = -delta.Y;
        }
        PollGamepad(snapshot);
    }

    /// <summary>Applies the input layer's cursor mode to the window; call once a frame after the game's steps.</summary>
    public void ApplyCursor(InputSystem input)
    {
        if (input.CursorLocked != CursorLocked)
        {
            if (input.CursorLocked)
            {
                Raylib.DisableCursor();
                _framesToIgnoreMotion = 2;
            }
            else
                Raylib.EnableCursor();
            CursorLocked = input.CursorLocked;
        }
        if (CursorLocked)
            return;
        bool hidden = Raylib.IsCursorHidden();
        if (input.CursorVisible && hidden)
            Raylib.ShowCursor();
        else if (!input.CursorVisible && !hidden)
            Raylib.HideCursor();
    }

    private void PollGamepad(InputSnapshot snapshot)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad))
        {
            snapshot.SetAxis("Horizontal", 0f);
            snapshot.SetAxis("Vertical", 0f);
            snapshot.SetAxis("Mouse X", 0f);
            snapshot.SetAxis("Mouse Y", 0f);
            ReleaseButtons(snapshot);
            return;
        }
        snapshot.SetAxis("Horizontal", Stick(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX)));
        // Stick y grows downward like the window's.
        snapshot.SetAxis("Vertical", -Stick(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
        snapshot.SetAxis("Mouse X", Stick(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX)) * StickLookSpeed);
        snapshot.SetAxis("Mouse Y", -Stick(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY)) * StickLookSpeed);
        snapshot.SetButton("Jump", Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown));
        snapshot.SetButton("Interact", Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceLeft));
        snapshot.SetButton("Crouch", Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight));
        snapshot.SetButton("Drop", Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceUp));
        snapshot.SetButton("Pause", Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight));
        // Triggers fire like the mouse buttons; held with either device counts.
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger2))
            snapshot.SetKey(KeyCode.Mouse0, true);
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger2))
            snapshot.SetKey(KeyCode.Mouse1, true);
    }

    private static void ReleaseButtons(InputSnapshot snapshot)
    {
        snapshot.SetButton("Jump", false);
        snapshot.SetButton("Interact", false);
        snapshot.SetButton("Crouch", false);
        snapshot.SetButton("Drop", false);
        snapshot.SetButton("Pause", false);
    }

    private static float Stick(float value)
    {
        float magnitude = MathF.Abs(value);
        if (magnitude < StickDeadZone)
            return 0f;
        // Rescale past the dead zone so small tilts still start from zero.
        return MathF.Sign(value) * (magnitude - StickDeadZone) / (1f - StickDeadZone);
    }
}
