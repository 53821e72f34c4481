using Hush.Engine.Core;
using Hush.Game.Enemy;

namespace Hush.Desktop.Autoplay;

/// <summary>
/// Keeps the hunters out of a run (the runner's --no-hunters): every scene's hunters are put away when it becomes
/// active and again at the start of each frame, since a respawn brings them back.
/// </summary>
internal sealed class HunterSwitch
{
    private readonly List<Enemy> _hunters = [];

    private HunterSwitch(Application app)
    {
        app.SceneActivated += scene =>
        {
            _hunters.Clear();
            foreach (var obj in scene.Objects)
                if (obj.GetComponent<Enemy>() is { } hunter) _hunters.Add(hunter);
            PutAway();
        };
        app.FrameStarting += PutAway;
    }

    /// <summary>Switches the hunters off for the rest of the application's life.</summary>
    public static void Install(Application app) => _ = new HunterSwitch(app ?? throw new ArgumentNullException(nameof(app)));

    private void PutAway()
    {
        for (int i = 0; i < _hunters.Count; i++)
        {
            var hunter = _hunters[i];
            if (!Component.Exists(hunter)) continue;
            // Disabled, a hunter brought back for a frame by a respawn neither looks nor catches.
            hunter.Enabled = false;
            if (hunter.Object.ActiveSelf) hunter.Object.SetActive(false);
        }
    }
}
