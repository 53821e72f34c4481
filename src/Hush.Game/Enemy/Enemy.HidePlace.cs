using System.Numerics;
using Hush.Engine.Core;
using Hush.Game.Interact;

namespace Hush.Game.Enemy;

// The search of a hiding place the hunter saw the player enter: walk to its spot, wait, then pull the player out
// of a bed or throw a chest open and strike.
public sealed partial class Enemy
{
    // The agent was switched off for the wait at a hiding place (and not by a catch or a stun).
    private bool waitingAtHidePlace;

    /// <summary>The hiding place this hunter saw the player enter, or null.</summary>
    public HidePlace? PlayerHidePlace => playerHidePlace;

    /// <summary>Called by the player entering a hiding place while this hunter watches: search that place instead of the last seen point.</summary>
    public void SendHidePlace()
    {
        lastSawPoint = Vector3.Zero;
        playerHidePlace = player?.hidePlace;
        TraceSearch("told");
    }

    private void TraceSearch(string what)
    {
        var trace = App.Trace;
        if (trace.IsEnabled)
            trace.Write("search", new TraceField("object", Object.Name), new TraceField("event", what), new TraceField("hidePlace", playerHidePlace?.Object.Name));
    }

    private void CheckHidePlace()
    {
        var place = playerHidePlace;
        if (!Exists(place) || searchState == 2) return;
        var p = player!;
        if (p.hidePlace is not null && !seePlayer && p.hidePlace == place)
        {
            var spot = place!.enemyPosition!;
            EnemySetDestination(spot.Position);
            if (Vector3.Distance(Object.Position, spot.Position) <= AgentStoppingDistance)
            {
                WaitOnHidePlace();
                searchState = 2;
                Object.Rotation = spot.Rotation;
                SetAgentEnabled(false);
                waitingAtHidePlace = true;
                TraceSearch("arrived");
            }
            return;
        }
        playerHidePlace = null;
    }

    /// <summary>Starts the wait at the hiding place; when it ends with the player still inside, the pull-out is due.</summary>
    public void WaitOnHidePlace() => StartRoutine(WaitingOnHidePlace());

    private IEnumerator<Wait> WaitingOnHidePlace()
    {
        yield return Wait.Seconds(wayPointWaitTime);
        waitingAtHidePlace = false;
        var place = playerHidePlace;
        if (place is not null && player!.hidePlace == place)
        {
            catchPlayerState = 3;
            yield break;
        }
        SetAgentEnabled(true);
        playerHidePlace = null;
    }

    // A sighting cancels every routine, the wait at a hiding place too; a hunter left standing with its agent off
    // would watch the player walk away, so it gets its legs back and chases.
    private void ResumeAfterHidePlaceWait()
    {
        if (!waitingAtHidePlace) return;
        waitingAtHidePlace = false;
        SetAgentEnabled(true);
    }

    private void PullOutOfHidePlace()
    {
        StopAllRoutines();
        waitingAtHidePlace = false;
        var p = player!;
        var place = playerHidePlace;
        if (place is null || p.hidePlace != place)
        {
            SetAgentEnabled(true);
            playerHidePlace = null;
            catchPlayerState = 0;
            return;
        }

        if (place.hidePlaceType == HidePlaceType.bed)
        {
            if (IK is { } ik) ik.ikActive = true;
            if (place.enemyPosition is { } spot)
            {
                Object.Position = spot.Position;
                Object.Rotation = spot.Rotation;
            }
            var away = Object.Position - p.Object.Position;
            away.Y = 0f;
            var q = Rotations.LookRotation(away);
            p.Object.Rotation = q;
            if (p.cameraTransform is not null) p.cameraTransform.Rotation = q;
            animator?.SetInteger(AnimHitId, place.enemyAnimationState);
            animator?.SetTrigger(AnimHitPlayer);
            p.CatchPlayer(3, place.cameraAnimationName);
            catchPlayerState = 4;
            TraceCatch();
            return;
        }

        PlayAtHunter(catchSound);
        p.CatchPlayer(1);
        catchPlayerState = 1;
        SetAgentEnabled(false);
        place.PlayUnhideAnimation();
        TraceCatch();
    }
}
