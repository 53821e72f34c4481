/*
 * Feeds damaged save files to the game and compares the outcome with SaveOracle, a separate plain
 * reading of the same text. Real saves are written first, SaveMutator damages them or makes up
 * random files, and the oracle then says whether a file should be refused and, if not, which
 * record belongs to which registered object. The first test stops at Parse and Plan, which lets it
 * run many files on several threads; the second restores a small level per file, and the third
 * starts the whole house. Oracle records are matched to objects by index, so the order of the
 * registrations matters throughout.
 */
using System.Diagnostics;
using System.Numerics;
using CsCheck;
using Hush.Engine.Core;
using Hush.Game.Control;
using Hush.Game.Interact.Doors;
using Hush.Game.Interact.Puzzles;
using Hush.Game.Interact.Triggers;
using Hush.Game.Persistence;
using Hush.Tests.Harness;
using Hush.Tests.Support;
using Xunit.Abstractions;
using Lock = Hush.Game.Interact.Doors.Lock;

namespace Hush.Tests.Persistence;

/// <summary>
/// Damaged and random save files against the reader and the restore. Whatever the file, nothing escapes, and the
/// restore is all or nothing: it applies exactly what a plain reading of the file says, or nothing at all, and the
/// level then runs. <c>HUSH_SAVE_FUZZ</c> sets how many files go through the reader (100,000 by default).
/// </summary>
public sealed class SaveFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Unset, unreadable, zero and negative values fall back, so a mistyped variable cannot turn a
    /// test into one that runs no files.
    /// </summary>
    private static int Iterations(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), out int n) && n > 0 ? n : fallback;

    // Real saves of the house: as designed, and after play has opened, moved, used up and fired things.
    private static List<string> HouseCorpus(GameHarness h, SaveGameManager manager)
    {
        var corpus = new List<string>();
        // A fixed seed keeps the corpus the same from run to run.
        var random = new Random(7);
        for (int round = 0; round < 4; round++)
        {
            foreach (var registration in manager.objectsToSave)
            {
                // Round 0 saves the level untouched. Later rounds change about one object in
                // three, and the changes add up because nothing is reset between rounds.
                if (round == 0 || random.Next(3) != 0) continue;
                var obj = registration.Object;
                // Fractions such as thirds have no short decimal form, so the saved numbers carry
                // many digits.
                obj.Position += new Vector3((float)random.NextDouble(), 0.1f, -(float)random.NextDouble() / 3f);
                obj.EulerAngles = new Vector3(0f, random.Next(360) + 1f / 3f, 0f);
                if (obj.GetComponent<Door>() is { } door) (door.state, door.locked, door.locksCount) = (random.Next(3), random.Next(2) == 0, random.Next(3));
                if (obj.GetComponent<Lock>() is { } lockPart) lockPart.isOpen = random.Next(2) == 0;
                if (obj.GetComponent<TriggerEvents>() is { } trigger) trigger.activated = true;
                if (obj.GetComponent<PuzzleBlock>() is { } block) block.ID = random.Next(9);
            }
            // Gives 3, 2, 1 and 0 lives over the four rounds, so the corpus includes a save with
            // none left.
            h.Find<GameControll>().lifeCount = 3 - round;
            Assert.True(manager.WriteSaveFile());
            // Read back at once, before the next round saves again.
            corpus.Add(File.ReadAllText(manager.SavePath));
        }
        return corpus;
    }

    private static GameHarness LoadHouse(int loadGame)
    {
        var h = new GameHarness();
        // Set before the scene is loaded, so that the level starts with it: 0 starts as designed,
        // 1 restores the save. The caller owns the returned harness and disposes it.
        h.App.Settings.SetInt("LoadGame", loadGame);
        h.LoadFile(Path.Combine(GameContent.Folder, "scenes", "House.json"));
        h.Step();
        return h;
    }

    /// <summary>
    /// Draws a corpus index, a number from 1 to 4 for Mutate, a seed and a roll from 0 to 9; a roll
    /// of 0, one in ten, gives a random file instead of a damaged save. Gen.Int bounds are
    /// inclusive, hence Count - 1. Because the seed is part of the drawn value, the same draw gives
    /// the same file again.
    /// </summary>
    private static Gen<string> Files(SaveMutator mutator, List<string> corpus) =>
        Gen.Select(Gen.Int[0, corpus.Count - 1], Gen.Int[1, 4], Gen.Int, Gen.Int[0, 9])
            .Select(t => t.Item4 == 0 ? mutator.Random(new Random(t.Item3)) : mutator.Mutate(corpus[t.Item1], t.Item2, new Random(t.Item3)));

    [Fact]
    public void The_reader_applies_what_a_plain_reading_says_or_nothing()
    {
        using var h = LoadHouse(loadGame: 0);
        var manager = h.Find<SaveGameManager>();
        // The order is kept: entry i here goes with records[i], found[i] and the oracle's
        // Records[i].
        var registrations = manager.objectsToSave.Select(r => (r.objectID, r.objectType)).ToList();
        Assert.True(registrations.Count > 5, "the house registers its doors, locks, items and triggers");
        var corpus = HouseCorpus(h, manager);
        // Several registrations may share an ID, and the mutator gets each value once.
        var mutator = new SaveMutator(registrations.Select(r => r.objectID).Distinct().ToList());

        int iterations = Iterations("HUSH_SAVE_FUZZ", 100_000);
        // Both totals must pass a tenth of the files at the end: more than 10,000 each at the
        // default 100,000.
        long accepted = 0, refused = 0;
        var clock = Stopwatch.StartNew();
        // Runs on half the processors, held between 1 and 4: 16 processors give 4 threads, and a
        // single one gives 1 rather than 0. HUSH_SAVE_FUZZ_SEED sets CsCheck's starting seed;
        // unset, the seed varies.
        Files(mutator, corpus).Sample(text =>
        {
            var expected = SaveOracle.Read(text, registrations);
            // New arrays per file, because samples run side by side and share the one manager.
            // Plan must therefore write its results here and leave the level alone.
            var records = new SaveRecord[registrations.Count];
            var found = new bool[registrations.Count];
            using var doc = SaveDocument.Parse(text, out var error);
            // Plan runs only on a document that parsed. Either step can refuse the file, and error
            // then holds the reason from the one that did.
            bool planned = doc is not null && manager.Plan(doc, records, found, out error);
            if (!planned)
            {
                Assert.True(expected.Refused, $"refused a file a plain reading accepts: {error}");
                // Interlocked because several threads count at once.
                Interlocked.Increment(ref refused);
                return;
            }
            Assert.False(expected.Refused, "accepted a file a plain reading refuses");
            Assert.Equal(expected.Lifes, doc!.Lifes);
            for (int i = 0; i < records.Length; i++)
            {
                // An object without a record in the file must be reported as not found, not filled
                // with defaults.
                Assert.Equal(expected.Records[i].HasValue, found[i]);
                if (found[i]) AssertSameFields(expected.Records[i]!.Value, records[i]);
            }
            Interlocked.Increment(ref accepted);
        }, iter: iterations, threads: Math.Clamp(Environment.ProcessorCount / 2, 1, 4), seed: Environment.GetEnvironmentVariable("HUSH_SAVE_FUZZ_SEED"));
        output.WriteLine($"{iterations} files in {clock.Elapsed.TotalSeconds:0.0} s: {accepted} restored whole, {refused} refused whole.");
        // Both ways must be walked often, or the comparison proves little.
        Assert.True(accepted > iterations / 10 && refused > iterations / 10, $"{accepted} accepted, {refused} refused");
    }

    private static void AssertSameFields(SaveRecord want, SaveRecord got)
    {
        Assert.Equal(want.Kind, got.Kind);
        // Compares the fields that the kind uses and ignores the rest of the record. A switchable
        // has no case: its kind and its presence are all there is to compare.
        switch (want.Kind)
        {
            case ObjectType.item:
                Assert.Equal((Bits(want.Position), Bits(want.Angles)), (Bits(got.Position), Bits(got.Angles)));
                break;
            case ObjectType.door:
                Assert.Equal((want.Flag, want.State, want.Locks), (got.Flag, got.State, got.Locks));
                break;
            case ObjectType.puzzle:
                Assert.Equal((Bits(want.Position), want.PuzzleId), (Bits(got.Position), got.PuzzleId));
                break;
            case ObjectType.locks:
                Assert.Equal((want.Flag, Bits(want.Position), Bits(want.Angles)), (got.Flag, Bits(got.Position), Bits(got.Angles)));
                break;
            case ObjectType.triggerEvent:
                Assert.Equal(want.Flag, got.Flag);
                break;
        }
    }

    /// <summary>
    /// Compares floats by their bits, which is stricter than ==: 0 and -0 differ, and a NaN equals
    /// itself if its bits match. The reader must give back exactly the number the oracle read.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    // ─── The whole restore, in a level ─────────────────────────────────────────

    private static readonly (int Id, ObjectType Kind)[] s_small =
        [(1, ObjectType.item), (2, ObjectType.door), (3, ObjectType.locks), (4, ObjectType.switchable), (5, ObjectType.puzzle), (6, ObjectType.triggerEvent)];

    [Fact]
    public void A_damaged_file_restores_the_whole_level_or_none_of_it_and_the_level_runs()
    {
        string saved;
        // This harness exists to produce one played save; the text outlives it.
        using (var h = new GameHarness())
        {
            var manager = SaveLevel.Load(h, loadGame: 0);
            SaveLevel.Play(h);
            Assert.True(manager.WriteSaveFile());
            saved = File.ReadAllText(manager.SavePath);
        }
        // The same IDs as in s_small, so that damage can hit records the level knows.
        var mutator = new SaveMutator([1, 2, 3, 4, 5, 6]);
        // One harness serves every mutant, which is why Sample runs on a single thread below and
        // the counters are plain integers.
        using var level = new GameHarness();
        var path = Path.Combine(level.DataDir, SaveGameManager.FileName);
        // No save has been written through this harness yet, so the folder may not exist.
        Directory.CreateDirectory(level.DataDir);
        int whole = 0, none = 0;
        Files(mutator, [saved]).Sample(mutant =>
        {
            // What a file can hold: a lone surrogate becomes U+FFFD on the way to the disk.
            var bytes = System.Text.Encoding.UTF8.GetBytes(mutant);
            var text = System.Text.Encoding.UTF8.GetString(bytes);
            File.WriteAllBytes(path, bytes);
            // Cleared before loading: the assertions search the log for messages, and lines from
            // the previous mutant would answer for this one.
            level.Log.Lines.Clear();
            SaveLevel.Load(level, loadGame: 1);
            var expected = SaveOracle.Read(text, s_small);
            if (expected.Refused) AssertAsDesigned(level);
            else AssertAsSaved(level, expected);
            // The restored state is checked before these steps, since running the level may change
            // it.
            level.Step(5);
            // The refusal message is the one error allowed; anything else logged as an error while
            // loading or running fails the file.
            Assert.DoesNotContain(level.Log.Lines, l => l.Level == LogLevel.Error && !l.Message.Contains("cannot be restored", StringComparison.Ordinal));
            if (expected.Refused) none++;
            else whole++;
        }, iter: Iterations("HUSH_SAVE_FUZZ_LEVELS", 1_000), threads: 1);
        output.WriteLine($"{whole} restored whole, {none} left as designed.");
        // If either count stayed at zero, one of the two branches above would have gone untested.
        Assert.True(whole > 0 && none > 0);
    }

    /// <summary>
    /// The numbers repeat the design of the level that SaveLevel builds and must change together
    /// with it. They are checked across several kinds of object, so that a restore which stopped
    /// halfway shows up.
    /// </summary>
    private static void AssertAsDesigned(GameHarness h)
    {
        Assert.False(h.Log.Contains("GameLoaded!"));
        Assert.True(h.Log.Contains("cannot be restored"));
        Assert.Equal(3, h.Find<GameControll>().lifeCount);
        Assert.Equal(new Vector3(1f, 0.5f, 2f), SaveLevel.Get(h, "Key").Position);
        var door = SaveLevel.Get(h, "Door").GetComponent<Door>()!;
        Assert.Equal((0, 1), (door.state, door.locksCount));
        Assert.False(SaveLevel.Get(h, "Plank").GetComponent<Lock>()!.isOpen);
        // An object without a record is removed by a restore, so a missing Board would mean that
        // part of the file had been applied.
        Assert.NotNull(h.Scene.FindByName("Board"));
        Assert.Equal(4, SaveLevel.Get(h, "Block").GetComponent<PuzzleBlock>()!.ID);
        Assert.False(SaveLevel.Get(h, "Trigger").GetComponent<TriggerEvents>()!.activated);
    }

    private static void AssertAsSaved(GameHarness h, SaveOracle.Outcome expected)
    {
        Assert.True(h.Log.Contains("GameLoaded!"));
        Assert.Equal(expected.Lifes, h.Find<GameControll>().lifeCount);
        // In the order of s_small, since the oracle's records are indexed by registration: Key is
        // the item with ID 1, Trigger the trigger event with ID 6.
        string[] names = ["Key", "Door", "Plank", "Board", "Block", "Trigger"];
        for (int i = 0; i < names.Length; i++)
        {
            var obj = h.Scene.FindByName(names[i]);
            // The pattern is both the null test and the declaration: past this block r holds the
            // record.
            if (expected.Records[i] is not { } r)
            {
                Assert.Null(obj); // no record: used up before the save, so gone again
                continue;
            }
            Assert.NotNull(obj);
            // Looks at the objects in the scene, not at parsed records. Fields left out here, such
            // as an item's angles or a door's Flag, are compared in AssertSameFields. For a
            // switchable, being present is the whole check.
            switch (r.Kind)
            {
                case ObjectType.item:
                    Assert.True(Same(r.Position, obj.Position), $"{obj.Name} at {obj.Position}, saved at {r.Position}");
                    break;
                case ObjectType.door:
                    var door = obj.GetComponent<Door>()!;
                    Assert.Equal((r.State, r.Locks), (door.state, door.locksCount));
                    break;
                case ObjectType.locks:
                    Assert.Equal(r.Flag, obj.GetComponent<Lock>()!.isOpen);
                    break;
                case ObjectType.puzzle:
                    Assert.True(Same(r.Position, obj.Position), $"{obj.Name} at {obj.Position}, saved at {r.Position}");
                    Assert.Equal(r.PuzzleId, obj.GetComponent<PuzzleBlock>()!.ID);
                    break;
                case ObjectType.triggerEvent:
                    Assert.Equal(r.Flag, obj.GetComponent<TriggerEvents>()!.activated);
                    break;
            }
        }
    }

    // Equal values (-0 equals 0: the transform may give either back).
    private static bool Same(Vector3 a, Vector3 b) => a.X.Equals(b.X) && a.Y.Equals(b.Y) && a.Z.Equals(b.Z);

    [Fact]
    public void The_house_starts_from_any_damaged_save()
    {
        List<string> corpus;
        List<(int, ObjectType)> registrations;
        using (var h = LoadHouse(loadGame: 0))
        {
            var manager = h.Find<SaveGameManager>();
            registrations = manager.objectsToSave.Select(r => (r.objectID, r.objectType)).ToList();
            corpus = HouseCorpus(h, manager);
        }
        var mutator = new SaveMutator(registrations.Select(r => r.Item1).Distinct().ToList());
        var random = new Random(11);
        for (int i = 0; i < Iterations("HUSH_SAVE_FUZZ_HOUSES", 12); i++)
        {
            // The first file is the last corpus save, undamaged, so at least one plain restore is
            // tried. The upper bound of Next is exclusive: later files pass 1 to 3 to Mutate.
            var text = i == 0 ? corpus[^1] : mutator.Mutate(corpus[random.Next(corpus.Count)], random.Next(1, 4), random);
            var expected = SaveOracle.Read(text, registrations);
            // A new harness per file, so nothing from one house carries over into the next.
            using var h = new GameHarness();
            Directory.CreateDirectory(h.DataDir);
            var bytes = System.Text.Encoding.UTF8.GetBytes(text);
            text = System.Text.Encoding.UTF8.GetString(bytes);
            File.WriteAllBytes(Path.Combine(h.DataDir, SaveGameManager.FileName), bytes);
            // As in LoadHouse, the setting comes before the scene. The save must also be on disk
            // by now, because loading the house is what restores it.
            h.App.Settings.SetInt("LoadGame", 1);
            h.LoadFile(Path.Combine(GameContent.Folder, "scenes", "House.json"));
            h.Step(120);
            // The load message must appear exactly when the oracle accepts the file.
            Assert.Equal(!expected.Refused, h.Log.Contains("GameLoaded!"));
            // Read after 120 steps, so this also relies on the house not costing a life in that
            // time.
            if (!expected.Refused) Assert.Equal(expected.Lifes, h.Find<GameControll>().lifeCount);
            Assert.DoesNotContain(h.Log.Lines, l => l.Level == LogLevel.Error && !l.Message.Contains("cannot be restored", StringComparison.Ordinal));
            // Holds for refused files too: a bad save must still leave the player in the house.
            Assert.Equal("House", h.Scene.Name);
        }
    }
}
