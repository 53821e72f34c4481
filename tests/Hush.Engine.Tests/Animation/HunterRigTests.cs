/*
 * Loads the hunter template into a scene and walks the tracks of its animator controller's clips,
 * looking up each non-empty path in the hunter's object tree. The controller's look-at head path
 * must resolve in the same tree.
 */
using Hush.Engine.Animation;
using Hush.Engine.Core;
using Hush.Tests.Harness;

namespace Hush.Tests.Animation;

/// <summary>The hunter's body and its state machine's clips agree: every limb a clip moves is there to move.</summary>
public class HunterRigTests
{
    [Fact]
    public void EveryTrackOfTheHuntersClipsFindsItsLimb()
    {
        using var h = new GameHarness();
        var scene = h.LoadText("""{ "objects": [ { "template": "hunter", "name": "Hunter" } ] }""");
        var hunter = scene.FindByName("Hunter")!;
        var controller = h.App.Assets.Get<AnimatorController>("Hunter")!;

        // Misses are gathered rather than asserted singly, so one failing run names every broken
        // clip and path.
        var missing = new List<string>();
        foreach (var state in controller.States)
        {
            foreach (var track in state.Clip!.Tracks)
            {
                if (track.Path.Length > 0 && hunter.FindPath(track.Path) is null)
                    missing.Add($"{state.Clip.Name}: {track.Path}");
            }
        }

        Assert.Empty(missing);
        Assert.NotNull(hunter.FindPath(controller.LookAtHead!));
    }
}
