using Hush.Engine.Core;
using Hush.Game.Control;

namespace Hush.Desktop.Autoplay;

/// <summary>
/// Starts every scene's game with the runner's --lives instead of the level's, so that a long run with the hunters on
/// goes on through its catches instead of ending at the game-over panel.
/// </summary>
internal static class LivesSetting
{
    public static void Install(Application app, int lives)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.SceneActivated += scene =>
        {
            foreach (var obj in scene.Objects)
                if (obj.GetComponent<GameControll>() is { } control) control.lifeCount = lives;
        };
    }
}
