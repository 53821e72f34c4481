using Hush.Engine.Core;

namespace Hush.Game.Interact.Doors;

/// <summary>One face of a door; forwards requests to the door with its side number (0 for side A, any other for B).</summary>
public sealed class DoorSiders : Component
{
    public int doorSideID;
    public Door? genDoor;

    public void InteractWithDoor() => genDoor?.InteractDoor(doorSideID);
}
