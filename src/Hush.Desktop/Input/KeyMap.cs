using Hush.Engine.Input;
using Raylib_cs;

namespace Hush.Desktop.Input;

/// <summary>raylib's keys and mouse buttons and the game's key codes for them.</summary>
internal static class KeyMap
{
    /// <summary>Every keyboard key the game knows, with its code.</summary>
    public static readonly (KeyboardKey Key, int Code)[] Keys = Build();

    /// <summary>Mouse buttons 0, 1 and 2: left, right, middle.</summary>
    public static readonly (MouseButton Button, int Code)[] MouseButtons =
    [
        (MouseButton.Left, KeyCode.Mouse0),
        (MouseButton.Right, KeyCode.Mouse1),
        (MouseButton.Middle, KeyCode.Mouse2),
    ];

    // raylib's key number to the game's code, -1 for keys the game does not know.
    private static readonly int[] CodeByKey = BuildLookup();

    /// <summary>The game's code for a raylib key, or -1 when the game does not know the key.</summary>
    public static int CodeOf(KeyboardKey key) => (uint)key < (uint)CodeByKey.Length ? CodeByKey[(int)key] : -1;

    private static int[] BuildLookup()
    {
        int size = 0;
        foreach (var (key, _) in Keys)
            size = Math.Max(size, (int)key + 1);
        var codes = new int[size];
        Array.Fill(codes, -1);
        foreach (var (key, code) in Keys)
            codes[(int)key] = code;
        return codes;
    }

    /// <summary>
    /// Runs from the initialiser of Keys. The three loops rely on both sides numbering their keys
    /// in unbroken runs.
    /// </summary>
    private static (KeyboardKey, int)[] Build()
    {
        var keys = new List<(KeyboardKey, int)>();
        // Letters are their lower-case character codes, digits their characters.
        for (int i = 0; i < 26; i++)
            keys.Add(((KeyboardKey)((int)KeyboardKey.A + i), 'a' + i));
        // For example, i = 7 pairs KeyboardKey.Seven with '7'; keypad digits get no entry.
        for (int i = 0; i < 10; i++)
            keys.Add(((KeyboardKey)((int)KeyboardKey.Zero + i), '0' + i));
        // The last step, i = 11, pairs F12 with KeyCode.F1 + 11.
        for (int i = 0; i < 12; i++)
            keys.Add(((KeyboardKey)((int)KeyboardKey.F1 + i), KeyCode.F1 + i));
        // These are paired by name, as no shared run of values links them; both Enter keys give
        // Return.
        keys.AddRange(
        [
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            (KeyboardKey.RightAlt, KeyCode.RightAlt),
        ]);
        // 26 letters, 10 digits, 12 function keys and 17 named keys make 65 entries.
        return [.. keys];
    }
}
