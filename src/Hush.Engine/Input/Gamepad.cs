namespace Hush.Engine.Input;

/// <summary>Gamepad buttons by position, whatever the pad's own letters (south is A on one pad, a cross on another).</summary>
public enum PadButton
{
    /// <summary>The lower face button.</summary>
    South,
    /// <summary>The right face button.</summary>
    East,
    /// <summary>The left face button.</summary>
    West,
    /// <summary>The upper face button.</summary>
    North,
    /// <summary>The left shoulder button.</summary>
    LeftShoulder,
    /// <summary>The right shoulder button.</summary>
    RightShoulder,
    /// <summary>The left trigger, pressed.</summary>
    LeftTrigger,
    /// <summary>The right trigger, pressed.</summary>
    RightTrigger,
    /// <summary>The small left middle button (back, select).</summary>
    Back,
    /// <summary>The small right middle button (start, options).</summary>
    Start,
    /// <summary>The left stick pressed in.</summary>
    LeftStick,
    /// <summary>The right stick pressed in.</summary>
    RightStick,
    /// <summary>The direction pad, up.</summary>
    DpadUp,
    /// <summary>The direction pad, down.</summary>
    DpadDown,
    /// <summary>The direction pad, left.</summary>
    DpadLeft,
    /// <summary>The direction pad, right.</summary>
    DpadRight,
}

/// <summary>Gamepad stick axes, each -1 to 1, x right and y up.</summary>
public enum PadAxis
{
    /// <summary>Left stick, right positive.</summary>
    LeftX,
    /// <summary>Left stick, up positive.</summary>
    LeftY,
    /// <summary>Right stick, right positive.</summary>
    RightX,
    /// <summary>Right stick, up positive.</summary>
    RightY,
}

/// <summary>Names and counts of the gamepad's buttons and axes, as input files and scripts write them.</summary>
public static class Gamepad
{
    /// <summary>How many buttons a pad has.</summary>
    public const int ButtonCount = (int)PadButton.DpadRight + 1;

    /// <summary>How many axes a pad has.</summary>
    public const int AxisCount = (int)PadAxis.RightY + 1;

    /// <summary>A button by name ("south" or "a", "start", "righttrigger" or "rt", ...); false if unknown.</summary>
    public static bool TryParseButton(string name, out PadButton button)
    {
        PadButton? found = name.Trim().ToLowerInvariant() switch
        {
            "south" or "a" or "cross" => PadButton.South,
            "east" or "b" or "circle" => PadButton.East,
            "west" or "x" or "square" => PadButton.West,
            "north" or "y" or "triangle" => PadButton.North,
            "leftshoulder" or "lb" or "l1" => PadButton.LeftShoulder,
            "rightshoulder" or "rb" or "r1" => PadButton.RightShoulder,
            "lefttrigger" or "lt" or "l2" => PadButton.LeftTrigger,
            "righttrigger" or "rt" or "r2" => PadButton.RightTrigger,
            "back" or "select" => PadButton.Back,
            "start" or "options" => PadButton.Start,
            "leftstick" or "ls" or "l3" => PadButton.LeftStick,
            "rightstick" or "rs" or "r3" => PadButton.RightStick,
            "dpadup" or "up" => PadButton.DpadUp,
            "dpaddown" or "down" => PadButton.DpadDown,
            "dpadleft" or "left" => PadButton.DpadLeft,
            "dpadright" or "right" => PadButton.DpadRight,
            _ => null,
        };
        button = found.GetValueOrDefault();
        return found.HasValue;
    }

    /// <summary>An axis by name ("leftx", "lefty", "rightx", "righty"); false if unknown.</summary>
    public static bool TryParseAxis(string name, out PadAxis axis)
    {
        PadAxis? found = name.Trim().ToLowerInvariant() switch
        {
            "leftx" => PadAxis.LeftX,
            "lefty" => PadAxis.LeftY,
            "rightx" => PadAxis.RightX,
            "righty" => PadAxis.RightY,
            _ => null,
        };
        axis = found.GetValueOrDefault();
        return found.HasValue;
    }

    /// <summary>The name shown to players for a button.</summary>
    public static string Label(PadButton button) => button switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.Back => "Back",
        PadButton.Start => "Start",
        PadButton.LeftStick => "L-stick",
        PadButton.RightStick => "R-stick",
        PadButton.DpadUp => "D-up",
        PadButton.DpadDown => "D-down",
        PadButton.DpadLeft => "D-left",
        _ => "D-right",
    };
}
