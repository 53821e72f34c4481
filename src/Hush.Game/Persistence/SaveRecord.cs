using System.Numerics;

namespace Hush.Game.Persistence;

/// <summary>
/// The saved fields of one registered object. Which of them a record holds depends on <see cref="Kind"/>: an item
/// its pose, a door its key lock, state and lock count, a puzzle block its position and slot, a lock its pose and
/// whether it is open, a trigger whether it fired, a switchable only its id.
/// </summary>
public struct SaveRecord
{
    public ObjectType Kind;
    public int Id;
    public Vector3 Position;
    public Vector3 Angles;
    // Door.locked, Lock.isOpen or TriggerEvents.activated, by kind.
    public bool Flag;
    // Door.state.
    public int State;
    // Door.locksCount.
    public int Locks;
    // PuzzleBlock.ID.
    public int PuzzleId;

    /// <summary>Whether records of this kind are written at all (kinds outside 0 to 5 are not).</summary>
    public static bool IsKnownKind(ObjectType kind) => kind is >= ObjectType.item and <= ObjectType.triggerEvent;
}
