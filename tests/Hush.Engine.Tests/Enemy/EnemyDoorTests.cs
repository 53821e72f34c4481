/*
 * Checks how the hunter deals with doors in front of it: a ray from its head finds a door side on
 * the doors layer and asks that door to open. Each test builds a hunter facing one door, steps
 * frames and judges by the sounds played and the door's state. The player is placed far off at z =
 * -60, so the door is what the hunter reacts to.
 */
using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.Physics;
using Hush.Game.Interact.Doors;

namespace Hush.Tests.Enemy;

public class EnemyDoorTests
{
    /// <summary>
    /// The side's collider and the hunter's doorsLayer mask must both use this layer, or the ray
    /// finds nothing.
    /// </summary>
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
        foreach (var name in new[] { "OpenA", "OpenB", "CloseA", "CloseB" }) clips.AddClip(Doors.DoorRig.Clip(name, Swing));
        clips.AddClip(Doors.DoorRig.Clip("Rattle", Rattle));
        var door = doorObject.AddComponent<Door>();
        door.animationDoor = clips;
        (door.openNameA, door.openNameB, door.closeNameA, door.closeNameB, door.tryOpenName) = ("OpenA", "OpenB", "CloseA", "CloseB", "Rattle");
        (door.openSound, door.closeSound, door.tryOpenSound) = (Doors.DoorRig.OpenSound, Doors.DoorRig.CloseSound, Doors.DoorRig.TrySound);

        // The ray hits this collider, and the DoorSiders on the same object leads from it to the
        // door. It has id 0, so opening from here plays OpenA and gives state 1.
        var sideA = rig.Scene.CreateObject("SideA");
        sideA.AddComponent(new DoorSiders { doorSideID = 0, genDoor = door });
        HunterRig.AddBox(new(-0.5f, 0f, sideZ), new(0.5f, 2.2f, sideZ + 0.05f), sideA, DoorsLayer);
        return (rig, door, clips);
    }

    /// <summary>
    /// Sound names in starting order; an empty list shows that the door was never asked to move or
    /// rattle.
    /// </summary>
    private static string[] Sounds(HunterRig rig) => [.. rig.Audio.Started.Select(s => s.Clip)];

    [Fact]
    public void TheHeadRayOpensAClosedDoorOnceAwayFromTheSideItFaces()
    {
        var (rig, door, clips) = HunterFacingADoor();
        rig.Frame();
        Assert.Equal("OpenA", Doors.DoorRig.PlayingOn(clips));
        Assert.Equal(1, door.state);
        // The ray may go on meeting the side in these frames, but a door in state 1 is not asked
        // again, so one sound remains.
        rig.Frames(20);
        Assert.Equal(["open"], Sounds(rig));
    }

    [Fact]
    public void ItNeverClosesAnOpenDoor()
    {
        var (rig, door, clips) = HunterFacingADoor();
        // State 2 means opened from side B. A request here would play CloseB and return the state
        // to 0.
        door.state = 2;
        rig.Frames(20);
        Assert.Empty(Sounds(rig));
        Assert.Equal(2, door.state);
    }

    [Fact]
    public void ALockedDoorRattlesAgainEachTimeItsClipHasEnded()
    {
        var (rig, door, clips) = HunterFacingADoor();
        door.locked = true;
        rig.Frame();
        Assert.Equal(["try"], Sounds(rig));
        // The first frame started the rattle. After the frames that fill its length it has not
        // been tried again; the next frame is the first to find the clip ended, and the second try
        // starts there.
        rig.Frames((int)(Rattle / HunterRig.Dt));
        Assert.Equal(["try"], Sounds(rig));
        rig.Frame();
        Assert.Equal(["try", "try"], Sounds(rig));
        Assert.Equal(0, door.state);
    }

    [Fact]
    public void ADoorBeyondTheOneUnitRayIsLeftAlone()
    {
        // The side's near face lies at 1.1, just past the ray's length of 1, where the default of
        // 0.7 is within it.
        var (rig, _, clips) = HunterFacingADoor(sideZ: 1.1f);
        rig.Frames(5);
        Assert.Empty(Sounds(rig));
    }
}
