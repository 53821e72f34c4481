using Hush.Engine.Core;
using Hush.Engine.Navigation;

namespace Hush.Game.Interact.Doors;

/// <summary>
/// Cuts the door out of the navigation mesh while its key or locks hold it shut, so hunters path around it.
/// A closed door that merely waits to be opened stays walkable: the hunter walks up and opens it with its head ray.
/// </summary>
public sealed class DoorNavBlocker : Component
{
    public Door? door;
    public NavObstacle? obstacle;

    protected override void OnCreate()
    {
        door ??= GetComponent<Door>();
        obstacle ??= GetComponent<NavObstacle>();
        Apply();
    }

    protected override void OnUpdate() => Apply();

    private void Apply()
    {
        if (door is null || obstacle is null) return;
        bool blocked = door.IsBlocked;
        if (obstacle.Carving != blocked) obstacle.Carving = blocked;
    }
}
