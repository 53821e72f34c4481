namespace Hush.Game.Control;

/// <summary>Anchor type for finding the game's component assembly.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
