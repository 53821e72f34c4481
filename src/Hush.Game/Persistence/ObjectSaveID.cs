using Hush.Engine.Core;

namespace Hush.Game.Persistence;

/// <summary>The kinds of saved objects; the kind decides what is saved and restored.</summary>
public enum ObjectType
{
    item = 0,
    door = 1,
    switchable = 2,
    puzzle = 3,
    locks = 4,
    triggerEvent = 5,
}

/// <summary>
/// Marks an object whose state survives a save: a number unique in the level and a kind. It joins the level's save
/// manager when created and leaves it when destroyed.
/// </summary>
public sealed class ObjectSaveID : Component
{
    public int objectID;
    public ObjectType objectType = ObjectType.door;
    private SaveGameManager? saveManager;

    protected override void OnCreate()
    {
        saveManager = Scene.FindObjectOfType<SaveGameManager>();
        if (saveManager is null)
        {
            App.Log.Warning($"'{Object.Path}' ObjectSaveID: the level has no SaveGameManager; this object is neither saved nor restored.");
            return;
        }
        saveManager.objectsToSave.Add(this);
    }

    protected override void OnDestroyed() => saveManager?.objectsToSave.Remove(this);
}
