using System.Numerics;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Game.Interact;

namespace Hush.Game.Enemy;

// Catching the player: the catch, the turn of hunter, player and camera toward each other, the blow, the pull-out
// from a hiding place, and the reset the respawn makes.
public sealed partial class Enemy
{
    private const string AnimHitId = "HitID";
    private const string AnimHitPlayer = "HitPlayer";
    // The camera's turn ends in the blow once it looks this close to the head.
    private const float BlowAngle = 4f;

    private IKControl? _ik;

    /// <summary>0 free, 1 turning toward the caught player, 2 blow dealt, 3 pull-out due, 4 pulled out of a bed.</summary>
    public int CatchPlayerState => catchPlayerState;

    // Each block tests the state afresh, so a catch made in the first is turned on in the second in the same frame.
    private void CatchingPlayer()
    {
        var p = player!;
        // One capture costs one life: a player already held by a capture (this hunter's or the other's) is not caught again.
        if (catchPlayerState == 0 && seePlayer && p.canBeCatchen && !p.locked
            && Vector3.Distance(Object.Position, p.Object.Position) <= catchDistance)
        {
            PlayAtHunter(catchSound);
            p.CatchPlayer(1);
            catchPlayerState = 1;
            SetAgentEnabled(false);
            TraceCatch();
        }

        if (catchPlayerState == 1) TurnTowardPlayer();

        if (catchPlayerState == 3) PullOutOfHidePlace();
    }

    private void TurnTowardPlayer()
    {
        var p = player!;
        var camera = p.cameraTransform;
        var eye = head!;
        float m = playerLookSpeed * Time.DeltaTime;

        Quaternion target = Quaternion.Identity;
        if (camera is not null)
        {
            target = Rotations.LookRotation(eye.Position - camera.Position);
            camera.Rotation = Rotations.RotateTowards(camera.Rotation, target, m);
        }

        var dh = p.Object.Position - Object.Position;
        dh.Y = 0f;
        var hunterFacing = Rotations.LookRotation(dh);
        var playerFacing = Rotations.LookRotation(-dh);
        Object.Rotation = Rotations.RotateTowards(Object.Rotation, hunterFacing, m);
        p.Object.Rotation = Rotations.RotateTowards(p.Object.Rotation, playerFacing, m);

        // Only the camera decides; the bodies are set exactly when it does.
        if (camera is null || Rotations.Angle(camera.Rotation, target) > BlowAngle) return;
        Object.Rotation = hunterFacing;
        p.Object.Rotation = playerFacing;
        camera.Rotation = Rotations.LookRotation(eye.Position - camera.Position);
        animator?.SetInteger(AnimHitId, 0);
        animator?.SetTrigger(AnimHitPlayer);
        catchPlayerState = 2;
        p.CatchPlayer(2);
        TraceCatch();
    }

    /// <summary>Puts the hunter back to work after a respawn: routines cancelled, head look-at off, agent on, no catch.</summary>
    /// <remarks>
    /// A search keeps its state, but the cancel takes the wait that would end it: a look-around would stand for good
    /// (it patrols only once the look-around is over) and a follow of the unseen player would track him for good. The
    /// look-around ends as its wait would have ended it; the follow gets its lost-sight wait again.
    /// </remarks>
    public void RestartEnemyStats()
    {
        bool lookingAround = searchState == 1;
        bool followingUnseen = chasePlayer && !seePlayer;
        StopAllRoutines();
        if (IK is { } ik) ik.ikActive = false;
        SetAgentEnabled(true);
        catchPlayerState = 0;
        waitingAtHidePlace = false;
        if (lookingAround) EndPatrolTime(1);
        if (followingUnseen) WaitLostTime();
    }

    /// <summary>Called by the blow clip's event as it lands: the hit sound where the hunter stands, and the blood fades.</summary>
    public void PlayAnimationSound()
    {
        PlayAtHunter(hitSound);
        player?.gameControll?.ScreenBlood(0);
    }

    /// <summary>Called by the footfall events of the walk clip: one random step sound, never entry 0.</summary>
    public void FootStepPlay()
    {
        var steps = footSteps;
        if (steps is null || steps.Length < 2) return;
        int k = App.Random.Range(1, steps.Length);
        PlayOneShot(steps[k]);
    }

    private IKControl? IK => _ik ??= GetComponent<IKControl>();

    // A sound placed in the world where the hunter stands, not carried along with it.
    private void PlayAtHunter(SoundClip? clip)
    {
        if (clip is not null) Scene.GetOrAddSystem<AudioSystem>().PlayClipAtPoint(clip, Object.Position);
    }

    private void TraceCatch()
    {
        var trace = App.Trace;
        if (trace.IsEnabled) trace.Write("catch", new TraceField("object", Object.Name), new TraceField("catchPlayerState", catchPlayerState));
    }

    private void SetAgentEnabled(bool enabled)
    {
        if (agent is not null) agent.Enabled = enabled;
    }
}
