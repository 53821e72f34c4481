/*
 * Tests the animator's state machine and its look-at pass by stepping a small scene in frames of
 * 0.125 s. Most tests share one controller, whose states put the child at different x positions,
 * so the position shows which state is posing it and at what weight. Parameters are set between
 * frames and take effect in the next one. A state entered without a fade shows its time 0 in the
 * entering frame and advances from the frame after.
 */
using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.Core;

namespace Hush.Tests.Animation;

public class AnimatorTests
{
    // The hunter's shape of machine: walk on speed, a look-around on "Patrol", blows picked by "HitID" on "HitPlayer".
    private static AnimatorController Hunter(float blowLength = 0.5f)
    {
        // Constant curves make each state recognisable by x alone: Idle holds 0, Blow 10 and Pull
        // 20, while the procedural walk pulls towards -3.
        var idle = AnimationFixture.MoveX("Idle", 1f, 0f, 0f, ClipWrapMode.Loop);
        var blow = AnimationFixture.MoveX("Blow", blowLength, 10f, 10f, ClipWrapMode.Once, new ClipEvent(0.25f, "Hit", 1));
        var pull = AnimationFixture.MoveX("Pull", 1f, 20f, 20f);
        // A null source state means the transition can start from any state. Blow and Pull wait
        // for the same trigger and differ only in HitID, so a value other than 0 or 1 leaves the
        // trigger unused. Only Walk to Idle has a fade, of 0.25 s or two frames; the others switch
        // at once.
        return new AnimatorController("Hunter",
            [
                new AnimatorParameter("Magnitude", AnimatorParameterType.Float),
                new AnimatorParameter("Patrol", AnimatorParameterType.Bool),
                new AnimatorParameter("HitID", AnimatorParameterType.Int),
                new AnimatorParameter("HitPlayer", AnimatorParameterType.Trigger),
            ],
            [new AnimatorState("Idle", idle), new AnimatorState("Walk", pose: "walk") { SpeedParameter = "Magnitude" },
             new AnimatorState("Look", idle), new AnimatorState("Blow", blow), new AnimatorState("Pull", pull)],
            [
                new AnimatorTransition(null, "Blow", new AnimatorCondition("HitPlayer", ConditionMode.If), new AnimatorCondition("HitID", ConditionMode.EqualTo, 0)) { Duration = 0f },
                new AnimatorTransition(null, "Pull", new AnimatorCondition("HitPlayer", ConditionMode.If), new AnimatorCondition("HitID", ConditionMode.EqualTo, 1)) { Duration = 0f },
                new AnimatorTransition("Idle", "Walk", new AnimatorCondition("Magnitude", ConditionMode.Greater, 0.1f)) { Duration = 0f },
                new AnimatorTransition("Walk", "Idle", new AnimatorCondition("Magnitude", ConditionMode.Less, 0.1f)) { Duration = 0.25f },
                new AnimatorTransition("Idle", "Look", new AnimatorCondition("Patrol", ConditionMode.If)) { Duration = 0f },
                new AnimatorTransition("Blow", "Idle") { ExitTime = 1f, Duration = 0f },
            ]);
    }

    /// <summary>
    /// A code-driven pose that keeps the last time and weight it was given, so a test can check
    /// what the animator passed in.
    /// </summary>
    private sealed class Walk : IProceduralPose
    {
        public float LastTime, LastWeight;
        public int Calls;

        public void Apply(Animator animator, float stateTime, float weight)
        {
            LastTime = stateTime;
            LastWeight = weight;
            Calls++;
            // Blends from whatever pose the child already has, as a clip would: weight 1 replaces
            // it with -3, a smaller weight moves it only part of the way.
            var leg = animator.Object.FindChild("Child")!;
            leg.LocalPosition = Vector3.Lerp(leg.LocalPosition, new Vector3(-3f, 0f, 0f), weight);
        }
    }

    private static (AnimationFixture F, Animator A, Walk W) Make(AnimatorController? controller = null)
    {
        var f = new AnimationFixture();
        var a = f.Root.AddComponent<Animator>();
        a.Controller = controller ?? Hunter();
        var walk = new Walk();
        // The controller refers to this pose only by the name "walk", so it has to be registered
        // under that name before the Walk state can show anything.
        a.SetProceduralPose("walk", walk);
        return (f, a, walk);
    }

    [Fact]
    public void TriggerIsConsumedByTheTransitionItFires()
    {
        var (f, a, _) = Make();
        f.Run();
        a.SetInteger("HitID", 0);
        a.SetTrigger("HitPlayer");
        f.Run();
        Assert.Equal("Blow", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("HitPlayer"));
        // Two more frames bring Blow to 0.25 s of its 0.5 s, so its exit transition cannot yet
        // hide a second firing.
        f.Run(2);
        Assert.Equal("Blow", a.CurrentStateName); // a consumed trigger does not fire the any-state move again
        Assert.Equal(10f, f.ChildX);
    }

    [Fact]
    public void TriggerWaitsWhileNoTransitionCanTakeIt()
    {
        var (f, a, _) = Make();
        // Neither any-state transition accepts 5, so the trigger must stay set over several frames
        // instead of expiring.
        a.SetInteger("HitID", 5);
        a.SetTrigger("HitPlayer");
        f.Run(3);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.True(a.IsTriggerSet("HitPlayer"));

        a.SetInteger("HitID", 1); // a bed pull-out
        f.Run();
        Assert.Equal("Pull", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("HitPlayer"));
    }

    [Fact]
    public void ExitTimeLeavesTheBlowAfterItsClipAndEventsFire()
    {
        var (f, a, _) = Make();
        var recorder = f.Root.AddComponent<EventRecorder>();
        // HitID is never set here; the move to Blow relies on an integer parameter starting at 0.
        a.SetTrigger("HitPlayer");
        f.Run(); // enters Blow, shown at 0
        f.Run(2); // 0.125, 0.25: the event
        Assert.Single(recorder.Calls);
        f.Run(2); // reaches its length 0.5
        Assert.Equal("Blow", a.CurrentStateName);
        // Exit time 1 means one full clip length. It is reached at 0.5 s, but the machine leaves
        // in the following frame, so the last pose is still shown.
        f.Run();
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void SpeedParameterDrivesTheProceduralWalkAndCrossFadesBack()
    {
        var (f, a, walk) = Make();
        a.SetFloat("Magnitude", 2f);
        f.Run(3); // enters Walk, then two frames at rate 2
        Assert.Equal("Walk", a.CurrentStateName);
        // Two frames of 0.125 s at rate 2 give a state time of 0.5 s; the entering frame adds
        // nothing.
        Assert.Equal(0.5f, walk.LastTime, 4);
        Assert.Equal(-3f, f.ChildX, 4);

        a.SetFloat("Magnitude", 0f);
        f.Run(); // Idle fades in over 0.25 s: the walk runs underneath, Idle at weight one half over it
        Assert.True(a.IsInTransition);
        Assert.Equal(1f, walk.LastWeight);
        // After 0.125 s of the 0.25 s fade, Idle's 0 lies at one half over the walk's -3, which
        // gives -1.5. Scaling the walk down as well would give another value, hence the check that
        // its weight is still 1.
        Assert.Equal(-1.5f, f.ChildX, 4);
        f.Run();
        Assert.False(a.IsInTransition);
        Assert.Equal(0f, f.ChildX, 4);
    }

    [Fact]
    public void BoolConditionAndUnknownParametersWarnOnce()
    {
        var (f, a, _) = Make();
        a.SetBool("Patrol", true);
        a.SetFloat("Nope", 1f);
        a.SetFloat("Nope", 2f);
        a.SetFloat("Patrol", 1f); // wrong kind
        f.Run();
        Assert.Equal("Look", a.CurrentStateName);
        // Writing a float to a bool parameter must leave its value alone, so Patrol is still true.
        Assert.True(a.GetBool("Patrol"));
        Assert.Single(f.Log.Lines, l => l.Message.Contains("'Nope'", StringComparison.Ordinal));
    }

    [Fact]
    public void DisabledAnimatorFreezes()
    {
        var (f, a, _) = Make();
        a.SetFloat("Magnitude", 1f);
        f.Run(2);
        a.Enabled = false;
        float before = a.CurrentStateTime;
        // Magnitude stays at 1, so a running Walk state would have gained 0.5 s in these four
        // frames.
        f.Run(4);
        Assert.Equal(before, a.CurrentStateTime);
    }

    private sealed class LookAtPlayer : Component, ILookAtHandler
    {
        public bool ikActive;
        public SceneObject? lookObj;
        public int Passes;

        /// <summary>
        /// Weight and target are given anew on each pass. When the handler returns early, nothing
        /// is asked for in that frame.
        /// </summary>
        public void OnAnimatorLookAt(Animator animator)
        {
            Passes++;
            if (!ikActive || lookObj is null) return;
            animator.SetLookAtWeight(1f, 1f, 1f, 1f, 1f);
            animator.SetLookAtPosition(lookObj.Position);
        }
    }

    [Fact]
    public void LookAtPassTurnsTheHeadWithinTheLimitAndLetsGoWhenOff()
    {
        // The single state has no clip, so the look-at pass alone turns the head.
        var (f, a, _) = Make(new AnimatorController("Still", [], [new AnimatorState("Stand")], []) { LookAtHead = "Child", LookAtLimit = 60f });
        var handler = f.Root.AddComponent<LookAtPlayer>();
        var target = f.Scene.CreateObject("Player");
        var headObj = f.Child;
        headObj.LocalPosition = new Vector3(0f, 1.7f, 0f);

        // The target is at the head's own height, so the turn is pure yaw: x 1 and z 1 give 45
        // degrees.
        target.Position = new Vector3(1f, 1.7f, 1f); // 45 degrees to the right
        handler.lookObj = target;
        handler.ikActive = true;
        f.Run();
        Assert.Equal(1, handler.Passes);
        Assert.Equal(45f, Rotations.ToEuler(headObj.Rotation).Y, 2);

        // Here the direction is about 101 degrees from straight ahead, well past the limit of 60.
        target.Position = new Vector3(1f, 1.7f, -0.2f); // behind the shoulder: clamped at 60 degrees
        f.Run();
        Assert.Equal(60f, Rotations.ToEuler(headObj.Rotation).Y, 2);

        handler.ikActive = false; // the head goes back to its own pose
        f.Run();
        Assert.Equal(0f, Rotations.Angle(headObj.LocalRotation, Quaternion.Identity), 2);
    }
}
