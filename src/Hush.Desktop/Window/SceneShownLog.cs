using Hush.Engine.Core;
using Hush.Game.Menus;

namespace Hush.Desktop.Window;

/// <summary>
/// Tells the log when a scene first shows, so start-up and level loads can be timed from it: the main menu's first
/// frame after the program started, and for a scene reached through a loading screen, the time from the loading
/// screen's first frame to the loaded scene's.
/// </summary>
/// <param name="log">Where the lines go.</param>
/// <param name="sinceStart">Milliseconds since the program started.</param>
internal sealed class SceneShownLog(Log log, Func<double> sinceStart)
{
    private Scene? shown;
    private double loaderShownAt = -1;
    private bool menuTold;

    /// <summary>Timed from the process's start time.</summary>
    public SceneShownLog(Log log)
        : this(log, DesktopHost.StartupMilliseconds)
    {
    }

    /// <summary>Call after each drawn frame with the scene it showed.</summary>
    public void FrameDrawn(Scene? active)
    {
        if (active is null || ReferenceEquals(active, shown))
            return;
        shown = active;
        double now = sinceStart();
        if (!menuTold && active.Name == SceneLoader.MainMenuScene)
        {
            menuTold = true;
            log.Info($"Main menu shown {now:0} ms after start.");
        }
        else if (loaderShownAt >= 0)
        {
            log.Info($"Scene '{active.Name}' loaded in {now - loaderShownAt:0} ms.");
        }
        loaderShownAt = active.FindObjectOfType<SceneLoader>(includeInactive: true) is not null ? now : -1;
    }
}
