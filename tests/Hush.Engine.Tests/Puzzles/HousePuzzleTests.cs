/*
 * Plays the scene named House through InteractRig, which places and aims the player, presses, and
 * collects the sounds. The puzzle test reads the arrangement, lets Solve search for a shortest run
 * of moves, then presses one block per move until the lid goes inactive and the key can be taken.
 * The other two tests step frames and check what passing time or the player's path sets off. Each
 * test builds and disposes its own rig.
 */
using System.Numerics;
using Hush.Game.Interact.Puzzles;
using Hush.Game.Interact.Triggers;
using Hush.Tests.Interact;

namespace Hush.Tests.Puzzles;

/// <summary>The demo house's puzzle played through the interaction ray: solved, it opens the cabinet with the key.</summary>
public class HousePuzzleTests
{
    // In the library upstairs, a step back from the puzzle on its south wall.
    private static readonly Vector3 InFront = new(22f, 3f, 5.05f);

    // Block indices to press, shortest first, from an arrangement (slot of blocks[i]) to the solved one.
    private static List<int> Solve(int[] start)
    {
        const int empty = 8;
        // Arrays compare by reference, so a state is keyed by its joined slots; each slot is one
        // digit, which keeps the text unambiguous.
        string Key(int[] a) => string.Concat(a);
        // The start carries block -1, which is where the walk back from the goal ends.
        var from = new Dictionary<string, (string Prev, int Block)> { [Key(start)] = ("", -1) };
        var queue = new Queue<int[]>([start]);
        string goal = "012345678";
        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            if (Key(a) == goal) break;
            for (int b = 0; b < 8; b++)
            {
                int e = a[empty], s = a[b];
                // Only slots one step apart on the 3×3 grid may trade. Slots 4 and 5 differ by 1 +
                // 0 and pass; slots 2 and 3 are neighbours in number only, differ by 2 + 1, and
                // are skipped.
                if (Math.Abs(e % 3 - s % 3) + Math.Abs(e / 3 - s / 3) != 1) continue;
                var next = (int[])a.Clone();
                (next[b], next[empty]) = (e, s);
                // The queue hands out states in order of distance, so the first arrival is a
                // shortest one. TryAdd keeps it and refuses repeats, which also makes the search
                // end.
                if (from.TryAdd(Key(next), (Key(a), b))) queue.Enqueue(next);
            }
        }
        var path = new List<int>();
        // Steps are gathered from the goal backwards, hence the reversal. From 0,1,2,3,4,5,6,8,7
        // the path is just block 7; a solved start gives an empty path, and a start with no route
        // to the goal throws here.
        for (string k = goal; from[k].Block >= 0; k = from[k].Prev) path.Add(from[k].Block);
        path.Reverse();
        return path;
    }

    [Fact]
    public void TheShuffledPuzzleIsSolvedWithTheRayAndItsCabinetGivesTheBrassKey()
    {
        using var r = new InteractRig("House");
        var puzzle = r.H.Find<Puzzle>();
        Assert.False(puzzle.activated, string.Join(",", puzzle.blocks!.Select(b => b!.ID)) + " randomize=" + puzzle.randomize + " empty=" + puzzle.emptyPuzzle);
        var blocks = puzzle.blocks!;
        var arrangement = blocks.Select(b => b!.ID).ToArray();
        var key = r.Find("PuzzleCabinet/BrassKey");

        // The lid hides the key from the ray until the puzzle is solved.
        r.Aim(InFront, key.Position);
        r.Press();
        Assert.NotSame(key, r.Inventory.HeldItem);

        var presses = Solve(arrangement);
        foreach (int b in presses)
        {
            // The position is read anew for each press because earlier presses have moved blocks;
            // the index still names the same block.
            r.Aim(InFront, blocks[b]!.Object.Position);
            Assert.True(r.ImageShown);
            r.Press();
        }

        Assert.True(puzzle.activated);
        Assert.True(puzzle.CheckBlocks());
        Assert.False(r.Find("PuzzleCabinet/Lid").ActiveSelf);
        r.Aim(InFront, key.Position);
        r.Press();
        Assert.Same(key, r.Inventory.HeldItem);
        Assert.Equal(3, r.Inventory.CurrentItemID);
        r.NoErrors();
    }

    [Fact]
    public void TheStartHintShowsAtOnceAndIsGoneAfterItsSeconds()
    {
        using var r = new InteractRig("House"); // 31 frames in
        Assert.True(r.Find("HintStart").ActiveInHierarchy);
        r.H.Step(60 * 7);
        // FindPath also returns inactive objects, so null means the hint has left the scene, not
        // merely been hidden.
        Assert.Null(r.H.Scene.FindPath("HintStart"));
        Assert.Null(r.H.Scene.FindPath("HintStartVolume"));
    }

    [Fact]
    public void TheVaseFallsWhenThePlayerPassesAndItsCrashCallsTheHunter()
    {
        using var r = new InteractRig("House");
        var hunter = r.H.Scene.FindPath("Hunter")!;
        hunter.SetActive(true);
        var vase = r.Find("VaseWest/Vase");
        float restHeight = vase.Position.Y;
        Assert.False(r.H.Find<TriggerEvents>().activated);

        r.Aim(new Vector3(12f, 0f, 3.6f), new Vector3(14f, 1.5f, 0.6f)); // across the dining room toward the shelf
        r.H.Step(90);

        Assert.True(vase.Position.Y < 0.3f, $"the vase stands at {vase.Position.Y} (rested at {restHeight})");
        Assert.Contains("vase_shatter", r.Sounds());
        var enemy = hunter.GetComponent<Hush.Game.Enemy.Enemy>()!;
        Assert.True(Vector3.Distance(enemy.GetDebugState().LastSawPoint, vase.Position) < 1.5f, $"hunter called to {enemy.GetDebugState().LastSawPoint}");
    }
}
