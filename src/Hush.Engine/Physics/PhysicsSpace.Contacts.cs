// Contacts that begin during a step, read from Jitter2's arbiters. Jitter2 raises the begin event on both
// bodies of a pair, so pairs are counted once per step by their shape keys.

using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hush.Engine.Physics;

internal sealed partial class PhysicsSpace
{
    private readonly HashSet<(ulong, ulong)> _contactKeys = [];
    private readonly List<ContactEvent> _contactEvents = [];
    private readonly List<ContactPoint> _contactPoints = [];
    private readonly Lock _contactLock = new();

    /// <summary>The contacts that began in the last step.</summary>
    public ReadOnlySpan<ContactEvent> ContactEvents => CollectionsMarshal.AsSpan(_contactEvents);

    /// <summary>The points of the contacts in <see cref="ContactEvents"/>.</summary>
    public ReadOnlySpan<ContactPoint> ContactPoints => CollectionsMarshal.AsSpan(_contactPoints);

    private void ClearContacts()
    {
        _contactKeys.Clear();
        _contactEvents.Clear();
        _contactPoints.Clear();
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        lock (_contactLock)
        {
            ref var data = ref arbiter.Handle.Data;
            if (!_contactKeys.Add((data.Key.Key1, data.Key.Key2))
                || !_byShapeId.TryGetValue(data.Key.Key1, out var first)
                || !_byShapeId.TryGetValue(data.Key.Key2, out var second))
            {
                return;
            }
            var body1 = arbiter.Body1;
            var body2 = arbiter.Body2;
            var a = first.Body.Jitter == body1 ? first : second;
            var b = a == first ? second : first;

            var start = _contactPoints.Count;
            var relative = Vector3.Zero;
            for (var i = 0; i < 4; i++)
            {
                if ((data.UsageMask & (1u << i)) == 0)
                {
                    continue;
                }
                ref var contact = ref Slot(ref data, i);
                var point = (body1.Position + contact.RelativePosition1).ToN();
                // Jitter2's normal points from body 1 toward body 2; ours points toward the receiver, A.
                _contactPoints.Add(new ContactPoint(point, -contact.Normal.ToN()));
                if (_contactPoints.Count - start == 1)
                {
                    relative = PointVelocity(body1, contact.RelativePosition1) - PointVelocity(body2, contact.RelativePosition2);
                }
            }
            if (_contactPoints.Count == start)
            {
                relative = (body1.Velocity - body2.Velocity).ToN();
            }
            _contactEvents.Add(new ContactEvent(a, b, relative, start, _contactPoints.Count - start));
        }
    }

    private static Vector3 PointVelocity(RigidBody body, JVector offset)
    {
        var angular = body.AngularVelocity;
        return (body.Velocity + JVector.Cross(in angular, in offset)).ToN();
    }

    private static ref ContactData.Contact Slot(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }
}
