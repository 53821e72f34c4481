using System.Numerics;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Navigation;
using Hush.Engine.Physics;

namespace Hush.Game.Enemy;

// The few engine calls the enemy makes, one helper each.
public sealed partial class Enemy
{
    private const string AnimMagnitude = "Magnitude";
    private const string AnimPatrol = "Patrol";

    private PhysicsWorld? _physics;
    private NavigationSystem? _navigation;

    // Gives the hit object and its distance, or the full length when nothing is hit.
    private bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out SceneObject? hit, out float distance)
    {
        distance = maxDistance;
        hit = null;
        // A ray with no direction sees nothing (the player standing exactly on the hunter's position).
        if (direction.LengthSquared() == 0f) return false;
        _physics ??= Scene.GetOrAddSystem<PhysicsWorld>();
        if (!_physics.Raycast(origin, direction, out var found, maxDistance, mask)) return false;
        // The collider's own object: door sides and the player's body are found on it.
        hit = found.Object;
        distance = found.Distance;
        return true;
    }

    private bool NearestMeshPoint(Vector3 point, float radius, out Vector3 nearest)
    {
        _navigation ??= Scene.GetOrAddSystem<NavigationSystem>();
        return _navigation.FindNearestPoint(point, radius, out nearest);
    }

    private void SetAgentSpeed(float speed) => agent!.Speed = speed;

    // The agent has planned for this point and its path stops short of it (partial, absent, or ending off the mark).
    private bool AgentCannotReach(Vector3 point)
    {
        var a = agent;
        if (a is null || !a.Enabled || a.PathPending) return false;
        if (Vector3.DistanceSquared(a.Destination, point) > NavAgent.DestinationTolerance * NavAgent.DestinationTolerance) return false;
        return a.PathStatus != NavPathStatus.Complete || Vector3.Distance(a.PathEnd, point) > a.StoppingDistance;
    }

    // The agent stands at the end of a whole path that ends within stopping distance of this point (one planned for
    // it, or for where the enemy last braked beside it).
    private bool AgentWalkedPathTo(Vector3 point)
    {
        var a = agent;
        if (a is null || !a.Enabled || a.PathPending || !a.HasPath || a.PathStatus != NavPathStatus.Complete) return false;
        return a.RemainingDistance <= a.StoppingDistance && Vector3.Distance(a.PathEnd, point) <= a.StoppingDistance;
    }

    // The agent has walked its whole path toward this point, and the path ends farther than reach from it.
    private bool AgentStoppedShortOf(Vector3 point, float reach)
    {
        var a = agent;
        if (a is null || !a.Enabled || a.PathPending || !a.HasPath) return false;
        if (Vector3.DistanceSquared(a.Destination, point) > NavAgent.DestinationTolerance * NavAgent.DestinationTolerance) return false;
        bool endsShort = a.PathStatus != NavPathStatus.Complete || Vector3.Distance(a.PathEnd, point) > reach;
        return endsShort && a.RemainingDistance <= a.StoppingDistance;
    }

    // Whether a path over the mesh, with the doors as they stand, leads from one point to within stopping distance of another.
    private bool PathReaches(Vector3 from, Vector3 to, Span<Vector3> corners)
    {
        _navigation ??= Scene.GetOrAddSystem<NavigationSystem>();
        var status = _navigation.FindPath(from, to, corners, out int count);
        if (status != NavPathStatus.Complete || count == 0) return false;
        // A path longer than the buffer ends beyond its last corner written; only a complete one gets here.
        return count == corners.Length || Vector3.Distance(corners[count - 1], to) <= AgentStoppingDistance;
    }

    private void SetAgentDestination(Vector3 target) => agent!.SetDestination(target);

    private float AgentStoppingDistance => agent!.StoppingDistance;

    private Vector3 AgentVelocity => agent!.Velocity;

    private Vector3 AgentDestination => agent?.Destination ?? Object.Position;

    private ReadOnlySpan<Vector3> AgentPath => agent is null ? default : agent.Path;

    private void SetAnimFloat(string name, float value) => animator?.SetFloat(name, value);

    private void SetAnimBool(string name, bool value) => animator?.SetBool(name, value);

    private void PlayOneShot(SoundClip clip) => AS?.PlayOneShot(clip);
}
