using System.Numerics;

namespace Hush.Engine.Animation;

/// <summary>
/// A component on a state machine's object that steers the head in the look-at pass. The pass runs once per frame
/// after the state machine wrote its pose; weights are reset to 0 before it, so a handler that sets nothing leaves the
/// head to its animation.
/// </summary>
public interface ILookAtHandler
{
    /// <summary>
    /// Called in each look-at pass; set weights with <see cref="Animator.SetLookAtWeight"/> and the target with
    /// <see cref="Animator.SetLookAtPosition"/>. Do not destroy the state machine's object from here.
    /// </summary>
    void OnAnimatorLookAt(Animator animator);
}

/// <summary>
/// A pose written by code instead of a clip (the hunter is built from primitives, so its walk is a few sines).
/// Registered on a state machine by name with <see cref="Animator.SetProceduralPose"/>.
/// </summary>
public interface IProceduralPose
{
    /// <summary>
    /// Writes the pose at <paramref name="stateTime"/> seconds into the state, blended over the current pose by
    /// <paramref name="weight"/> (1 replaces it; less during a cross-fade).
    /// </summary>
    void Apply(Animator animator, float stateTime, float weight);
}

/// <summary>The look-at request of one frame.</summary>
internal struct LookAtRequest
{
    public float Weight, Body, Head, Eyes, Clamp;
    public Vector3 Position;

    public void Reset() => this = default;
}
