using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.Core;
using Hush.Engine.Physics;
using Hush.Engine.UI;

namespace Hush.Game.Items;

/// <summary>
/// The player's one-item hand. Taking an item moves that very object into a hand position; dropping lets it fall
/// where the hand held it; using it up destroys it.
/// </summary>
public sealed class Inventory : Component
{
    public SceneObject[] handsPos = [];
    public ItemsDatabase? database;
    public int CurrentItemID;
    private SceneObject? CurrentItem;
    public int itemCameraLayerID = 10;
    public int itemLayerID = 8;
    private int currentHandPos;
    public Image? DropButton;

    /// <summary>The held object, or null.</summary>
    public SceneObject? HeldItem => SceneObject.Exists(CurrentItem) ? CurrentItem : null;

    /// <summary>Index into <see cref="handsPos"/> of the held item, or of the last item held.</summary>
    public int CurrentHandPos => currentHandPos;

    protected override void OnCreate()
    {
        SetDropButton(false);
        CurrentItemID = -1;
    }

    /// <summary>The index of the first record with the id, or -1.</summary>
    public int GetDatabaseID(int id)
    {
        if (database is null) return -1;
        var items = database.Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i].id == id) return i;
        return -1;
    }

    /// <summary>Takes an item into its hand position, dropping what is held first.</summary>
    public void AddItem(int ID, SceneObject ItemGO)
    {
        // An item the database does not place in a hand is left where it lies (and the hand keeps what it holds).
        int record = GetDatabaseID(ID);
        int hand = record >= 0 ? database!.Items[record].handPosID : -1;
        if (record < 0 || hand < 0 || hand >= handsPos.Length || handsPos[hand] is null)
        {
            App.Log.Warning(record < 0
                ? $"Item '{ItemGO.Path}' has id {ID}, which the items database has no record of; it is not taken."
                : $"Item '{ItemGO.Path}' (id {ID}) asks for hand position {hand}, but the inventory has {handsPos.Length}; it is not taken.");
            return;
        }

        if (SceneObject.Exists(CurrentItem)) DropItem();
        CurrentItemID = ID;
        CurrentItem = ItemGO;
        SetKinematic(ItemGO, true);
        currentHandPos = hand;
        var handNode = handsPos[currentHandPos];
        ItemGO.SetParent(handNode, keepWorldPose: true);
        ItemGO.LocalPosition = Vector3.Zero;
        ItemGO.Rotation = handNode.Rotation;
        ItemGO.Layer = itemCameraLayerID;
        SetDropButton(true);
    }

    /// <summary>Lets the held item fall where the hand holds it.</summary>
    public void DropItem()
    {
        if (!SceneObject.Exists(CurrentItem)) return;
        var item = CurrentItem!;
        item.Layer = itemLayerID;
        CurrentItemID = -1;
        item.SetParent(null, keepWorldPose: true);
        SetKinematic(item, false);
        SetDropButton(false);
        CurrentItem = null;
    }

    /// <summary>Uses the held item up: it leaves the scene at the end of the frame.</summary>
    public void RemoveItem()
    {
        if (!SceneObject.Exists(CurrentItem)) return;
        Scene.Destroy(CurrentItem!);
        CurrentItemID = -1;
        SetDropButton(false);
        CurrentItem = null;
    }

    /// <summary>Plays a clip on the hand position of the held (or last held) item.</summary>
    public void PlayItemAnim(string animName)
    {
        if ((uint)currentHandPos >= (uint)handsPos.Length || handsPos[currentHandPos] is null) return;
        handsPos[currentHandPos].GetComponent<ClipPlayer>()?.Play(animName);
    }

    private static void SetKinematic(SceneObject item, bool kinematic)
    {
        var body = item.GetComponent<Rigidbody>();
        if (body is not null) body.IsKinematic = kinematic;
    }

    private void SetDropButton(bool shown)
    {
        if (DropButton is not null) DropButton.Enabled = shown;
    }
}
