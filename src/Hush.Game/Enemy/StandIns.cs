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

namespace Hush.Engine.Physics
{
    public readonly record struct LayerMask(uint Bits)
    {
        public static LayerMask DefaultQuery => new(~(1u << 2));
        public static LayerMask Of(int layer) => new(1u << layer);
    }

    public sealed class Rigidbody : Component
    {
        public bool isKinematic = true;
    }

    public static class PhysicsQueries
    {
        public delegate bool RaycastHandler(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out SceneObject? hitObject);

        public static RaycastHandler? Handler;

        public static bool Raycast(Scene scene, Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out SceneObject? hitObject)
        {
            hitObject = null;
            return Handler is not null && Handler(origin, direction, maxDistance, mask, out hitObject);
        }
    }
}

namespace Hush.Engine.Animation
{
    public sealed class Animator : Component
    {
        private readonly Dictionary<string, float> _floats = [];
        private readonly Dictionary<string, bool> _bools = [];
        public float GetFloat(string name) => _floats.GetValueOrDefault(name);
        public bool GetBool(string name) => _bools.GetValueOrDefault(name);
        public void SetFloat(string name, float value) => _floats[name] = value;
        public void SetBool(string name, bool value) => _bools[name] = value;
        public void SetInteger(string name, int value) { }
        public void SetTrigger(string name) { }
    }

    public sealed class ClipPlayer : Component
    {
        public bool IsPlaying() => false;
        public void Play(string name) { }
    }
}

namespace Hush.Engine.Audio
{
    public sealed class SoundClip
    {
        public string Name { get; set; } = "";
    }

    public sealed class AudioSource : Component
    {
        public void PlayOneShot(SoundClip clip) { }
    }

    public static class SoundPlayback
    {
        public static void PlayClipAtPoint(Scene scene, SoundClip clip, Vector3 position) { }
    }
}

namespace Hush.Engine.Scenes
{
    public sealed class DesignerEvent
    {
        public void Invoke() { }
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
