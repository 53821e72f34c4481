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
        public bool Contains(int layer) => (Bits & (1u << layer)) != 0;
    }

    public sealed class Rigidbody : Component
    {
        public bool isKinematic = true;
    }

    public static class PhysicsQueries
    {
        public delegate bool RaycastHandler(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out SceneObject? hitObject);

        public static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene, RaycastHandler> Handlers = new();

        public static bool Raycast(Scene scene, Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out SceneObject? hitObject)
        {
            hitObject = null;
            return Handlers.TryGetValue(scene, out var handler) && handler(origin, direction, maxDistance, mask, out hitObject);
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
        private readonly Dictionary<string, float> _lengths = [];
        private double _endsAt = double.MinValue;
        public List<string> Played { get; } = [];
        public void AddClip(string name, float length) => _lengths[name] = length;
        public bool IsPlaying() => Time.Time < _endsAt;
        public void Play(string name)
        {
            if (!_lengths.TryGetValue(name, out float length)) return;
            Played.Add(name);
            _endsAt = Time.Time + length;
        }
    }
}

namespace Hush.Engine.Scenes
{
    public sealed class DesignerEvent
    {
        private readonly List<(Component, OperationInvoker)> _calls = [];
        public void AddCall(Component receiver, string operation) => _calls.Add((receiver, OperationInvoker.Find(receiver.GetType(), operation)!));
        public void Invoke()
        {
            foreach (var (c, op) in _calls) op.Invoke(c, null);
        }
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
