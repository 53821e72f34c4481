using System.Numerics;
using Hush.Game.Interact.Puzzles;
using Hush.Game.Persistence;
using Hush.Tests.Interact;

namespace Hush.Tests.Puzzles;

/// <summary>The house's puzzle and falling vase come back from a saved game as they were left.</summary>
public class HouseSaveTests
{
    [Fact]
    public void ASavedArrangementStaysUnshuffledAndAFallenVaseStaysGone()
    {
        using var r = new InteractRig("House");
        var puzzle = r.H.Find<Puzzle>();
        var blocks = puzzle.blocks!;
        // Slide one tile: the first block beside the gap.
        var empty = puzzle.emptyPuzzle!;
        var moved = blocks.First(b => b != empty && Vector3.DistanceSquared(b!.Object.LocalPosition, empty.Object.LocalPosition) < 0.1f)!;
        moved.PuzzleMoveBlock();
        var arrangement = blocks.Select(b => b!.ID).ToArray();
        var slotOfMoved = moved.Object.Position;

        r.Aim(new Vector3(12f, 0f, 3.6f), new Vector3(14f, 1.5f, 0.6f)); // through the tripwire across the dining room
        r.H.Step(90);
        Assert.False(r.Find("VaseWest/Ledge").ActiveSelf);

        int crashes = r.Sounds().Count(c => c == "vase_shatter");
        r.H.Find<SaveGameManager>().Save();
        r.H.Step();
        r.H.App.Settings.SetInt("LoadGame", 1);
        Assert.True(r.H.App.Scenes.LoadScene("House"));
        r.H.Step(120);

        Assert.Contains("GameLoaded!", r.H.Log.Lines.Select(l => l.Message));
        var restored = r.H.Find<Puzzle>();
        Assert.Equal(arrangement, restored.blocks!.Select(b => b!.ID).ToArray());
        var again = r.H.Scene.FindPath("Puzzle/" + moved.Object.Name)!;
        Assert.True(Vector3.Distance(slotOfMoved, again.Position) < 1e-3f);
        Assert.False(restored.activated);
        Assert.False(r.H.Scene.FindPath("VaseWest/Vase")!.ActiveSelf); // broken in the saved game: it stays gone
        Assert.False(r.H.Scene.FindPath("VaseWest/Ledge")!.ActiveSelf);
        Assert.Equal(crashes, r.Sounds().Count(c => c == "vase_shatter")); // and nothing falls again
    }
}
