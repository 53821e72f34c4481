using Hush.Engine.Animation;
using Hush.Engine.Core;

namespace Hush.Game.Enemy;

/// <summary>Turns the hunter's head toward <see cref="lookObj"/> while <see cref="ikActive"/> is set (the bed pull-out).</summary>
public sealed class IKControl : Component, ILookAtHandler
{
    private Animator? animator;
    public bool ikActive;
    public SceneObject? lookObj;

    protected override void OnStart()
    {
        animator = GetComponent<Animator>();
        // Always the hunted player, whatever the level data names.
        lookObj = GetComponent<Enemy>()?.player?.Object;
    }

    /// <summary>The state machine's look-at pass: full weights toward the target while active, nothing otherwise.</summary>
    public void OnAnimatorLookAt(Animator animator)
    {
        if (!ikActive || lookObj is null) return;
        animator.SetLookAtWeight(1f, 1f, 1f, 1f, 1f);
        animator.SetLookAtPosition(lookObj.Position);
    }
}
