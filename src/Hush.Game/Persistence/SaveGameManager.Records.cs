using System.Buffers;
using Hush.Engine.Core;
using Hush.Game.Interact.Doors;
using Hush.Game.Interact.Puzzles;
using Hush.Game.Interact.Triggers;
using Lock = Hush.Game.Interact.Doors.Lock;

namespace Hush.Game.Persistence;

// Producing each kind's record from its object, and applying a record back.
public sealed partial class SaveGameManager
{
    private SaveRecord Capture(ObjectSaveID registration)
    {
        var obj = registration.Object;
        var record = new SaveRecord { Kind = KindOf(registration), Id = registration.objectID };
        switch (record.Kind)
        {
            case ObjectType.item:
                record.Position = obj.Position;
                record.Angles = obj.EulerAngles;
                break;
            case ObjectType.door:
                var door = obj.GetComponent<Door>()!;
                record.Flag = door.locked;
                record.State = door.state;
                record.Locks = door.locksCount;
                break;
            case ObjectType.puzzle:
                record.PuzzleId = obj.GetComponent<PuzzleBlock>()!.ID;
                record.Position = obj.Position;
                break;
            case ObjectType.locks:
                record.Flag = obj.GetComponent<Lock>()!.isOpen;
                record.Position = obj.Position;
                record.Angles = obj.EulerAngles;
                break;
            case ObjectType.triggerEvent:
                record.Flag = obj.GetComponent<TriggerEvents>()!.activated;
                break;
        }
        return record;
    }

    // Reads every record first and applies the file only when all of them read.
    private bool Apply(SaveDocument doc)
    {
        int count = objectsToSave.Count;
        // Pooled: a large level's restore would otherwise put both on the large-object heap each time.
        var records = ArrayPool<SaveRecord>.Shared.Rent(Math.Max(count, 1));
        var found = ArrayPool<bool>.Shared.Rent(Math.Max(count, 1));
        try
        {
            if (!Plan(doc, records.AsSpan(0, count), found.AsSpan(0, count), out var refusal))
            {
                RefuseFile(refusal);
                return false;
            }

            App.Log.Info(SaveValues.FormatInt(doc.Lifes));
            Lives = doc.Lifes;
            for (int i = 0; i < count; i++)
            {
                var obj = objectsToSave[i].Object;
                // Used up or destroyed before the save: it goes again. Its registration leaves at the end of the frame.
                if (!found[i]) Scene.Destroy(obj);
                else ApplyRecord(obj, records[i]);
            }
            return true;
        }
        finally
        {
            ArrayPool<SaveRecord>.Shared.Return(records);
            ArrayPool<bool>.Shared.Return(found);
            doc.Dispose();
        }
    }

    /// <summary>
    /// Reads the record of every registration from <paramref name="doc"/> into <paramref name="records"/> (with
    /// <paramref name="found"/> false for those that have none), changing nothing in the level; false with the reason
    /// at the first registration whose record cannot be read.
    /// </summary>
    internal bool Plan(SaveDocument doc, Span<SaveRecord> records, Span<bool> found, out string refusal)
    {
        refusal = "";
        for (int i = 0; i < records.Length; i++)
        {
            var registration = objectsToSave[i];
            found[i] = false;
            switch (doc.Find(registration.objectID, out int record))
            {
                case RecordLookup.Damaged:
                    refusal = $"'{registration.Object.Path}' (id {registration.objectID}): {doc.DamageDescription}";
                    return false;
                case RecordLookup.Found:
                    if (!doc.TryReadRecord(record, KindOf(registration), out records[i], out var error))
                    {
                        refusal = $"'{registration.Object.Path}' (id {registration.objectID}, {registration.objectType}): {error}";
                        return false;
                    }
                    found[i] = true;
                    break;
            }
        }
        return true;
    }

    private static void ApplyRecord(SceneObject obj, in SaveRecord r)
    {
        switch (r.Kind)
        {
            case ObjectType.item:
                obj.Position = r.Position;
                obj.EulerAngles = r.Angles;
                break;
            case ObjectType.door:
                var door = obj.GetComponent<Door>()!;
                door.locked = r.Flag;
                door.state = r.State;
                door.locksCount = r.Locks;
                door.LoadState();
                break;
            case ObjectType.puzzle:
                // The block's rotation is not saved and stays as placed.
                obj.Position = r.Position;
                var block = obj.GetComponent<PuzzleBlock>()!;
                block.ID = r.PuzzleId;
                block.Restored = true;
                break;
            case ObjectType.locks:
                var lockPart = obj.GetComponent<Lock>()!;
                obj.Position = r.Position;
                obj.EulerAngles = r.Angles;
                lockPart.isOpen = r.Flag;
                if (lockPart.isOpen) lockPart.UnlockEvent();
                break;
            case ObjectType.triggerEvent:
                var trigger = obj.GetComponent<TriggerEvents>()!;
                trigger.activated = r.Flag;
                trigger.LoadState();
                break;
        }
    }

    // A kind whose component is missing from its object is a level-data fault; such an object is kept as placed
    // and saved by its id alone, rather than failing every save and restore of the level.
    private ObjectType KindOf(ObjectSaveID registration)
    {
        var kind = registration.objectType;
        var obj = registration.Object;
        string? needs = kind switch
        {
            ObjectType.door when obj.GetComponent<Door>() is null => nameof(Door),
            ObjectType.locks when obj.GetComponent<Lock>() is null => nameof(Lock),
            ObjectType.puzzle when obj.GetComponent<PuzzleBlock>() is null => nameof(PuzzleBlock),
            ObjectType.triggerEvent when obj.GetComponent<TriggerEvents>() is null => nameof(TriggerEvents),
            _ => null,
        };
        if (needs is null) return kind;
        App.Log.Warning($"'{obj.Path}' ObjectSaveID.objectType: kind {kind} needs a {needs} on the same object; only its id is saved.");
        return ObjectType.switchable;
    }
}
