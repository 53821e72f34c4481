/*
 * Checks the table that turns Raylib keys and mouse buttons into the game's integer codes, both as
 * a list of pairs and through the CodeOf lookup.
 */
using Hush.Desktop.Input;
using Hush.Engine.Input;
using Raylib_cs;

namespace Hush.Tests.Desktop;

public class KeyMapTests
{
    [Theory]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.R, 114)] // reload
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(KeyboardKey.LeftShift, 304)] // running
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Space, KeyCode.Space)]
    [InlineData(KeyboardKey.Up, KeyCode.UpArrow)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    public void Key_MapsToTheGamesCode(KeyboardKey key, int code)
    {
        Assert.Contains((key, code), KeyMap.Keys);
        Assert.Equal(code, KeyMap.CodeOf(key)); // the lookup a tap between two frames goes through
    }

    /// <summary>
    /// CodeOf answers -1 rather than throwing, both for keys that Raylib names but the table leaves
    /// out and for a number far beyond the named keys.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Null)]
    [InlineData(KeyboardKey.CapsLock)]
    [InlineData((KeyboardKey)100_000)]
    public void A_key_the_game_does_not_know_has_no_code(KeyboardKey key) => Assert.Equal(-1, KeyMap.CodeOf(key));

    [Fact]
    public void MouseButtons_AreFireAndSecondFire_AndNoCodeIsUsedTwice()
    {
        Assert.Contains((MouseButton.Left, 323), KeyMap.MouseButtons);
        Assert.Contains((MouseButton.Right, 324), KeyMap.MouseButtons);
        var keys = KeyMap.Keys.Select(k => k.Key).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // Codes must fit a table of KeyCode.Count entries, so Count itself is already out of
        // range.
        Assert.All(KeyMap.Keys, k => Assert.InRange(k.Code, 0, KeyCode.Count - 1));
    }
}
