using System.Numerics;
using Hush.Game.Interact.Doors;
using Lock = Hush.Game.Interact.Doors.Lock;

namespace Hush.Tests.Interact;

// The house's key, hammer, locked door and boarded door, played through as a player would.
public class HouseDoorsTests
{
    private static void Take(InteractRig r, string path, float floor = 0f)
    {
        var item = r.Find(path);
        Assert.InRange(item.Position.Y - floor, 0f, 1.2f); // it came to rest where a player can reach it
        r.Aim((item.Position + new Vector3(-0.9f, 0, 0)) with { Y = floor }, item.Position);
        r.Press();
        Assert.Same(item, r.Inventory.HeldItem);
    }

    [Fact]
    public void TheKeyOpensTheSculleryAndTheHammerTheBoardedLibrary()
    {
        using var r = new InteractRig("House");
        var back = r.Get<Door>("DoorScullery");
        var study = r.Get<Door>("DoorLibrary");
        var backFeet = new Vector3(20f, 0f, 7.4f);
        var backFace = new Vector3(20f, 1.3f, 6.3f);

        r.Aim(backFeet, backFace);
        r.Press();
        Assert.True(back.lockedText!.ActiveSelf); // "It's locked."
        Assert.Equal(0, back.state);

        Take(r, "Key");
        r.Aim(backFeet, backFace);
        r.H.Step(60);
        r.Press();
        Assert.False(back.locked);
        r.H.Step();
        r.Press();
        Assert.NotEqual(0, back.state);

        // The hammer lies in the padlocked chest upstairs (its lock is played in HouseRouteTests).
        r.Find("PadlockedChest/Lid").SetActive(false);
        Take(r, "PadlockedChest/Hammer", floor: 3f);
        var studyFeet = new Vector3(19f, 3f, 7.6f);
        foreach (var board in new[] { "LibraryBoard1", "LibraryBoard2" })
        {
            r.Aim(studyFeet, r.Find(board).Position);
            r.H.Step(60);
            r.Press();
            Assert.True(r.Get<Lock>(board).isOpen, board);
        }
        Assert.Equal(0, study.locksCount);
        r.H.Step(90);
        r.Aim(studyFeet, new Vector3(19f, 4.95f, 6.3f));
        r.Press();
        Assert.NotEqual(0, study.state);
        r.NoErrors();
    }
}
