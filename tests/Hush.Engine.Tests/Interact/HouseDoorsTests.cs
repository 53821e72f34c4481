using System.Numerics;
using Hush.Game.Interact.Doors;
using Lock = Hush.Game.Interact.Doors.Lock;

namespace Hush.Tests.Interact;

// The demo house's key, hammer, locked door and boarded door, played through as a player would.
public class HouseDoorsTests
{
    private static void Take(InteractRig r, string path)
    {
        var item = r.Find(path);
        Assert.InRange(item.Position.Y, 0f, 1.2f); // it came to rest where a player can reach it
        r.Aim(item.Position + new Vector3(-0.9f, 0, 0) with { Y = 0f }, item.Position);
        r.Press();
        Assert.Same(item, r.Inventory.HeldItem);
    }

    [Fact]
    public void TheKeyOpensTheBackDoorAndTheHammerTheBoardedStudy()
    {
        using var r = new InteractRig("House");
        var back = r.Get<Door>("DoorBack");
        var study = r.Get<Door>("DoorStudy");
        var backFeet = new Vector3(7.5f, 0f, 3.9f);
        var backFace = new Vector3(7.5f, 1.3f, 5f);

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

        Take(r, "Hammer");
        var studyFeet = new Vector3(8.7f, 0f, 7.5f);
        foreach (var board in new[] { "StudyBoard1", "StudyBoard2" })
        {
            r.Aim(studyFeet, r.Find(board).Position);
            r.H.Step(60);
            r.Press();
            Assert.True(r.Get<Lock>(board).isOpen, board);
        }
        Assert.Equal(0, study.locksCount);
        r.H.Step(90);
        r.Aim(studyFeet, new Vector3(10f, 1.95f, 7.5f));
        r.Press();
        Assert.NotEqual(0, study.state);
        r.NoErrors();
    }
}
