/*
 * Checks the sliding puzzle's rules on a small board built in code instead of a level. Board lays
 * out nine blocks one trade away from solved, or solved when the empty slot is 8, and steps one
 * frame so that the puzzle has started before a test looks. Tests then press blocks by calling
 * PuzzleMoveBlock and read back IDs, positions and the activated flag. SolvedCounter is wired to
 * SolvedEvent and counts how often it fires. A block's index is fixed by its name, while its ID is
 * the slot it stands in now.
 */
using System.Text.Json.Nodes;
using Hush.Engine.Core;
using Hush.Engine.Scenes;
using Hush.Game.Interact.Puzzles;
using Hush.Tests.Harness;

namespace Hush.Tests.Puzzles;

public class PuzzleTests
{
    public sealed class SolvedCounter : Component
    {
        /// <summary>
        /// Raised only by the puzzle's SolvedEvent, so it tells a single firing from a repeated
        /// one, which the activated flag can't.
        /// </summary>
        public int hits;

        public void Hit() => hits++;
    }

    private const int Empty = 8; // blocks[8] is the empty slot

    // A 3×3 board whose blocks stand in solved order except that the empty block and block `emptySlot` trade places.
    private static GameHarness Board(int emptySlot, float spacing = 0.25f, bool randomize = false, int seed = 0)
    {
        var h = new GameHarness(seed: seed);
        var blocks = new JsonArray();
        for (int i = 0; i < 9; i++) blocks.Add($"Board/Block{i}");
        var scene = new SceneBuilder("Puzzle")
            .Object("SolvedCounter", o => o.Component<SolvedCounter>())
            .Object("Board", o =>
            {
                // Off the origin and turned, so local and world coordinates differ and a move that
                // mixed them up would miss its slot.
                o.Position(2, 1, 3).Rotation(0, 90, 0);
                o.Component<Puzzle>(c => c
                    .Set("emptyPuzzle", $"Board/Block{Empty}")
                    .Set("blocks", blocks)
                    .Set("randomize", randomize)
                    .Set("SolvedEvent", new JsonArray(SceneBuilder.Call("SolvedCounter", "SolvedCounter", "Hit"))));
                for (int i = 0; i < 9; i++)
                {
                    // With emptySlot 4, block 8 gets slot 4, block 4 gets slot 8 and the rest keep
                    // their own. With emptySlot 8 the first case gives 8 and the board is solved.
                    int slot = i == Empty ? emptySlot : i == emptySlot ? Empty : i;
                    // Columns run along +x and rows down -y: at spacing 0.25, slot 5 is column 2,
                    // row 1, so it stands at (0.5, -0.25, 0).
                    o.Child($"Block{i}", b => b
                        .Position(slot % 3 * spacing, -(slot / 3) * spacing, 0)
                        .Component<PuzzleBlock>(c => c.Set("puzzle", "Board").Set("ID", slot)));
                }
            });
        h.Load(scene);
        h.Step();
        return h;
    }

    private static PuzzleBlock Block(GameHarness h, int index) =>
        h.Scene.FindPath($"Board/Block{index}")!.GetComponent<PuzzleBlock>()!;

    // The block standing in a slot now.
    private static PuzzleBlock AtSlot(GameHarness h, int slot)
    {
        // Searches by the current ID, so the answer changes after a move; fetch the block before
        // pressing it and keep the reference.
        for (int i = 0; i < 9; i++)
        {
            if (Block(h, i).ID == slot) return Block(h, i);
        }
        throw new InvalidOperationException($"no block in slot {slot}");
    }

    private static int Hits(GameHarness h) => h.Find<SolvedCounter>().hits;

    [Theory]
    [InlineData(4, 1, true)]   // above the empty centre
    [InlineData(4, 3, true)]
    [InlineData(4, 5, true)]
    [InlineData(4, 7, true)]
    [InlineData(4, 0, false)]  // diagonal
    [InlineData(4, 8, false)]
    [InlineData(3, 5, false)]  // two away on the row
    [InlineData(1, 7, false)]  // two away on the column
    [InlineData(3, 0, true)]
    public void OnlyABlockBesideTheEmptySlotMoves(int emptySlot, int pressedSlot, bool moves)
    {
        // Adjacency must hold at each spacing. A diagonal at 0.225 is about 0.318 long, barely
        // more than a straight step at 0.315, so one fixed distance limit has almost no room
        // between them.
        foreach (float spacing in new[] { 0.225f, 0.25f, 0.315f })
        {
            using var h = Board(emptySlot, spacing);
            var pressed = AtSlot(h, pressedSlot);
            var before = pressed.Object.Position;
            var emptyBefore = Block(h, Empty).Object.Position;

            pressed.PuzzleMoveBlock();

            // A legal move trades both ID and position between the two blocks: for empty 4 and
            // pressed 1, the pressed block ends with 4 and the empty one with 1. A refused move
            // leaves all four values alone.
            Assert.Equal(moves ? emptySlot : pressedSlot, pressed.ID);
            Assert.Equal(moves ? pressedSlot : emptySlot, Block(h, Empty).ID);
            var near = new Hush.Tests.Core.VectorComparer(1e-4f);
            Assert.Equal(moves ? emptyBefore : before, pressed.Object.Position, near);
            Assert.Equal(moves ? before : emptyBefore, Block(h, Empty).Object.Position, near);
        }
    }

    [Fact]
    public void TheMoveThatSolvesFiresOnceAndLocksThePuzzle()
    {
        using var h = Board(emptySlot: 7);
        var puzzle = h.Find<Puzzle>();
        Assert.False(puzzle.activated);
        Assert.Equal(0, Hits(h));

        var last = Block(h, 7); // stands in slot 8, beside the empty slot 7
        last.PuzzleMoveBlock();
        Assert.Equal(7, last.ID);
        Assert.True(puzzle.activated);
        Assert.Equal(1, Hits(h));

        // The same block is beside the empty slot again, but a solved puzzle moves nothing and fires nothing.
        var pose = last.Object.Position;
        last.PuzzleMoveBlock();
        // Block 5 stands in slot 5, directly above the gap now in slot 8, so only the lock can
        // hold it back.
        Block(h, 5).PuzzleMoveBlock();
        Assert.Equal(pose, last.Object.Position);
        Assert.Equal(7, last.ID);
        Assert.Equal(1, Hits(h));

        puzzle.LoadState(); // a restored solved puzzle replays its event
        Assert.Equal(2, Hits(h));
    }

    [Fact]
    public void APuzzleThatStartsSolvedIsNotShuffledAndFiresAtOnce()
    {
        // Randomize is on, so the untouched IDs show that a solved start takes precedence over the
        // shuffle. The event has already fired within the one frame that Board steps.
        using var h = Board(emptySlot: Empty, randomize: true);
        for (int i = 0; i < 9; i++) Assert.Equal(i, Block(h, i).ID);
        Assert.True(h.Find<Puzzle>().activated);
        Assert.Equal(1, Hits(h));
    }

    [Fact]
    public void TheShuffleMakesLegalMovesFromTheSeed()
    {
        // Builds and disposes a whole game per call, so two calls share nothing but the seed; the
        // IDs are copied out before the board goes.
        int[] Arrangement(int seed)
        {
            using var h = Board(emptySlot: 7, randomize: true, seed: seed);
            var ids = new int[9];
            for (int i = 0; i < 9; i++)
            {
                var b = Block(h, i);
                ids[i] = b.ID;
                // Every block still stands on the grid point its ID names: only trades happened.
                var p = b.Object.LocalPosition;
                Assert.Equal(b.ID % 3 * 0.25f, p.X, 1e-4f);
                Assert.Equal(-(b.ID / 3) * 0.25f, p.Y, 1e-4f);
            }
            // A shuffle could end solved by chance, so the flag is compared with the board's real
            // state instead of being expected false.
            Assert.Equal(h.Find<Puzzle>().CheckBlocks(), h.Find<Puzzle>().activated);
            return ids;
        }

        var first = Arrangement(seed: 11);
        Assert.Equal(first, Arrangement(seed: 11));
        // Sorted, the IDs must be exactly 0 to 8: no slot is lost or held twice.
        Assert.Equal(Enumerable.Range(0, 9), first.Order());
        Assert.NotEqual(Enumerable.Range(0, 9), first); // 500 picks of a 3×3 board leave it mixed
        Assert.NotEqual(first, Arrangement(seed: 12));
    }

    [Fact]
    public void WithoutRandomizeTheLevelsArrangementStays()
    {
        using var h = Board(emptySlot: 4);
        Assert.Equal(4, Block(h, Empty).ID);
        Assert.Equal(8, Block(h, 4).ID);
        Assert.False(h.Find<Puzzle>().activated);
    }
}
