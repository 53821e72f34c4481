using Hush.Engine.Core;
using Hush.Engine.Scenes;

namespace Hush.Game.Interact.Puzzles;

/// <summary>
/// A sliding-block puzzle: blocks trade places with the empty slot next to them, and once every block stands in its
/// own slot the puzzle fires <see cref="SolvedEvent"/> and locks. The level may shuffle it at start.
/// </summary>
/// <remarks>All blocks and the empty block share one parent; neighbours are tested on their local positions.</remarks>
public sealed class Puzzle : Component
{
    private const int ShufflePicks = 500;
    private const float AdjacentSquared = 0.1f;

    public PuzzleBlock? emptyPuzzle;
    public PuzzleBlock?[]? blocks;
    public DesignerEvent? SolvedEvent;
    public bool randomize;
    public bool activated;

    protected override void OnStart()
    {
        // A saved game's arrangement is the player's progress: it is kept, not shuffled again.
        if (randomize && !CheckBlocks() && !AnyRestored()) Shuffle();
        if (CheckBlocks())
        {
            SolvedEvent?.Invoke();
            activated = true;
        }
    }

    /// <summary>Moves <paramref name="block"/> into the empty slot if it is next to it, then checks for the solution.</summary>
    public void MovePuzzle(PuzzleBlock block)
    {
        if (IsAdjacent(block) && !activated) TradePlaces(block);
        if (CheckBlocks() && !activated)
        {
            SolvedEvent?.Invoke();
            activated = true;
        }
    }

    /// <summary>True when every block stands in its own slot (an empty puzzle counts as solved).</summary>
    public bool CheckBlocks()
    {
        var list = blocks;
        if (list is null) return true;
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i] is not { } block || block.ID != i) return false;
        }
        return true;
    }

    /// <summary>Fires <see cref="SolvedEvent"/> again for a puzzle already solved.</summary>
    public void LoadState()
    {
        if (activated) SolvedEvent?.Invoke();
    }

    private bool AnyRestored()
    {
        var list = blocks;
        if (list is null) return false;
        foreach (var block in list)
        {
            if (block is { Restored: true }) return true;
        }
        return false;
    }

    private void Shuffle()
    {
        var list = blocks;
        if (list is null || list.Length == 0) return;
        var random = App.Random;
        for (int n = 0; n < ShufflePicks; n++)
        {
            var block = list[random.Range(0, list.Length)];
            if (block is not null && IsAdjacent(block)) TradePlaces(block);
        }
    }

    // Squared distance of local positions in single precision: orthogonal neighbours pass, diagonal ones do not.
    private bool IsAdjacent(PuzzleBlock block)
    {
        if (emptyPuzzle is null || !Exists(block)) return false;
        var d = block.Object.LocalPosition - emptyPuzzle.Object.LocalPosition;
        float squared = d.X * d.X + d.Y * d.Y + d.Z * d.Z;
        return squared < AdjacentSquared;
    }

    private void TradePlaces(PuzzleBlock block)
    {
        var empty = emptyPuzzle!;
        var remembered = block.Object.Position;
        (block.ID, empty.ID) = (empty.ID, block.ID);
        block.Object.Position = empty.Object.Position;
        empty.Object.Position = remembered;
    }
}
