using Hush.Engine.Core;
using Hush.Engine.UI;

namespace Hush.Game.Menus;

/// <summary>
/// The loading scene: loads the scene named under "SceneName" (or, on the app's first scene, the main menu) in the
/// background and fills the bar with the load's progress until the new scene takes over.
/// </summary>
/// <remarks>
/// The name comes from the settings store, which is outside input: a name the build list does not know, or a scene
/// whose data are bad, is logged and the loader goes to the main menu instead of waiting forever.
/// </remarks>
public sealed class SceneLoader : Component
{
    /// <summary>Where a failed load goes instead.</summary>
    public const string MainMenuScene = "MainMenu";

    public bool isStartScene;
    private string sceneName = "";
    public string mainMenuSceneName = "";
    public Image? loadingBar;

    /// <summary>The scene this loader loads.</summary>
    public string SceneName => sceneName;

    protected override void OnCreate() =>
        sceneName = isStartScene ? mainMenuSceneName : App.Settings.GetString("SceneName", "");

    protected override void OnStart() => StartRoutine(SceneLoad());

    /// <summary>Loads the scene in the background; single-frame waits, so the bar moves even while game time stands still.</summary>
    public IEnumerator<Wait> SceneLoad()
    {
        var load = App.Scenes.LoadSceneAsync(sceneName);
        while (true)
        {
            if (load is null || load.Error is not null)
            {
                // Another load took over (a scene already switching in): that one decides where the app goes.
                if (App.Scenes.IsSwitchPending) yield break;
                string fallback = isStartScene ? mainMenuSceneName : MainMenuScene;
                if (sceneName == fallback)
                {
                    App.Log.Error($"The loading scene cannot load '{sceneName}' and has nowhere else to go.");
                    yield break;
                }
                App.Log.Warning($"The loading scene cannot load '{sceneName}'; going to '{fallback}' instead.");
                sceneName = fallback;
                load = App.Scenes.LoadSceneAsync(sceneName);
                continue;
            }
            if (load.IsDone) yield break;
            if (loadingBar is not null) loadingBar.FillAmount = Math.Clamp(load.Progress / 0.9f, 0f, 1f);
            yield return Wait.NextFrame;
        }
    }
}
