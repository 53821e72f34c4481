/*
 * Tests SaveGameManager in a running level, from the save through the file to the restore in the
 * next load. SaveLevel supplies a level with one object of each kind; its Load sets or clears the
 * LoadGame setting, builds the level and runs the first step, in which a restore takes place. A
 * test that needs a file therefore writes it before calling Load. Results are read from the
 * objects, the log, the settings and the file itself.
 */
using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.IO;
using Hush.Engine.Physics;
using Hush.Game.Interact.Doors;
using Hush.Game.Interact.Puzzles;
using Hush.Game.Interact.Triggers;
using Hush.Game.Persistence;
using Hush.Tests.Harness;
using Lock = Hush.Game.Interact.Doors.Lock;

namespace Hush.Tests.Persistence;

public sealed class SaveGameManagerTests
{
    private static string SavePath(GameHarness h) => Path.Combine(h.DataDir, "save.xml");

    [Fact]
    public void A_saved_level_comes_back_kind_by_kind_and_what_was_used_up_stays_gone()
    {
        using var h = new GameHarness();
        var manager = SaveLevel.Load(h, loadGame: 0);
        // Changes all six registered objects and the lives, so a value that merely kept its
        // designed state cannot pass for a restored one.
        SaveLevel.Play(h);
        manager.Save();
        Assert.True(h.Log.Contains(SavePath(h)));
        var saved = File.ReadAllText(SavePath(h));
        // Opening the plank took the door's lock count from 1 to 0, and opening the door from side
        // B left it in state 2.
        Assert.Contains("<instance id=\"2\" locked=\"false\" state=\"2\" locks=\"0\" />", saved, StringComparison.Ordinal);
        Assert.DoesNotContain("id=\"4\"", saved, StringComparison.Ordinal); // the board left the list when it was destroyed
        Assert.Contains("<lifes>2</lifes>", saved, StringComparison.Ordinal);
        h.Step();
        Assert.Equal("LoadScene", h.Scene.Name); // a save leaves the level for the menu
        Assert.Equal(1, h.App.Settings.GetInt("HasSaveGame"));

        // The same harness keeps its data folder, so this load finds the file just written, while
        // the level itself is built again from its design.
        SaveLevel.Load(h, loadGame: 1);
        Assert.True(h.Log.Contains("GameLoaded!"));
        Assert.Equal(2, h.Find<Hush.Game.Control.GameControll>().lifeCount);

        var key = SaveLevel.Get(h, "Key");
        Assert.Equal(new Vector3(0.1f, 1f / 3f, -2f), key.Position);
        // The position above must match exactly, but the angles are allowed to be off by less than
        // 0.001.
        Assert.True(Vector3.Distance(new Vector3(10f, 200f, 0f), key.EulerAngles) < 1e-3f);

        var door = SaveLevel.Get(h, "Door").GetComponent<Door>()!;
        Assert.Equal((false, 2, 0), (door.locked, door.state, door.locksCount));
        Assert.True(door.animationDoor!.IsPlaying("DoorOpenB")); // it swings open again from side B

        var plank = SaveLevel.Get(h, "Plank");
        Assert.True(plank.GetComponent<Lock>()!.isOpen);
        Assert.False(plank.GetComponent<Rigidbody>()!.IsKinematic); // it drops again, from where it was saved
        Assert.True(plank.GetComponent<ClipPlayer>()!.IsPlaying("LockDrop"));

        var block = SaveLevel.Get(h, "Block");
        Assert.Equal(new Vector3(2f, 1f, 0f), block.Position);
        Assert.Equal(7, block.GetComponent<PuzzleBlock>()!.ID);

        Assert.True(SaveLevel.Get(h, "Trigger").GetComponent<TriggerEvents>()!.activated);
        Assert.Equal(1, SaveLevel.Get(h, "Replayed").GetComponent<SaveCallCounter>()!.Count); // its saved event runs
        Assert.Equal(0, SaveLevel.Get(h, "Fired").GetComponent<SaveCallCounter>()!.Count); // and it does not fire again
        Assert.Null(h.Scene.FindByName("Board"));
        // Six objects register in a fresh level. The board had no record and was removed, which
        // leaves five.
        Assert.Equal(5, h.Find<SaveGameManager>().objectsToSave.Count);
    }

    /// <summary>
    /// Null removes the LoadGame setting altogether, which must act like 0. A restore needs both
    /// the setting and the file, so only the last case has one.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]
    [InlineData(0, true, false)]
    [InlineData(1, false, false)]
    [InlineData(1, true, true)]
    public void The_start_step_restores_only_when_asked_and_a_file_is_there(int? loadGame, bool withFile, bool restores)
    {
        using var h = new GameHarness();
        // Holds a record for the key alone. A restore thus both moves the key and removes the
        // other registered objects, and the two effects are checked separately.
        const string file = "<gen><instance id=\"1\" x=\"9\" y=\"9\" z=\"9\" rx=\"0\" ry=\"0\" rz=\"0\"/><lifes>2</lifes></gen>";
        if (withFile)
        {
            Directory.CreateDirectory(h.DataDir);
            File.WriteAllText(SavePath(h), file);
        }
        SaveLevel.Load(h, loadGame);

        // Comparing with a boolean checks both directions: the key must be at 9, 9, 9 after a
        // restore and must not be there otherwise.
        Assert.Equal(restores, SaveLevel.Get(h, "Key").Position == new Vector3(9f, 9f, 9f));
        Assert.Equal(restores, h.Scene.FindByName("Board") is null); // no record: removed by a restore only
        Assert.Equal(restores, h.Log.Contains("GameLoaded!"));
        Assert.False(h.Log.Contains("Save file not found!"));
        // Starting a level must leave the save as it was, whether or not it was used.
        if (withFile) Assert.Equal(file, File.ReadAllText(SavePath(h)));
    }

    [Theory]
    [InlineData("<instance id=\"one\"/>", "has no readable \"id\"")]
    [InlineData("<instance id=\"2\" locked=\"false\" state=\"1\"/>", "\"locks\" is missing")]
    public void A_damaged_record_leaves_the_whole_level_as_designed(string damage, string reason)
    {
        using var h = new GameHarness();
        Directory.CreateDirectory(h.DataDir);
        // The damage stands between a good key record and a good plank record. If records were
        // applied as they were read, the key would already have moved when the damage was met.
        File.WriteAllText(SavePath(h),
            "<gen><instance id=\"1\" x=\"9\" y=\"9\" z=\"9\" rx=\"0\" ry=\"0\" rz=\"0\"/>" + damage +
            "<instance id=\"3\" x=\"0\" y=\"0\" z=\"0\" rx=\"0\" ry=\"0\" rz=\"0\" lockState=\"true\"/><lifes>1</lifes></gen>");
        SaveLevel.Load(h, loadGame: 1);

        Assert.Equal(new Vector3(1f, 0.5f, 2f), SaveLevel.Get(h, "Key").Position); // before the damage: not applied either
        Assert.NotNull(h.Scene.FindByName("Board"));
        Assert.False(SaveLevel.Get(h, "Plank").GetComponent<Lock>()!.isOpen);
        // The design gives the door one lock, and the damaged second case must not alter that.
        Assert.Equal(1, SaveLevel.Get(h, "Door").GetComponent<Door>()!.locksCount);
        var refusal = Assert.Single(h.Log.Lines, l => l.Message.Contains("cannot be restored", StringComparison.Ordinal));
        Assert.Contains(reason, refusal.Message, StringComparison.Ordinal);
        Assert.False(h.Log.Contains("GameLoaded!"));
    }

    /// <summary>
    /// The write passes through these stages in turn, and a failure at either must leave the old
    /// file whole.
    /// </summary>
    [Theory]
    [InlineData(AtomicWriteStage.Written)]
    [InlineData(AtomicWriteStage.Flushed)]
    public void An_interrupted_save_keeps_the_old_file_and_the_player_in_the_level(AtomicWriteStage stage)
    {
        using var h = new GameHarness();
        Directory.CreateDirectory(h.DataDir);
        const string old = "<gen><lifes>3</lifes></gen>";
        File.WriteAllText(SavePath(h), old);
        var manager = SaveLevel.Load(h, loadGame: 0);
        // Set after the load and before the save. The manager calls it with each stage, and the
        // exception stands in for a disk that fails at that point.
        manager.WriteFault = s =>
        {
            if (s == stage) throw new IOException("disk full");
        };
        var scene = h.Scene;

        manager.Save();
        // A successful save moves to the menu scene within one step, so three steps would show a
        // change of scene that should not happen.
        h.Step(3);

        Assert.Equal(old, File.ReadAllText(SavePath(h)));
        // The new content goes to a temporary file first, and a failed save must not leave that
        // behind.
        Assert.False(File.Exists(AtomicFile.TemporaryPath(SavePath(h))));
        Assert.True(h.Log.Contains("could not be saved"));
        Assert.DoesNotContain(h.Log.Lines, l => l.Message == SavePath(h)); // the path is logged only after a save
        Assert.Same(scene, h.Scene);
        // The menu setting must not claim a save that was never completed.
        Assert.False(h.App.Settings.HasKey("HasSaveGame"));
    }

    [Fact]
    public void A_parsed_root_restores_as_the_file_does_and_its_records_are_found_by_id()
    {
        using var h = new GameHarness();
        var manager = SaveLevel.Load(h, loadGame: 0);
        var root = System.Xml.Linq.XElement.Parse(
            "<gen><instance id=\"4\"/><instance id=\"1\" x=\"9\" y=\"9\" z=\"9\" rx=\"0\" ry=\"0\" rz=\"0\"/><instance id=\"1\"/><lifes>2</lifes></gen>");
        // The first argument is a position in the registration list, not an id: 0 is the key,
        // whose id is 1. Its first record is the root's second element, and the empty duplicate
        // after it is passed over.
        Assert.Same(root.Elements().ElementAt(1), manager.CheckObjectID(0, root));
        Assert.Null(manager.CheckObjectID(1, root)); // the door has no record

        // No file is written in this test, so what is restored can come only from the root passed
        // in.
        manager.LoadSceneData(root);
        h.Step();
        Assert.Equal(new Vector3(9f, 9f, 9f), SaveLevel.Get(h, "Key").Position);
        // The door has no record and is gone after the step, while the board stays because the
        // root holds a bare record for id 4.
        Assert.Null(h.Scene.FindByName("Door"));
        Assert.NotNull(h.Scene.FindByName("Board"));
        Assert.Contains(h.Log.Lines, l => l.Message == "2"); // the restored lives
    }

    [Fact]
    public void An_object_destroyed_in_the_frame_of_the_save_is_not_saved()
    {
        using var h = new GameHarness();
        var manager = SaveLevel.Load(h, loadGame: 0);
        // No step runs between this and the save, so the writer must leave the key out in the very
        // frame in which it was destroyed.
        h.Scene.Destroy(SaveLevel.Get(h, "Key"));
        manager.Save();
        Assert.DoesNotContain("id=\"1\"", File.ReadAllText(SavePath(h)), StringComparison.Ordinal);
    }
}
