using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Navigation;
using Hush.Game.Control;
using Hush.Game.Interact;
using Hush.Game.Player;
using Hush.Tests.Harness;

namespace Hush.Tests.Enemy;

// The house's narrow doorway without a door, between the cellar and the boiler room (x 17 to 17.5, z 3.5 to 4.5), where
// two hunters going opposite ways could stand face to face for good.
public class HouseDoorwayTests
{
    [Theory]
    [InlineData(18.6f, 3.7f, 15.9f, 4.3f)] // each at an edge of the way
    [InlineData(18.8f, 4.0f, 15.7f, 4.0f)] // head on
    public void TwoHuntersMeetingInANarrowDoorwayBothGetThrough(float x1, float z1, float x2, float z2)
    {
        using var h = new GameHarness(1f / 60f, seed: 0);
        Assert.True(h.App.Scenes.LoadScene("House"));
        h.Step();
        var scene = h.Scene;
        // Hidden, so that neither hunter sees or notices him and they walk their ways.
        h.Find<PlayerController>().hidePlace = scene.CreateObject("Hiding").AddComponent<HidePlace>();
        // The game controller keeps the hunters off until its first respawn, which puts them at their spawn points
        // and brings the player out: here it is switched off and the hunters let out at once where the test puts them.
        h.Find<GameControll>().Object.SetActive(false);
        // Goals on the floor on either side: under the cellar's bulb, and the tin shelf's tripwire in the boiler room.
        var west = Send(scene, "Hunter", new Vector3(x1, -3f, z1), -90f, "House/Cellar/ceiling-bulb1");
        var east = Send(scene, "Hunter2", new Vector3(x2, -3f, z2), 90f, "TinShelf/Tripwire");

        bool westIn = false, eastIn = false;
        for (int i = 0; i < 60 * 25 && !(westIn && eastIn); i++)
        {
            h.Step();
            westIn |= Arrived(west.Hunter, west.Goal);
            eastIn |= Arrived(east.Hunter, east.Goal);
        }

        Assert.True(westIn, $"the west-bound hunter is stuck at {west.Hunter.Object.Position}, the other at {east.Hunter.Object.Position}");
        Assert.True(eastIn, $"the east-bound hunter is stuck at {east.Hunter.Object.Position}, the other at {west.Hunter.Object.Position}");
    }

    private static bool Arrived(Game.Enemy.Enemy hunter, Vector3 goal) =>
        Vector3.Distance(hunter.Object.Position, goal) <= hunter.GetComponent<NavMeshAgent>()!.StoppingDistance;

    // With two waypoints a hunter only ever walks to the second.
    private static (Game.Enemy.Enemy Hunter, Vector3 Goal) Send(Scene scene, string name, Vector3 at, float yaw, string goal)
    {
        var hunterObject = scene.FindPath(name)!;
        hunterObject.SetActive(true);
        var hunter = hunterObject.GetComponent<Game.Enemy.Enemy>()!;
        var target = scene.FindPath(goal)!;
        hunter.wayPoints = [hunter.wayPoints![0], target];
        hunter.GetComponent<NavMeshAgent>()!.Warp(at);
        hunter.Object.Rotation = Rotations.FromEuler(0f, yaw, 0f);
        hunter.ResetSearchStates();
        return (hunter, target.Position);
    }
}
