/*
 * Turns animation clips into changes on scene objects and calls to their components. Bind runs
 * first and resolves each track's path and names into a BoundTrack array, so Sample can apply the
 * curves at a given time without searching. Event handling is separate: CollectEvents appends the
 * events a time step crossed to a caller's list, and Dispatch then calls them on a receiver's
 * components. ResolveReceivers and Dispatch both go through FindReceiver, whose static cache is
 * the only state kept here between calls.
 */
using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.Animation;

/// <summary>A track of a clip tied to the object (and component) it animates under one player.</summary>
internal struct BoundTrack
{
    public ClipTrack Track;
    /// <summary>
    /// Null marks a track that did not resolve; Sample skips it.
    /// </summary>
    public SceneObject? Target;
    /// <summary>
    /// Set together with Binding, and only for component tracks; Sample relies on both being
    /// non-null once Target is set.
    /// </summary>
    public Component? Component;
    public PropertyBinding? Binding;
}

/// <summary>Ties clips to objects, samples them into the objects' properties and finds the events a step passes.</summary>
internal static class ClipSampler
{
    // Which operation of a component type an event calls, misses included, so footsteps do not search by reflection.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string, Type?), OperationInvoker?> s_receivers = new();

    /// <summary>Resolves every track of <paramref name="clip"/> below <paramref name="root"/>; unresolved tracks are logged once and skipped.</summary>
    public static BoundTrack[] Bind(AnimationClip clip, SceneObject root, Log? log)
    {
        var tracks = clip.TrackArray;
        // Entries match the clip's tracks by index. A skipped track keeps its place with a null
        // Target, so the array is never shortened.
        var bound = new BoundTrack[tracks.Length];
        for (int i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            bound[i].Track = track;
            // An empty path means the root itself.
            var target = track.Path.Length == 0 ? root : root.FindPath(track.Path);
            if (target is null)
            {
                log?.Warning($"Clip '{clip.Name}' on '{root.Path}': no object at '{track.Path}'; its {track.Property} track is skipped.");
                continue;
            }
            if (track.Kind == TrackKind.Component)
            {
                var component = FindComponent(target, track.ComponentTypeName);
                var binding = component is null ? null : AnimatableProperties.Find(component.GetType(), track.MemberName);
                if (component is null || binding is null)
                {
                    log?.Warning($"Clip '{clip.Name}' on '{root.Path}': '{target.Path}' has no animatable {track.Property}; the track is skipped.");
                    continue;
                }
                // Sample indexes the track's channels and its buffers by the binding's count, so a
                // track whose count differs must not get through.
                if (binding.Channels != track.Channels.Count)
                {
                    log?.Warning($"Clip '{clip.Name}': {track.Property} has {binding.Channels} channels but the track has {track.Channels.Count}; the track is skipped.");
                    continue;
                }
                bound[i].Component = component;
                bound[i].Binding = binding;
            }
            // Assigned last, so every continue above leaves Target null and the half-resolved
            // track is ignored when sampling.
            bound[i].Target = target;
        }
        return bound;
    }

    /// <summary>
    /// Walks each component's type up through its bases, stopping before Component, so a track
    /// naming a base type finds a derived component. The first match in component order wins, by
    /// short or full name.
    /// </summary>
    private static Component? FindComponent(SceneObject target, string typeName)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            for (var t = components[i].GetType(); t is not null && t != typeof(Component); t = t.BaseType)
                if (t.Name == typeName || t.FullName == typeName) return components[i];
        return null;
    }

    /// <summary>
    /// Writes every bound track at <paramref name="clipTime"/>, blended over the current values by
    /// <paramref name="weight"/> (1 replaces them). On/off properties switch at a weight of one half.
    /// </summary>
    public static void Sample(BoundTrack[] tracks, float clipTime, float weight)
    {
        // Allocated once outside the loop, because stackalloc memory is only released when the
        // method returns. Four floats fit the widest binding kind, a Vector4.
        Span<float> value = stackalloc float[4];
        Span<float> current = stackalloc float[4];
        for (int i = 0; i < tracks.Length; i++)
        {
            ref var b = ref tracks[i];
            var target = b.Target;
            if (target is null || target.IsDestroyed) continue;
            var channels = b.Track.Channels;
            switch (b.Track.Kind)
            {
                case TrackKind.Position:
                    {
                        var now = target.LocalPosition;
                        // A channel without a curve evaluates to the current value and so stays
                        // put. With a current X of 2, a curve value of 6 and weight 0.25, X
                        // becomes 3.
                        var next = Vector3.Lerp(now, Evaluate3(channels, clipTime, now), weight);
                        if (next != now) target.LocalPosition = next;
                        break;
                    }
                case TrackKind.Scale:
                    {
                        var now = target.LocalScale;
                        var next = Vector3.Lerp(now, Evaluate3(channels, clipTime, now), weight);
                        if (next != now) target.LocalScale = next;
                        break;
                    }
                case TrackKind.Euler:
                    {
                        // The current Euler angles are only needed to fill in missing channels, so
                        // a track with all three curves avoids reading them.
                        bool complete = channels[0] is not null && channels[1] is not null && channels[2] is not null;
                        var keep = complete ? Vector3.Zero : target.LocalEulerAngles;
                        var q = Rotations.FromEuler(Evaluate3(channels, clipTime, keep));
                        WriteRotation(target, q, weight);
                        break;
                    }
                case TrackKind.Quaternion:
                    {
                        var now = target.LocalRotation;
                        var q = new Quaternion(
                            channels[0]?.Evaluate(clipTime) ?? now.X,
                            channels[1]?.Evaluate(clipTime) ?? now.Y,
                            channels[2]?.Evaluate(clipTime) ?? now.Z,
                            channels[3]?.Evaluate(clipTime) ?? now.W);
                        // A quaternion this close to zero has no direction to normalize and would
                        // give NaN or noise, so the rotation is left as it is.
                        if (q.LengthSquared() < 1e-12f) break;
                        WriteRotation(target, Quaternion.Normalize(q), weight);
                        break;
                    }
                case TrackKind.Active:
                    if (weight >= 0.5f && channels[0] is { } flag)
                    {
                        bool on = flag.Evaluate(clipTime) >= 0.5f;
                        if (target.ActiveSelf != on) target.SetActive(on);
                    }
                    break;
                default:
                    {
                        var component = b.Component!;
                        if (component.Object.IsDestroyed) break;
                        var binding = b.Binding!;
                        int n = binding.Channels;
                        // The current values serve three purposes: the fallback for missing
                        // curves, the start of the blend and the check for a change.
                        binding.Read(component, current[..n]);
                        if (binding.IsFlag && weight < 0.5f) break;
                        for (int c = 0; c < n; c++)
                        {
                            float v = channels[c]?.Evaluate(clipTime) ?? current[c];
                            // Flags take the raw curve value, since blending would skew the
                            // switch: going from 1 to 0 at weight 0.5 gives 0.5, which the flag
                            // binding still writes as on.
                            value[c] = binding.IsFlag ? v : current[c] + (v - current[c]) * weight;
                        }
                        if (!current[..n].SequenceEqual(value[..n])) binding.Write(component, value[..n]);
                        break;
                    }
            }
        }
    }

    private static Vector3 Evaluate3(IReadOnlyList<AnimationCurve?> channels, float t, Vector3 keep) => new(
        channels[0]?.Evaluate(t) ?? keep.X,
        channels[1]?.Evaluate(t) ?? keep.Y,
        channels[2]?.Evaluate(t) ?? keep.Z);

    private static void WriteRotation(SceneObject target, Quaternion q, float weight)
    {
        var now = target.LocalRotation;
        var next = weight >= 1f ? q : Quaternion.Slerp(now, q, weight);
        if (next != now) target.LocalRotation = next;
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the events passed while the played time went from <paramref name="from"/> to
    /// <paramref name="to"/> (either direction): the end point counts, the start point only with
    /// <paramref name="includeFrom"/> (the frame a clip starts, so an event at 0 fires).
    /// </summary>
    public static void CollectEvents(AnimationClip clip, float from, float to, bool includeFrom, List<ClipEvent> into)
    {
        var events = clip.EventArray;
        if (events.Length == 0) return;
        float length = clip.Length;
        bool forward = to >= from;
        float lo = MathF.Min(from, to), hi = MathF.Max(from, to);
        // Times are compared directly here, without cycles. Catching a length of zero or less also
        // protects the divisions below.
        if (length <= 0f || clip.WrapMode is ClipWrapMode.Once or ClipWrapMode.Hold)
        {
            for (int i = 0; i < events.Length; i++)
                if (Passed(events[i].Time, lo, hi, forward, includeFrom)) into.Add(events[i]);
            return;
        }
        // Played time is not wrapped, so each cycle has a number. With length 2, a step from 3.5
        // to 4.5 covers cycles 1 and 2; an event at 0.25 lies at 2.25 and 4.25, and only the
        // second is passed. Floor, unlike a plain cast, also numbers negative times correctly.
        int first = (int)MathF.Floor(lo / length), last = (int)MathF.Floor(hi / length);
        if (last - first > 8) first = last - 8; // a huge step (a stall at high rate) fires a few cycles, not thousands
        for (int k = first; k <= last; k++)
        {
            // Odd cycles of a ping-pong clip play backwards; the bit test holds for negative cycle
            // numbers too.
            bool reversed = clip.WrapMode == ClipWrapMode.PingPong && (k & 1) == 1;
            for (int j = 0; j < events.Length; j++)
            {
                var e = events[reversed ? events.Length - 1 - j : j];
                // The event's place in played time. With length 2 and an event at 0.5, cycle 1
                // puts it at 2.5, or at 3.5 when reversed.
                float p = k * length + (reversed ? length - e.Time : e.Time);
                if (Passed(p, lo, hi, forward, includeFrom)) into.Add(e);
            }
        }
    }

    /// <summary>
    /// Leaving out the start point makes adjoining steps share no event: one at 1 fires in the step
    /// from 0 to 1 and not again in the step from 1 to 2.
    /// </summary>
    private static bool Passed(float p, float lo, float hi, bool forward, bool includeFrom) => forward
        ? (p > lo || (includeFrom && p == lo)) && p <= hi
        : p >= lo && (p < hi || (includeFrom && p == hi));

    /// <summary>
    /// Without an argument, any operation of that name is looked up; with one, a match for the
    /// argument's type is preferred before the search by name alone. The key holds the argument's
    /// type, not its value, so events differing only in value share an entry.
    /// </summary>
    private static OperationInvoker? FindReceiver(Type type, ClipEvent e) =>
        s_receivers.GetOrAdd((type, e.Operation, e.Argument?.GetType()), static key => key.Item3 is null
            ? OperationInvoker.FindAny(key.Item1, key.Item2)
            : OperationInvoker.Find(key.Item1, key.Item2, key.Item3) ?? OperationInvoker.Find(key.Item1, key.Item2));

    /// <summary>
    /// Looks up, ahead of time, which operation each event of <paramref name="clip"/> calls on the components of
    /// <paramref name="receiver"/>: the search uses reflection, and the first footstep of a level should not allocate.
    /// </summary>
    public static void ResolveReceivers(AnimationClip clip, SceneObject receiver)
    {
        // The results are dropped because filling the cache is the purpose. Disabled components
        // are included, as they may be enabled by the time an event fires.
        var events = clip.EventArray;
        var components = receiver.Components;
        for (int i = 0; i < events.Length; i++)
            for (int c = 0; c < components.Count; c++)
                FindReceiver(components[c].GetType(), events[i]);
    }

    /// <summary>Calls each event's operation on the components of <paramref name="receiver"/> that have it.</summary>
    public static void Dispatch(List<ClipEvent> events, SceneObject receiver, FaultGuard faults, Log log, HashSet<ClipEvent> warned)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // Checked for each event, since an operation called for an earlier one may have
            // destroyed the receiver.
            if (receiver.IsDestroyed) return;
            bool received = false;
            var components = receiver.Components;
            for (int c = 0; c < components.Count; c++)
            {
                var component = components[c];
                if (!component.IsActiveAndEnabled) continue;
                var invoker = FindReceiver(component.GetType(), e);
                if (invoker is null) continue;
                // Set before the call, so an operation that throws is reported as a fault and not
                // also as an event nobody received.
                received = true;
                try
                {
                    invoker.Invoke(component, e.Argument);
                }
                catch (Exception ex)
                {
                    // Catching per component lets the remaining components and events still run.
                    faults.Report(component, "clip event", ex, e.Operation);
                }
            }
            // Add returns true only the first time, so the caller's set limits this to one warning
            // per event for as long as the set is kept.
            if (!received && warned.Add(e))
                log.Warning($"Clip event '{e.Operation}' at {e.Time:0.###} s reached no component of '{receiver.Path}'.");
        }
    }
}
