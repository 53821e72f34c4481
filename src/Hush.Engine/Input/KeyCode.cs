/*
 * Gives keys and mouse buttons one integer code space, which the input layer uses to index its key
 * arrays of Count entries. Parse turns binding text into a code and Label turns a code into text
 * for a player. The two are not inverses: Label gives "Mouse 1" for Mouse0, while Parse reads
 * "mouse1" as Mouse1 and rejects "Left shift" because of its space. Both rely on the numeric
 * layout of the constants, so a changed value affects them as well as stored numeric bindings.
 */
namespace Hush.Engine.Input;

/// <summary>
/// Key codes as the game's level data and logic name them (letters are their lower-case character codes,
/// digits their characters, 304 left shift, 323 and 324 the left and right mouse buttons).
/// </summary>
public static class KeyCode
{
    /// <summary>Largest key code the input layer tracks, exclusive.</summary>
    public const int Count = 512;

#pragma warning disable CS1591 // the names say it all
    public const int Backspace = 8, Tab = 9, Return = 13, Escape = 27, Space = 32;
    /// <summary>
    /// Digits must keep their character codes, because Parse returns the typed character itself and
    /// Label casts the code back to one.
    /// </summary>
    public const int Alpha0 = 48, Alpha1 = 49, Alpha2 = 50, Alpha3 = 51, Alpha4 = 52, Alpha5 = 53, Alpha6 = 54, Alpha7 = 55, Alpha8 = 56, Alpha9 = 57;
    /// <summary>
    /// Letters must stay contiguous at their lower-case codes: Label subtracts 32 to show the
    /// capital, so 119 becomes 87, "W".
    /// </summary>
    public const int A = 97, B = 98, C = 99, D = 100, E = 101, F = 102, G = 103, H = 104, I = 105, J = 106, K = 107, L = 108, M = 109;
    public const int N = 110, O = 111, P = 112, Q = 113, R = 114, S = 115, T = 116, U = 117, V = 118, W = 119, X = 120, Y = 121, Z = 122;
    public const int Delete = 127;
    public const int UpArrow = 273, DownArrow = 274, RightArrow = 275, LeftArrow = 276;
    /// <summary>
    /// The run must stay unbroken, since Label counts from F1: 292 - 282 + 1 gives "F11".
    /// </summary>
    public const int F1 = 282, F2 = 283, F3 = 284, F4 = 285, F5 = 286, F6 = 287, F7 = 288, F8 = 289, F9 = 290, F10 = 291, F11 = 292, F12 = 293;
    public const int RightShift = 303, LeftShift = 304, RightControl = 305, LeftControl = 306, RightAlt = 307, LeftAlt = 308;
    public const int Mouse0 = 323, Mouse1 = 324, Mouse2 = 325;
#pragma warning restore CS1591

    /// <summary>The key code for a name such as "space", "leftshift", "e", "7", "mouse0", "escape", "up"; -1 if unknown.</summary>
    public static int Parse(string name)
    {
        // Case and outer spaces are ignored, so " W " reads as "w"; a null name throws here.
        var n = name.Trim().ToLowerInvariant();
        // This must come before the number test: "7" means the digit key, code 55, and not code 7.
        if (n.Length == 1 && (char.IsAsciiLetterLower(n[0]) || char.IsAsciiDigit(n[0]))) return n[0];
        // Longer numbers are taken as raw codes, so "304" is the left shift. One out of range,
        // such as "512", falls through to the switch and ends as -1.
        if (int.TryParse(n, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int code) && code is >= 0 and < Count) return code;
        // A modifier named without a side means the left one.
        return n switch
        {
            "space" => Space,
            "escape" or "esc" => Escape,
            "return" or "enter" => Return,
            "tab" => Tab,
            "backspace" => Backspace,
            "delete" => Delete,
            "up" or "uparrow" => UpArrow,
            "down" or "downarrow" => DownArrow,
            "left" or "leftarrow" => LeftArrow,
            "right" or "rightarrow" => RightArrow,
            "leftshift" or "shift" => LeftShift,
            "rightshift" => RightShift,
            "leftcontrol" or "ctrl" => LeftControl,
            "rightcontrol" => RightControl,
            "leftalt" or "alt" => LeftAlt,
            "rightalt" => RightAlt,
            "mouse0" => Mouse0,
            "mouse1" => Mouse1,
            "mouse2" => Mouse2,
            "f1" => F1,
            "f2" => F2,
            "f3" => F3,
            "f4" => F4,
            "f5" => F5,
            "f6" => F6,
            "f7" => F7,
            "f8" => F8,
            "f9" => F9,
            "f10" => F10,
            "f11" => F11,
            "f12" => F12,
            _ => -1,
        };
    }

    /// <summary>A short name to show a player for a key code: "W", "Space", "Left shift", "Mouse 1", "F11".</summary>
    public static string Label(int code) => code switch
    {
        >= A and <= Z => ((char)(code - 32)).ToString(),
        >= Alpha0 and <= Alpha9 => ((char)code).ToString(),
        >= F1 and <= F12 => "F" + (code - F1 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Space => "Space",
        Escape => "Esc",
        Return => "Enter",
        Tab => "Tab",
        Backspace => "Backspace",
        Delete => "Delete",
        UpArrow => "Up",
        DownArrow => "Down",
        LeftArrow => "Left",
        RightArrow => "Right",
        LeftShift => "Left shift",
        RightShift => "Right shift",
        LeftControl => "Left ctrl",
        RightControl => "Right ctrl",
        LeftAlt => "Left alt",
        RightAlt => "Right alt",
        Mouse0 => "Mouse 1",
        Mouse1 => "Mouse 2",
        Mouse2 => "Mouse 3",
        < 0 => "-",
        _ => "Key " + code.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
