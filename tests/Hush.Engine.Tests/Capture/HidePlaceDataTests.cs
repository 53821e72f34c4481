using System.Numerics;
using Hush.Engine.Navigation;
using Hush.Game.Interact;
using Hush.Tests.Harness;

namespace Hush.Tests.Capture;

// The hiding places the levels place: a hunter can reach the spot beside each, and the player comes out on open floor.
public class HidePlaceDataTests
{
    [Theory]
    [InlineData("House", 3, 3)]
    [InlineData("hunter-floor", 1, 1)]
    public void EveryHidingPlaceCanBeSearchedAndLeft(string scene, int beds, int chests)
    {
        using var h = new GameHarness();
        Assert.True(h.App.Scenes.LoadScene(scene));
        h.Step();
        var places = new List<HidePlace>();
        h.Scene.FindObjectsOfType(places);
        Assert.Equal(beds, places.Count(p => p.hidePlaceType == HidePlaceType.bed));
        Assert.Equal(chests, places.Count(p => p.hidePlaceType == HidePlaceType.chest));

        var navigation = h.Scene.GetOrAddSystem<NavigationSystem>();
        foreach (var place in places)
        {
            Assert.Equal("Interact", place.Object.Tag);
            Assert.NotNull(place.Object.GetComponent<InteractCallEvent>());
            // The hunter stops within 0.5 of the spot; it must stand on the mesh that close to it.
            var spot = place.enemyPosition!.Position;
            Assert.True(navigation.FindNearestPoint(spot, 1f, out var onMesh), $"{place.Object.Name}: no mesh near the hunter's spot");
            Assert.True(Vector2.Distance(new(spot.X, spot.Z), new(onMesh.X, onMesh.Z)) < 0.45f, $"{place.Object.Name}: the hunter's spot is off the mesh");
            var feet = place.outPlace!.Position - new Vector3(0f, 0.92f, 0f);
            Assert.True(navigation.FindNearestPoint(feet, 1f, out var outOnMesh), $"{place.Object.Name}: no floor where the player comes out");
            Assert.True(Vector2.Distance(new(feet.X, feet.Z), new(outOnMesh.X, outOnMesh.Z)) < 0.45f, $"{place.Object.Name}: the player comes out off the floor");

            // Each place finds the level's player, whichever was made first, and lets him in and out.
            var player = h.Find<Game.Player.PlayerController>();
            place.Interact();
            Assert.Same(place, player.hidePlace);
            place.ExitHidePlace();
            Assert.Null(player.hidePlace);
        }
        Assert.DoesNotContain(h.Log.Lines, l => l.Level == Engine.Core.LogLevel.Error);
    }
}
