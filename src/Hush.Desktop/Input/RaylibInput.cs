using Hush.Engine.Input;
using Raylib_cs;

namespace Hush.Desktop.Input;

/// <summary>
/// Fills the input layer from raylib each frame: keys and mouse buttons by the game's key codes, mouse
/// motion while the cursor is locked (relative look), and the first gamepad's sticks and buttons, which the
/// input layer's bindings turn into named input.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    /// <summary>Whether the cursor is locked now, as the window last applied it.</summary>
    public bool CursorLocked { get; private set; }

    // Locking the cursor warps it to the window's centre; the motion of that warp is not the player's.
    private int _framesToIgnoreMotion;

    public void Poll(InputSnapshot snapshot, long frame)
    {
        // Each frame starts from nothing, as a script's or a replay's does: axes and buttons an overlay (the
        // autoplayer) set last frame must not hold on into this one, or a walk's last push carries on through the
        // goals after it and the window plays differently from the headless runner.
        snapshot.Clear();
        foreach (var (key, code) in KeyMap.Keys)
            snapshot.SetKey(code, Raylib.IsKeyDown(key));
        // A tap that went down and up again since the last frame has left raylib's key state but not its queue of
        // presses: it counts as down in this frame, so the game still sees the press (a quick tap at a low frame rate).
        for (int pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            int tapped = KeyMap.CodeOf((KeyboardKey)pressed);
            if (tapped >= 0)
                snapshot.SetKey(tapped, true);
        }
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

    // Raw pad state only; which button does what is the input layer's bindings.
    private static void PollGamepad(InputSnapshot snapshot)
    {
        const int pad = 0;
        snapshot.ClearPad();
        if (!Raylib.IsGamepadAvailable(pad))
            return;
        snapshot.SetPadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
        // Stick y grows downward like the window's; the input layer's grows upward.
        snapshot.SetPadAxis(PadAxis.LeftY, -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        snapshot.SetPadAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
        snapshot.SetPadAxis(PadAxis.RightY, -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        foreach (var (button, padButton) in PadButtons)
            snapshot.SetPadButton(padButton, Raylib.IsGamepadButtonDown(pad, button));
    }

    private static readonly (GamepadButton, PadButton)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.South),
        (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West),
        (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger),
        (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftThumb, PadButton.LeftStick),
        (GamepadButton.RightThumb, PadButton.RightStick),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp),
        (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    ];
}
