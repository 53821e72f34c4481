// Temporary stand-ins for engine and player pieces that are still on their way; removed when they land.
#pragma warning disable CA1822, IDE0060
using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.Navigation
{
    public sealed class NavMeshAgent : Component
    {
        public float speed;
        public float stoppingDistance;
        public Vector3 velocity;
        public Vector3 destination;
        public void SetDestination(Vector3 target) => destination = target;
    }

    public static class NavMesh
    {
        public static bool SamplePosition(Scene scene, Vector3 point, float radius, out Vector3 nearest)
        {
            nearest = point;
            return false;
        }
    }

    public sealed class NavMeshObstacle : Component
    {
        public bool carving;
    }
}

namespace Hush.Game.Interact
{
    public sealed class HidePlace : Component;
}

namespace Hush.Game.Player
{
    public sealed class PlayerController : Component
    {
        public Hush.Game.Interact.HidePlace? hidePlace;
        public bool crouch;
        public bool playerMoving;
        public bool canBeCatchen;
        public bool locked;
        public SceneObject? cameraTransform;
    }
}
