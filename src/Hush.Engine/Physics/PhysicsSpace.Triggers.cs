// Trigger volumes: Jitter2 has none, so volumes sit in a list of their own and are tested after every step
// against the non-static colliders around them (bodies and character capsules), asleep or awake.

using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Hush.Engine.Physics;

internal sealed partial class PhysicsSpace
{
    private readonly List<PhysicsCollider> _triggers = [];
    /// <summary>
    /// Pairs now overlapping, kept from step to step so that a stay can be told from an entry. The
    /// key joins both collider ids.
    /// </summary>
    private readonly Dictionary<long, TriggerPair> _pairs = [];
    private readonly List<TriggerEvent> _triggerEvents = [];
    /// <summary>
    /// Must not be readonly: the query fills this struct by reference, and a grown array has to
    /// stay in the field for the next test.
    /// </summary>
    private ProxySink _overlaps = new(64);
    private int _triggerStamp;

    /// <summary>The trigger events of the last step, in the order they happened.</summary>
    public ReadOnlySpan<TriggerEvent> TriggerEvents => CollectionsMarshal.AsSpan(_triggerEvents);

    private void AddTrigger(PhysicsCollider collider)
    {
        collider.TriggerIndex = _triggers.Count;
        _triggers.Add(collider);
    }

    /// <summary>
    /// Removes in constant time by moving the last volume into the gap, so list order is not kept:
    /// taking A out of [A, B, C] gives [C, B] with C at index 0. The collider must be in the list.
    /// </summary>
    private void RemoveTrigger(PhysicsCollider collider)
    {
        var index = collider.TriggerIndex;
        var last = _triggers[^1];
        _triggers[index] = last;
        last.TriggerIndex = index;
        _triggers.RemoveAt(_triggers.Count - 1);
        // Has to come last, because when the collider is itself the last entry the lines above
        // write its old index back.
        collider.TriggerIndex = -1;
    }

    /// <summary>
    /// Drops the pairs of a removed collider before it is used again: the next step would have dropped them without
    /// a word, but by then it is back and would seem to stay or leave.
    /// </summary>
    internal void ForgetTriggerPairs(PhysicsCollider collider)
    {
        if (_pairs.Count == 0)
        {
            return;
        }
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Trigger == collider || pair.Other == collider)
            {
                _pairs.Remove(key);
            }
        }
    }

    private void UpdateTriggers()
    {
        _triggerEvents.Clear();
        // Each step has its own stamp. `TestTrigger` puts it on every pair that still overlaps, so
        // a pair with an older stamp has ended.
        var stamp = ++_triggerStamp;
        foreach (var trigger in AsSpan(_triggers))
        {
            TestTrigger(trigger, stamp);
        }
        if (_pairs.Count == 0)
        {
            return;
        }
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Stamp != stamp)
            {
                // A collider that was removed or switched off leaves without a word.
                if (pair.Trigger.TriggerIndex >= 0 && pair.Other.Shapes.Count > 0)
                {
                    _triggerEvents.Add(new TriggerEvent(pair.Trigger, pair.Other, TriggerPhase.Exit));
                }
                // Removing the current entry while enumerating is allowed for `Dictionary`; adding
                // one here would make the enumeration throw.
                _pairs.Remove(key);
            }
        }
    }

    /// <summary>
    /// Finds candidates by bounding box, then confirms each with an exact overlap test. A new pair
    /// yields Enter and Stay in the same step, a known one only Stay.
    /// </summary>
    private void TestTrigger(PhysicsCollider trigger, int stamp)
    {
        var box = trigger.WorldBounds();
        _overlaps.Count = 0;
        Tree.Query(ref _overlaps, in box);
        if (_overlaps.Count == 0)
        {
            return;
        }
        trigger.GetWorldPose(out var position, out var rotation);
        var support = new PrimitiveSupport(trigger.Geometry);
        var q = rotation.ToJ();
        var p = position.ToJ();
        var triggerIsStatic = trigger.Body.Kind == BodyKind.Static;
        for (var i = 0; i < _overlaps.Count; i++)
        {
            if (_overlaps.Items[i] is not RigidBodyShape shape || shape is not IColliderShape owned)
            {
                continue;
            }
            var other = owned.Collider;
            if (other.Body == trigger.Body || (triggerIsStatic && other.Body.Kind == BodyKind.Static)
                || !Layers.Collide(trigger.Layer, other.Layer))
            {
                continue;
            }
            // The trigger's id fills the upper 32 bits and the other's the lower: ids 3 and 7 give
            // 3 × 2^32 + 7 = 12884901895.
            var key = ((long)trigger.Id << 32) | (uint)other.Id;
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
            var known = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair);
            // A collider with several shapes, such as a mesh, can turn up once per shape. The
            // first overlapping shape stamps the pair and the rest are skipped.
            if (known && pair.Stamp == stamp)
            {
                continue;
            }
            // The body's pose is used because the shape carries its own local offset, whereas the
            // trigger's support is bare geometry and needs the full world pose.
            var rigidBody = other.Body.Jitter;
            var q2 = rigidBody.Orientation;
            var p2 = rigidBody.Position;
            if (!NarrowPhase.Overlap(in support, in shape, in q, in q2, in p, in p2))
            {
                continue;
            }
            if (known)
            {
                pair.Stamp = stamp;
            }
            else
            {
                // Adding may move the dictionary's storage, so `pair` must not be used after this.
                _pairs[key] = new TriggerPair(trigger, other, stamp);
                _triggerEvents.Add(new TriggerEvent(trigger, other, TriggerPhase.Enter));
            }
            _triggerEvents.Add(new TriggerEvent(trigger, other, TriggerPhase.Stay));
        }
    }

    private struct TriggerPair(PhysicsCollider trigger, PhysicsCollider other, int stamp)
    {
        public readonly PhysicsCollider Trigger = trigger;
        public readonly PhysicsCollider Other = other;
        public int Stamp = stamp;
    }

    /// <summary>Collects tree proxies into a reusable array.</summary>
    internal struct ProxySink(int capacity) : ISink<IDynamicTreeProxy>
    {
        public IDynamicTreeProxy[] Items = new IDynamicTreeProxy[capacity];
        public int Count;

        public void Add(in IDynamicTreeProxy item)
        {
            if (Count == Items.Length)
            {
                // Doubling needs a starting capacity of at least one. The larger array is kept, so
                // later queries of that size do not allocate.
                Array.Resize(ref Items, Items.Length * 2);
            }
            Items[Count++] = item;
        }
    }
}
