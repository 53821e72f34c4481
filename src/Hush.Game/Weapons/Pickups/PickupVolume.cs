using Hush.Engine.Core;
using Hush.Engine.Physics;

namespace Hush.Game.Weapons.Pickups;

// A pickup is found by walking into it: its collider, a box if it has none, becomes a trigger volume.
internal static class PickupVolume
{
    public static void Ensure(SceneObject obj)
    {
        var collider = obj.GetComponent<Collider>() ?? obj.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
    }
}
