using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Navigation;
using Hush.Game.Control;
using Hush.Game.Interact;
using Hush.Game.Player;
using Hush.Tests.Harness;

namespace Hush.Tests.Enemy;

// The demo house's narrow doorway between the middle and the east rooms of its middle row (x 15, z 7 to 8), where
// two hunters going opposite ways once stood face to face for good.
public class HouseDoorwayTests
{
    [Theory]
    [InlineData(16.9f, 7.11f, 12.95f, 7.68f)] // as the two met in a run of the house: each at an edge of the way
    [InlineData(17.0f, 7.5f, 13.0f, 7.5f)]    // head on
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
        var west = Send(scene, "Hunter", new Vector3(x1, 0f, z1), -90f, "WayPoints/Room02");
        var east = Send(scene, "Hunter2", new Vector3(x2, 0f, z2), 90f, "WayPoints/Room32");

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
