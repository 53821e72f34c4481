namespace Hush.Engine.Core;

/// <summary>
/// Told when an object's world pose changes (its own or an ancestor's), so a system keeps a list of what moved
/// instead of asking every object each step. Called inside the change: note the object, do not move anything.
/// </summary>
internal interface IPoseWatcher
{
    void OnPoseChanged(SceneObject obj);
}
