/*
 * Feeds short text scripts of pad and key events through an InputSystem and checks what comes out
 * as named axes, named buttons and key codes. Run builds the system, loads bindings if given, and
 * plays the opening frames; tests that look at a later frame call BeginFrame themselves with the
 * next number. The last two tests cover the JSON "pad" section, first as a working remap and then
 * as entries that must be refused.
 */
using Hush.Engine.Input;

namespace Hush.Tests.Input;

/// <summary>A scripted gamepad through the input layer: sticks, dead zone, named buttons and buttons that hold keys.</summary>
public class GamepadTests
{
    /// <summary>
    /// Plays frames 1 to frames inclusive at 60 per second. A caller that goes on must continue
    /// with frames + 1, since script lines are keyed by frame number.
    /// </summary>
    private static InputSystem Run(string script, int frames, InputBindings? bindings = null)
    {
        var input = new InputSystem { Source = InputScript.Parse(script, 1f / 60f) };
        if (bindings is not null) input.LoadBindings(bindings);
        for (long f = 1; f <= frames; f++) input.BeginFrame(f);
        return input;
    }

    /// <summary>
    /// The values fit a linear rescale past a dead zone of 0.18: (0.59 - 0.18) / (1 - 0.18) = 0.5.
    /// The look axes then multiply by 1.6, so -0.59 gives -0.5 * 1.6 = -0.8.
    /// </summary>
    [Theory]
    [InlineData("leftx", 0.59f, "Horizontal", 0.5f)]
    [InlineData("lefty", -1f, "Vertical", -1f)]
    [InlineData("lefty", 0.1f, "Vertical", 0f)] // inside the dead zone
    [InlineData("rightx", 1f, "Mouse X", 1.6f)]
    [InlineData("righty", -0.59f, "Mouse Y", -0.8f)]
    public void SticksDriveTheWalkAndLookAxesPastTheDeadZone(string axis, float tilt, string name, float expected)
    {
        var input = Run($"1 pad {axis} {tilt}", 1);
        Assert.Equal(expected, input.GetAxis(name, out bool isMouseDelta), 3);
        Assert.False(isMouseDelta); // a stick is a rate, scaled by the frame time
    }

    [Fact]
    public void AKeyHeldBeatsALighterStickAndInvertLookTurnsOnlyTheVerticalLookOver()
    {
        var input = Run("1 pad leftx -0.4\n1 key d\n1 pad righty 1\n1 pad rightx 1", 1);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        // Changed after the frame was played and read without a new one, so the flag must take
        // effect when the axis is read.
        input.Bindings.InvertLook = true;
        Assert.Equal(-1.6f, input.GetAxis("Mouse Y"), 3);
        Assert.Equal(1.6f, input.GetAxis("Mouse X"), 3);
    }

    [Theory]
    [InlineData("south", "Jump")]
    [InlineData("east", "Crouch")]
    [InlineData("west", "Interact")]
    [InlineData("north", "Drop")]
    [InlineData("leftshoulder", "Unhide")]
    [InlineData("start", "Pause")]
    public void PadButtonsGoDownAsNamedButtons(string button, string name)
    {
        // The button is held in frames 2 and 3 only, so frame 1 proves the name reads false before
        // the press.
        var input = Run($"2-3 pad {button}", 1);
        Assert.False(input.GetButton(name));
        input.BeginFrame(2);
        Assert.True(input.GetButtonDown(name));
        input.BeginFrame(3);
        Assert.True(input.GetButton(name));
        Assert.False(input.GetButtonDown(name));
    }

    [Theory]
    [InlineData("righttrigger", KeyCode.Mouse0)] // fire
    [InlineData("lefttrigger", KeyCode.Mouse1)]  // aim
    [InlineData("rightshoulder", KeyCode.R)]     // reload
    [InlineData("leftstick", KeyCode.LeftShift)] // run
    public void PadButtonsHoldTheKeysThatFireReloadAndRunRead(string button, int key)
    {
        // A single frame of holding puts the key's down edge in frame 2 and its up edge in frame
        // 3.
        var input = Run($"2 pad {button}", 2);
        Assert.True(input.GetKeyDown(key));
        Assert.True(input.AnyKeyDown);
        input.BeginFrame(3);
        Assert.True(input.GetKeyUp(key));
    }

    [Fact]
    public void TheInputFileRemapsThePad()
    {
        // With a dead zone of 0 nothing is rescaled, so a tilt of 0.5 times the scale of -2 gives
        // exactly -1.
        var bindings = InputBindings.Parse("""
            { "pad": { "buttons": { "Jump": ["rb"] }, "keys": { "r": "x" }, "axes": { "Mouse X": ["leftx", -2] }, "deadZone": 0 } }
            """);
        var input = Run("1 pad rb\n1 pad x\n1 pad leftx 0.5", 1, bindings);
        Assert.True(input.GetButtonDown("Jump"));
        Assert.True(input.GetKey(KeyCode.R));
        Assert.False(input.GetKey(KeyCode.Mouse0)); // "keys" replaces the default list
        Assert.Equal(-1f, input.GetAxis("Mouse X"), 3);
    }

    [Theory]
    [InlineData("""{ "pad": { "buttons": { "Jump": ["z"] } } }""", "pad.buttons.Jump: unknown pad button 'z'")]
    [InlineData("""{ "pad": { "keys": { "nokey": "south" } } }""", "pad.keys.nokey: unknown key")]
    [InlineData("""{ "pad": { "axes": { "Mouse X": ["wheel", 1] } } }""", "pad.axes.Mouse X")]
    [InlineData("""{ "pad": { "axes": { "Mouse X": ["rightx", 1e9] } } }""", "scale")]
    [InlineData("""{ "pad": { "deadZone": 1 } }""", "pad.deadZone")]
    public void ABadPadEntryIsNamed(string json, string problem)
    {
        // Parse itself must throw, and the message must contain the given text, which in most rows
        // is the path of the faulty entry.
        var ex = Assert.Throws<FormatException>(() => InputBindings.Parse(json));
        Assert.Contains(problem, ex.Message);
    }
}
