using Hush.Engine.Core;

namespace Hush.Game.Interact.Puzzles;

/// <summary>A block of a sliding puzzle (or its empty slot); <see cref="ID"/> is the slot it stands in now.</summary>
public sealed class PuzzleBlock : Component
{
    public Puzzle? puzzle;
    public int ID;

    /// <summary>Set when a saved game put the block where it stands, so the puzzle's start-up does not shuffle it away.</summary>
    public bool Restored { get; set; }

    /// <summary>Asks the puzzle to move this block; bound to the block's interaction event in the level data.</summary>
    public void PuzzleMoveBlock() => puzzle?.MovePuzzle(this);
}
