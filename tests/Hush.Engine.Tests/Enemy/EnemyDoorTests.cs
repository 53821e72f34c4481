using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.Physics;
using Hush.Game.Interact.Doors;

namespace Hush.Tests.Enemy;

public class EnemyDoorTests
{
    private const int DoorsLayer = 9;
    private const float Swing = 1f;
    private const float Rattle = 0.5f;

    // A door across the hunter's way at z = 1.5; its side A faces the hunter, 0.7 ahead of the head.
    private static (HunterRig Rig, Door Door, ClipPlayer Clips) HunterFacingADoor(float sideZ = 0.7f)
    {
        var rig = new HunterRig(new Vector3(0f, HunterRig.PlayerHeight, -60f), new(0f, 0f, 50f), new(0f, 0f, 40f));
        rig.Hunter.doorsLayer = LayerMask.Of(DoorsLayer);
        var doorObject = rig.Scene.CreateObject("Door");
        var clips = doorObject.AddComponent<ClipPlayer>();
        foreach (var name in new[] { "OpenA", "OpenB", "CloseA", "CloseB" }) clips.AddClip(name, Swing);
        clips.AddClip("Rattle", Rattle);
        var door = doorObject.AddComponent<Door>();
        door.animationDoor = clips;
        (door.openNameA, door.openNameB, door.closeNameA, door.closeNameB, door.tryOpenName) = ("OpenA", "OpenB", "CloseA", "CloseB", "Rattle");

        var sideA = rig.Scene.CreateObject("SideA");
        sideA.AddComponent(new DoorSiders { doorSideID = 0, genDoor = door });
        rig.AddBox(new(-0.5f, 0f, sideZ), new(0.5f, 2.2f, sideZ + 0.05f), sideA, DoorsLayer);
        return (rig, door, clips);
    }

    [Fact]
    public void TheHeadRayOpensAClosedDoorOnceAwayFromTheSideItFaces()
    {
        var (rig, door, clips) = HunterFacingADoor();
        rig.Frames(20);
        Assert.Equal(["OpenA"], clips.Played);
        Assert.Equal(1, door.state);
    }

    [Fact]
    public void ItNeverClosesAnOpenDoor()
    {
        var (rig, door, clips) = HunterFacingADoor();
        door.state = 2;
        rig.Frames(20);
        Assert.Empty(clips.Played);
        Assert.Equal(2, door.state);
    }

    [Fact]
    public void ALockedDoorRattlesAgainEachTimeItsClipHasEnded()
    {
        var (rig, door, clips) = HunterFacingADoor();
        door.locked = true;
        rig.Frame();
        Assert.Equal(["Rattle"], clips.Played);
        rig.Frames((int)(Rattle / HunterRig.Dt) - 1);
        Assert.Single(clips.Played);
        rig.Frame();
        Assert.Equal(["Rattle", "Rattle"], clips.Played);
        Assert.Equal(0, door.state);
    }

    [Fact]
    public void ADoorBeyondTheOneUnitRayIsLeftAlone()
    {
        var (rig, _, clips) = HunterFacingADoor(sideZ: 1.1f);
        rig.Frames(5);
        Assert.Empty(clips.Played);
    }
}
