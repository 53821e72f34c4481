using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Game.Interact.Puzzles;
using Hush.Game.Player;

namespace Hush.Desktop.Autoplay;

// The "solve" goal: reads the sliding puzzle's tiles as a player reads their numbers, works out the shortest order of
// presses, and plays it through the view and the interact key, one tile at a time.
internal sealed partial class Autoplayer
{
    private List<PuzzleBlock>? _presses;
    private int _pressIndex;

    private bool Solve(PlayerController player, SceneObject target, InputSnapshot snapshot)
    {
        if (target.GetComponent<Puzzle>() is not { } puzzle) return false;
        if (puzzle.activated) return true;
        _presses ??= Plan(puzzle);
        if (_presses is null || _pressIndex >= _presses.Count) return puzzle.activated;
        var block = _presses[_pressIndex];
        switch (_phase)
        {
            case 0: // turn onto the tile
                if (LookAt(player, block.Object.Position, snapshot)) _phase = 1;
                return false;
            case 1: // the key down for a frame
                PressButton(snapshot, "Interact");
                _phase = 2;
                return false;
            default: // and up again before the next tile
                _phase = 0;
                _pressIndex++;
                return false;
        }
    }

    private void ResetSolve()
    {
        _presses = null;
        _pressIndex = 0;
    }

    // Breadth-first over arrangements (the slot each block stands in) to the solved one; null when it cannot be solved.
    private static List<PuzzleBlock>? Plan(Puzzle puzzle)
    {
        var blocks = puzzle.blocks;
        var empty = puzzle.emptyPuzzle;
        if (blocks is null || empty is null) return null;
        int n = blocks.Length, side = (int)MathF.Round(MathF.Sqrt(n));
        int gap = Array.IndexOf(blocks, empty);
        if (side * side != n || gap < 0 || n > 16) return null;
        var start = new byte[n];
        for (int i = 0; i < n; i++) start[i] = (byte)(blocks[i]?.ID ?? i);
        string Key(byte[] a) => Convert.ToHexString(a);
        var goal = new byte[n];
        for (int i = 0; i < n; i++) goal[i] = (byte)i;
        string goalKey = Key(goal);
        var from = new Dictionary<string, (string Prev, int Block)> { [Key(start)] = ("", -1) };
        var queue = new Queue<byte[]>();
        queue.Enqueue(start);
        while (queue.Count > 0 && !from.ContainsKey(goalKey))
        {
            var a = queue.Dequeue();
            string at = Key(a);
            for (int b = 0; b < n; b++)
            {
                if (b == gap) continue;
                int e = a[gap], s = a[b];
                if (Math.Abs((e % side) - (s % side)) + Math.Abs((e / side) - (s / side)) != 1) continue;
                var next = (byte[])a.Clone();
                (next[b], next[gap]) = (a[gap], a[b]);
                if (from.TryAdd(Key(next), (at, b))) queue.Enqueue(next);
            }
        }
        if (!from.ContainsKey(goalKey)) return null;
        var presses = new List<PuzzleBlock>();
        for (string k = goalKey; from[k].Block >= 0; k = from[k].Prev) presses.Add(blocks[from[k].Block]!);
        presses.Reverse();
        return presses;
    }
}
