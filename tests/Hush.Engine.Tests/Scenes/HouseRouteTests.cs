using System.Numerics;
using Hush.Engine.Navigation;
using Hush.Game.Interact.Doors;
using Hush.Tests.Interact;

namespace Hush.Tests.Scenes;

/// <summary>The house as a player meets it: every lock on the way out opens with what lies before it, and the hunters can walk their rounds.</summary>
public class HouseRouteTests
{
    [Fact]
    public void TheCellarKeyOpensThePadlockedChestAndTheBrassKeyTheFrontDoorToTheWin()
    {
        using var r = new InteractRig("House");
        // The small key on a cellar crate opens the padlocked chest upstairs, and the hammer lies inside. (The kitchen
        // key's door and the hammer's boards are played in HouseDoorsTests.)
        r.Aim(new Vector3(12.5f, -3f, 2.3f), r.Find("SmallKey").Position);
        r.Press();
        Assert.Equal(4, r.Inventory.CurrentItemID);
        var padlock = r.Get<Hush.Game.Interact.Doors.Lock>("PadlockedChest");
        var hammer = r.Find("PadlockedChest/Hammer");
        r.Aim(new Vector3(4.5f, 3f, 1.9f), new Vector3(4.5f, 3.6f, 0.9f));
        r.Press();
        Assert.Equal(4, r.Inventory.CurrentItemID); // the shut lid keeps the hammer from the ray
        r.Aim(new Vector3(4.5f, 3f, 2.3f), new Vector3(4.5f, 3.44f, 1.33f)); // the hasp
        r.Press();
        Assert.True(padlock.isOpen);
        Assert.Equal(-1, r.Inventory.CurrentItemID);
        r.H.Step(40); // the lid swings up
        r.Aim(new Vector3(4.5f, 3f, 1.9f), hammer.Position);
        r.Press();
        Assert.Equal(2, r.Inventory.CurrentItemID);

        // The cabinet's brass key (the puzzle's prize) opens the front door; stepping out wins.
        r.Find("PuzzleCabinet/Lid").SetActive(false);
        r.Aim(new Vector3(22f, 3f, 5.05f), r.Find("PuzzleCabinet/BrassKey").Position);
        r.Press();
        Assert.Equal(3, r.Inventory.CurrentItemID);
        var front = r.Get<Door>("DoorFront");
        r.Aim(new Vector3(12.5f, 0f, 15.2f), new Vector3(12.5f, 1.1f, 16.2f));
        r.Press();
        Assert.False(front.IsBlocked);
        Assert.False(r.Find("GameControll/Overlays/GameWin").ActiveSelf);
        r.Aim(new Vector3(12.5f, 0f, 17.6f), new Vector3(12.5f, 1f, 20f));
        r.H.Step(5);
        Assert.True(r.Find("GameControll/Overlays/GameWin").ActiveSelf);
        r.NoErrors();
    }

    [Fact]
    public void EveryWaypointIsReachableFromItsHuntersSpawnAndTheRoundsCoverBothFloors()
    {
        using var r = new InteractRig("House");
        var mesh = r.H.Scene.GetOrAddSystem<NavigationSystem>().Mesh;
        Span<Vector3> corners = new Vector3[256];
        foreach (var (hunter, spawn) in new[] { ("Hunter", "SpawnPoints/HunterSpawn"), ("Hunter2", "SpawnPoints/Hunter2Spawn") })
        {
            var enemy = r.Find(hunter).GetComponent<Hush.Game.Enemy.Enemy>()!;
            var from = r.Find(spawn).Position;
            var floors = new HashSet<int>();
            foreach (var point in enemy.wayPoints!)
            {
                var goal = point!.Position;
                var status = mesh.FindPath(from, goal, corners, out int count);
                Assert.True(status == NavPathStatus.Complete && count > 0 && Vector3.Distance(corners[count - 1], goal) < 0.6f,
                    $"{hunter} cannot walk to {point.Name} at {goal}: {status}, ends at {(count > 0 ? corners[count - 1] : from)}");
                floors.Add((int)MathF.Round(goal.Y / 3f));
            }
            Assert.Contains(0, floors);
            Assert.Contains(1, floors);
        }
    }
}
