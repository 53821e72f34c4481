using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Scenes;
using Hush.Game.Interact.Doors;
using Hush.Game.Interact.Puzzles;
using Hush.Game.Interact.Triggers;
using Hush.Game.Persistence;
using Hush.Tests.Harness;
using Lock = Hush.Game.Interact.Doors.Lock;

namespace Hush.Tests.Persistence;

/// <summary>Counts the calls a designer event makes to it.</summary>
public sealed class SaveCallCounter : Component
{
    public int Count;

    public void Hit() => Count++;
}

/// <summary>
/// A small level with one registered object of each kind: a key (item 1), a door held by one plank (door 2), the plank
/// (locks 3), a board (switchable 4), a puzzle block (5) and a trigger (6), all beside the save manager.
/// </summary>
internal static class SaveLevel
{
    public static SceneBuilder Build() => new SceneBuilder("SaveLevel")
        .Object("GameControll", o => o
            .Component<SaveGameManager>()
            .Component<Hush.Game.Control.GameControll>(c => c.Set("lifeCount", 3)))
        .Object("Key", o => o.Position(1f, 0.5f, 2f).Component<ObjectSaveID>(c => c.Set("objectID", 1).Set("objectType", "item")))
        .Instance("house-door", o => o.Name("Door").Position(0f, 0f, 5f)
            .Override("Door.locksCount", 1)
            .Override("ObjectSaveID.objectID", 2))
        .Object("Plank", o => o.Position(0f, 1f, 5.1f)
            .Component<ObjectSaveID>(c => c.Set("objectID", 3).Set("objectType", "locks"))
            .Component("ClipPlayer", c => c.Set("clips", new[] { "LockDrop" }).Set("playAutomatically", false))
            .Component("Rigidbody", c => c.Set("isKinematic", true))
            .Component<Lock>(c => c.Set("door", "Door").Set("needItem", 2).Set("unlockAnim", "LockDrop")))
        .Object("Board", o => o.Component<ObjectSaveID>(c => c.Set("objectID", 4).Set("objectType", "switchable")))
        .Object("Block", o => o.Position(3f, 1f, 0f)
            .Component<PuzzleBlock>(c => c.Set("ID", 4))
            .Component<ObjectSaveID>(c => c.Set("objectID", 5).Set("objectType", "puzzle")))
        .Object("Fired", o => o.Component<SaveCallCounter>())
        .Object("Replayed", o => o.Component<SaveCallCounter>())
        .Object("Trigger", o => o
            .Component<TriggerEvents>(c => c
                .Set("interactEvent", new[] { SceneBuilder.Call("Fired", "SaveCallCounter", "Hit") })
                .Set("OnSaveEvent", new[] { SceneBuilder.Call("Replayed", "SaveCallCounter", "Hit") }))
            .Component<ObjectSaveID>(c => c.Set("objectID", 6).Set("objectType", "triggerEvent")));

    public static SaveGameManager Load(GameHarness h, int? loadGame)
    {
        if (loadGame is { } v) h.App.Settings.SetInt("LoadGame", v);
        else h.App.Settings.DeleteKey("LoadGame");
        h.Load(Build());
        var manager = h.Find<SaveGameManager>();
        h.Step();
        return manager;
    }

    public static SceneObject Get(GameHarness h, string name) => h.Scene.FindByName(name) ?? throw new InvalidOperationException($"No '{name}'.");

    /// <summary>Plays the level to a state worth saving: the key moved, the plank opened, the door opened from side B, the board gone.</summary>
    public static void Play(GameHarness h)
    {
        h.Find<Hush.Game.Control.GameControll>().lifeCount = 2;
        var key = Get(h, "Key");
        key.Position = new Vector3(0.1f, 1f / 3f, -2f);
        key.EulerAngles = new Vector3(10f, 200f, 0f);
        Get(h, "Plank").GetComponent<Lock>()!.UnlockLock();
        Get(h, "Plank").Position = new Vector3(0.2f, 0f, 5.3f);
        Get(h, "Door").GetComponent<Door>()!.InteractDoor(1);
        h.Scene.Destroy(Get(h, "Board"));
        Get(h, "Block").Position = new Vector3(2f, 1f, 0f);
        Get(h, "Block").GetComponent<PuzzleBlock>()!.ID = 7;
        Get(h, "Trigger").GetComponent<TriggerEvents>()!.activated = true; // fired before the save
        h.Step(90);
    }
}
