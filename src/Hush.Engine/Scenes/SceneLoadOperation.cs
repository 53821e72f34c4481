namespace Hush.Engine.Scenes;

/// <summary>
/// A scene loading in the background while the current one keeps running. Over the next frames its file is read and
/// parsed on a worker thread, its data are checked, the scene is built in slices and its navigation mesh is baked on a
/// worker thread, with <see cref="Progress"/> rising from 0 to 0.9 as that work is done. Then, if
/// <see cref="AllowSceneActivation"/> is set, the scene switches in at the start of a frame (progress 1, done); the
/// switch frame runs only the new scene's creation and start steps.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>0 when asked, rising to 0.9 with the work done while the scene loads, 1 once it is switched in.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene has been switched in, or the load failed or was replaced by a later one.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>
    /// Whether the scene switches in as soon as its data are loaded (the default). Clear it to hold the switch at
    /// progress 0.9, as a loading screen that waits for a key does; set it again to let the switch happen.
    /// </summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The level-data error that stopped the load, or null.</summary>
    public string? Error { get; internal set; }

    internal SceneLoadWork? Work;
}
