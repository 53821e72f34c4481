/*
 * Aims a player at things in loaded levels, presses Interact and checks what the ray found and
 * what the press did. InteractRig loads the level, places the player and presses for one frame;
 * the tests then read the inventory, doors, locks and recorded sounds. They cover which component
 * on a target acts, when the prompt image shows, taking and dropping items, and doors held by a
 * key or by boards. The last test uses a small level given as text, with no player or inventory in
 * it. Door tests are sequences in which each press depends on the state left by the one before.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Scenes;
using Hush.Game.Interact;
using Hush.Game.Interact.Doors;
using Hush.Game.Items;
using Lock = Hush.Game.Interact.Doors.Lock;

namespace Hush.Tests.Interact;

public class InteractTests
{
    /// <summary>
    /// Counts its calls, so a test can tell that a designer event ran exactly once.
    /// </summary>
    public sealed class Tally : Component
    {
        public int hits;

        public void Hit() => hits++;
    }

    // The south face of the test room's low ledge, seen from a step away.
    private static readonly Vector3 LedgeFeet = new(-6f, 0f, -3.2f);
    private static readonly Vector3 LedgeFace = new(-6f, 0.5f, -2f);

    /// <summary>
    /// Each row drops the leading kind of the row above, so the next in the order event, item,
    /// lock, side has to act. The empty row leaves a target that shows the image but does nothing.
    /// </summary>
    [Theory]
    [InlineData("event item lock side", "event")]
    [InlineData("item lock side", "item")]
    [InlineData("lock side", "lock")]
    [InlineData("side", "side")]
    [InlineData("", "none")]
    public void TheFirstKindOnTheTargetDecidesAndNoLaterOneIsTried(string kinds, string acted)
    {
        using var r = new InteractRig("TestRoom");
        var target = r.Find("Level/LowLedge");
        // The ledge is plain level geometry; it needs this tag and layer before the ray accepts it
        // as a target.
        target.Tag = "Interact";
        target.Layer = 8;
        // The tally and door sit on the parent, so the target carries only the kinds named in the
        // row.
        var tally = r.Find("Level").AddComponent<Tally>();
        var door = r.Find("Level").AddComponent<Door>();
        if (kinds.Contains("event"))
        {
            var call = target.AddComponent<InteractCallEvent>();
            call.interactEvent = new DesignerEvent();
            call.interactEvent.AddCall(tally, nameof(Tally.Hit));
        }
        if (kinds.Contains("item"))
        {
            var item = target.AddComponent<Item>();
            item.itemID = 2;
        }
        // Matches the empty hand, so it would open if it were tried.
        var lockOn = kinds.Contains("lock") ? target.AddComponent<Lock>() : null;
        if (lockOn is not null) lockOn.needItem = -1;
        if (kinds.Contains("side")) target.AddComponent<DoorSiders>().genDoor = door;

        r.Aim(LedgeFeet, LedgeFace);
        Assert.True(r.ImageShown);
        r.Press();

        // Each line compares both ways: the expected kind must have acted, and the other three
        // must not have.
        Assert.Equal(acted == "event", tally.hits == 1);
        Assert.Equal(acted == "item", r.Inventory.HeldItem == target);
        Assert.Equal(acted == "lock", lockOn is { isOpen: true });
        Assert.Equal(acted == "side", door.state != 0);
    }

    [Fact]
    public void AnItemInTheTestRoomIsTakenWithItsSoundDroppedAndTakenAgain()
    {
        using var r = new InteractRig("TestRoom");
        var key = r.Find("Pickups/KeyA");
        r.Aim(key.Position + new Vector3(0, 0, -1.2f) with { Y = 0f }, key.Position);
        Assert.True(r.ImageShown);
        Assert.DoesNotContain("key_pickup", r.Sounds());

        r.Press();
        Assert.Same(key, r.Inventory.HeldItem);
        Assert.Equal(1, r.Inventory.CurrentItemID);
        var sound = Assert.Single(r.H.Trace.OfKind("sound"), e => (string?)e["clip"] == "key_pickup");
        // Press advances a single frame, so the sound must belong to that very frame.
        Assert.Equal(r.H.Frame, sound.Frame);

        // The held item is on the item camera's layer, which the ray does not see.
        r.Turn(key.Position);
        r.H.Step();
        Assert.False(r.ImageShown);

        r.Press("Drop");
        Assert.Null(r.Inventory.HeldItem);
        // At 60 steps a second this gives the dropped key 1.5 seconds to settle before its new
        // position is read for aiming.
        r.H.Step(90);
        r.Aim(key.Position + new Vector3(0, 0, -1.2f) with { Y = 0f }, key.Position);
        Assert.True(r.ImageShown);
        r.Press();
        Assert.Same(key, r.Inventory.HeldItem);
        Assert.Equal(2, r.Sounds().Count(s => s == "key_pickup"));
        r.NoErrors();
    }

    [Theory]
    [InlineData("item", true)]
    [InlineData("item too far", false)]
    [InlineData("wall", false)]
    [InlineData("floor", false)]
    [InlineData("untagged item", false)]
    [InlineData("item tagged in lower case", false)]
    public void TheImageIsShownOnlyWhileTheRayRestsOnATaggedObjectInReach(string aim, bool shown)
    {
        using var r = new InteractRig("TestRoom");
        var hammer = r.Find("Pickups/Hammer");
        if (aim == "untagged item") hammer.Tag = "";
        if (aim == "item tagged in lower case") hammer.Tag = "interact";
        // The trailing "with" applies to the result of the whole switch, so the feet are put on
        // the floor in every case.
        var feet = aim switch
        {
            "item too far" => hammer.Position + new Vector3(0, 0, -2.6f),
            "wall" => new Vector3(0f, 0f, -8.6f),
            _ => hammer.Position + new Vector3(0, 0, -1f),
        } with
        { Y = 0f };
        // The wall point is 1.4 ahead of the feet and the floor point about 0.9 away, both much
        // nearer than the 2.6 of the far case. Distance is therefore not what hides the image
        // there.
        var point = aim switch
        {
            "wall" => new Vector3(0f, 1.5f, -10f),
            "floor" => new Vector3(hammer.Position.X + 0.6f, 0f, hammer.Position.Z - 0.3f),
            _ => hammer.Position,
        };
        r.Aim(feet, point);
        Assert.Equal(shown, r.ImageShown);

        r.Press();
        // The image and the press must agree: the hammer is taken in exactly the case where the
        // image was shown.
        Assert.Equal(shown, r.Inventory.HeldItem == hammer);
    }

    // The hunter floor's locked door (key 1, between the north rooms), tried from the north-west room.
    private static readonly Vector3 LockedDoorFeet = new(-1.2f, 0f, 5f);
    private static readonly Vector3 LockedDoorFace = new(0f, 1.3f, 5f);

    /// <summary>
    /// Asserts that the item reached the hand, so a failed pick-up stops the test here and not
    /// later at a door.
    /// </summary>
    private static void Take(InteractRig r, string path)
    {
        var item = r.Find(path);
        r.Aim(item.Position + new Vector3(-1f, 0, 0) with { Y = 0f }, item.Position);
        r.Press();
        Assert.Same(item, r.Inventory.HeldItem);
    }

    [Fact]
    public void TheLockedDoorRefusesWithoutItsKeyAndTheKeyUnlocksItForTheNextPress()
    {
        using var r = new InteractRig("hunter-floor");
        var door = r.Get<Door>("DoorLocked");

        r.Aim(LockedDoorFeet, LockedDoorFace);
        Assert.True(r.ImageShown);
        r.Press();
        Assert.True(door.locked);
        Assert.Equal(0, door.state);
        Assert.True(door.lockedText!.ActiveSelf);
        Assert.Contains("door_rattle", r.Sounds());

        var hammer = r.Find("Pickups/Hammer");
        Take(r, "Pickups/Hammer"); // the wrong item is no key
        r.Aim(LockedDoorFeet, LockedDoorFace);
        r.H.Step(60);
        r.Press();
        Assert.True(door.locked);
        Assert.Same(hammer, r.Inventory.HeldItem);

        var key = r.Find("Pickups/Key");
        // The hammer is still held at this point, so the key has to replace it as the held item.
        Take(r, "Pickups/Key");
        r.Aim(LockedDoorFeet, LockedDoorFace);
        r.H.Step(60);
        r.Press();
        Assert.False(door.locked);
        Assert.Equal(0, door.state); // unlocking does not open it
        // -1 is the ID of an empty hand: unlocking uses the key up.
        Assert.Equal(-1, r.Inventory.CurrentItemID);
        Assert.Contains("unlock_click", r.Sounds());
        // The key's destruction is checked only after a further frame has run.
        r.H.Step();
        Assert.True(key.IsDestroyed);

        // No new Aim is needed, as the player still stands and looks where the unlocking press
        // left them.
        r.Press();
        Assert.Equal(2, door.state); // opened from its far side
        r.NoErrors();
    }

    [Fact]
    public void TheHammerKnocksBothBoardsOffAndOnlyThenTheBoardedDoorOpens()
    {
        using var r = new InteractRig("hunter-floor");
        var door = r.Get<Door>("DoorBoarded");
        var board1 = r.Get<Lock>("Board1");
        var board2 = r.Get<Lock>("Board2");
        var feet = new Vector3(-5f, 0f, -1.4f);
        var above = new Vector3(-5f, 1.95f, 0f);

        // An empty hand gives no feedback on a board.
        r.Aim(feet, board1.Object.Position);
        r.Press();
        Assert.False(board1.isOpen);

        Take(r, "Pickups/Hammer");
        var hammer = r.Inventory.HeldItem;
        r.Aim(feet, board1.Object.Position);
        r.Press();
        Assert.True(board1.isOpen);
        // locksCount goes from 2 to 1 to 0 as the boards come off, and the door moves only at 0.
        Assert.Equal(1, door.locksCount);
        Assert.Same(hammer, r.Inventory.HeldItem); // the hammer stays in the hand
        Assert.True(r.Inventory.handsPos[r.Inventory.CurrentHandPos].GetComponent<Hush.Engine.Animation.ClipPlayer>()!.IsPlaying("HammerBlow"));

        // Aims at the door 1.95 up, not at a board's own position, so this press tries the door
        // itself.
        r.Aim(feet, above);
        r.Press();
        Assert.Equal(0, door.state); // one board still holds it

        r.Aim(feet, board2.Object.Position);
        r.H.Step(60);
        r.Press();
        Assert.True(board2.isOpen);
        Assert.Equal(0, door.locksCount);

        r.H.Step(90); // the boards drop off
        r.Aim(feet, above);
        r.Press();
        Assert.Equal(2, door.state);
        r.NoErrors();
    }

    /// <summary>
    /// The smallest level in which the ray can work: an eye at height 1 looking along Z and a chest
    /// 2 away, within the ray's 3. The chest's tag and layer match the ray's fields, and its event
    /// switches the candle off.
    /// </summary>
    private const string CallRoom = """
        {
          "objects": [
            { "name": "Eye", "position": [ 0, 1, 0 ], "components": [
                { "type": "Interact", "fields": { "rayDistance": 3, "interactLayers": [ "Interact" ], "interactTag": "Interact" } } ] },
            { "name": "Chest", "tag": "Interact", "layer": "Interact", "position": [ 0, 1, 2 ], "components": [
                { "type": "BoxCollider" },
                { "type": "InteractCallEvent", "fields": { "interactEvent": [
                    { "target": "Candle", "component": "SceneObject", "operation": "SetActive", "argument": false } ] } } ] },
            { "name": "Candle" }
          ]
        }
        """;

    [Fact]
    public void ADesignerEventSetInTheLevelIsCalledByTheRayAndByItsOperation()
    {
        using var h = new Harness.GameHarness();
        h.LoadText(CallRoom);
        h.Step();
        var candle = h.Scene.FindPath("Candle")!;
        Assert.True(candle.ActiveSelf);

        h.Input.Button("Interact");
        h.Step();
        Assert.False(candle.ActiveSelf);

        candle.SetActive(true);
        // No frame is stepped after the candle is switched on again, so only this direct call can
        // switch it off.
        h.Scene.FindPath("Chest")!.GetComponent<InteractCallEvent>()!.InteractCall();
        Assert.False(candle.ActiveSelf);
    }
}
