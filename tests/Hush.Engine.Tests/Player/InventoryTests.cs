/*
 * Exercises taking, swapping, dropping and using up items with the pickups of the test room.
 * AddItem gets an id and an object: the id selects a database record, and the record's handPosID
 * selects the entry of handsPos that becomes the object's parent. Stepping frames then lets
 * dropped items fall and used-up ones be destroyed.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Physics;
using Hush.Game.Items;

namespace Hush.Tests.Player;

public class InventoryTests
{
    private static SceneObject Item(PlayerFixture f, string name) => f.Find("Pickups/" + name);

    [Fact]
    public void TakingAnotherItemDropsTheHeldOneWhereTheHandHoldsIt()
    {
        using var f = new PlayerFixture();
        var key = Item(f, "KeyA");
        var hammer = Item(f, "Hammer");
        f.Inventory.AddItem(1, key);
        f.Step();
        Assert.Equal(1, f.Inventory.CurrentItemID);
        Assert.Same(f.Inventory.handsPos[1], key.Parent);
        Assert.Equal(Vector3.Zero, key.LocalPosition);
        Assert.Equal(10, key.Layer);
        // Kinematic while held, so that gravity does not pull the item out of the hand.
        Assert.True(key.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(f.Inventory.DropButton!.Enabled);

        // Taken just before the swap. No frame runs until the comparison, so the key has had no
        // time to fall.
        var handPose = key.Position;
        f.Inventory.AddItem(2, hammer);
        Assert.Null(key.Parent);
        Assert.Equal(handPose, key.Position, new Core.VectorComparer(1e-4f));
        Assert.Equal(8, key.Layer);
        Assert.False(key.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Same(f.Inventory.handsPos[0], hammer.Parent);
        Assert.Equal(0, f.Inventory.CurrentHandPos);

        f.Settle(90);
        Assert.InRange(key.Position.Y, 0f, 0.2f); // fell to the floor, where it can be found again
    }

    [Fact]
    public void TheDropButtonDropsAndTheItemFallsUnderPhysics()
    {
        using var f = new PlayerFixture();
        var key = Item(f, "KeyB");
        f.Inventory.AddItem(1, key);
        f.Settle(5);
        f.Press("Drop");
        Assert.Equal(-1, f.Inventory.CurrentItemID);
        Assert.Null(f.Inventory.HeldItem);
        Assert.False(f.Inventory.DropButton!.Enabled);
        float held = key.Position.Y;
        f.Settle(90);
        // Compared with the height in the hand, so the drop must have given the body back to
        // physics.
        Assert.True(key.Position.Y < held - 0.5f);
        f.Press("Drop"); // an empty hand drops nothing
        Assert.Equal(-1, f.Inventory.CurrentItemID);
    }

    [Fact]
    public void UsingAnItemUpDestroysItAtTheEndOfTheFrame()
    {
        using var f = new PlayerFixture();
        var key = Item(f, "KeyA");
        f.Inventory.AddItem(1, key);
        f.Inventory.RemoveItem();
        Assert.Equal(-1, f.Inventory.CurrentItemID);
        // Removal empties the hand at once, but the object lives until the frame has run.
        Assert.False(key.IsDestroyed);
        f.Step();
        Assert.True(key.IsDestroyed);
        Assert.Equal(1, f.Inventory.CurrentHandPos); // the hand of the last item stays
        // With the hand already empty this must do nothing and not throw.
        f.Inventory.RemoveItem();
    }

    [Fact]
    public void TheFirstRecordOfAnIdPlacesItAndUnknownIdsAreNotTaken()
    {
        using var f = new PlayerFixture();
        var records = f.Inventory.database!.Items;
        records.Add(new Database { name = "Key again", id = 1, handPosID = 0 });
        // The result is an index into the records, not an id: both records have id 1 and the first
        // one wins. An unknown id gives -1.
        Assert.Equal(0, f.Inventory.GetDatabaseID(1));
        Assert.Equal(-1, f.Inventory.GetDatabaseID(42));

        var key = Item(f, "KeyA");
        f.Inventory.AddItem(1, key);
        Assert.Same(f.Inventory.handsPos[records[0].handPosID], key.Parent);

        var hammer = Item(f, "Hammer");
        f.Inventory.AddItem(42, hammer);
        Assert.Equal("Pickups", hammer.Parent!.Name);
        Assert.Equal(1, f.Inventory.CurrentItemID); // the hand keeps what it held
        Assert.True(f.Harness.Log.Contains("no record"));

        // This id has a record, but its hand position is refused, so the hammer stays where it was
        // and the log names the position.
        records.Add(new Database { name = "Broken", id = 7, handPosID = 5 });
        f.Inventory.AddItem(7, hammer);
        Assert.Equal("Pickups", hammer.Parent!.Name);
        Assert.True(f.Harness.Log.Contains("hand position 5"));
    }
}
