using System.Numerics;
using Hush.Game.Interact.Doors;

namespace Hush.Game.Enemy;

// Movement: waypoints, the walk to the last seen or heard point, the look-around there, noise calls and doors.
public sealed partial class Enemy
{
    private const float LastPointMeshRadius = 1.5f;
    private const float LastPointReach = 2.0f;
    private const float DoorRayLength = 1.0f;
    // Below this squared length a point counts as no point.
    private const float NoPointSquared = 9.99999944e-11f;

    public void PatrolWayPoints()
    {
        var points = wayPoints;
        // Entry 0 is never chosen, so a patrol needs two points; fewer is a level fault and the enemy stands.
        if (points is null || points.Length < 2) return;
        if (!seePlayer && !searchPlayer && wpID == -1)
        {
            StopAllRoutines();
            int k = App.Random.Range(1, points.Length);
            EnemySetDestination(points[k].Position);
            wpID = k;
        }

        // A point a little off the walkable floor (in a wall, under a bed) is reached where the path to it ends: the
        // agent halts within its stopping distance of that end, which may be farther than that from the point.
        if (wpID != -1 && (Vector3.Distance(Object.Position, points[wpID].Position) <= AgentStoppingDistance
            || AgentWalkedPathTo(points[wpID].Position)))
        {
            // Brake where it stands; each frame at the waypoint starts another wait, the first to end moves on.
            EnemySetDestination(Object.Position);
            WaitPatrolTime(0);
        }
        else if (wpID != -1 && AgentCannotReach(points[wpID].Position))
        {
            // It would stand at the end of its path for good: pass the point over and choose again next frame.
            ReportUnreachable(wpID, "cannot be reached; choosing another");
            wpID = -1;
        }
    }

    public void WaitPatrolTime(int state) => StartRoutine(RentWait(EnemyWaitKind.PatrolTime, patrolTime, state));

    private void EndPatrolTime(int state)
    {
        if (state == 1) lastSawPoint = Vector3.Zero;
        ResetSearchStates();
    }

    public void CheckLastPoint()
    {
        if (seePlayer) return;
        if (lastSawPoint.LengthSquared() < NoPointSquared) return;
        if (searchState != 0) return;

        if (NearestMeshPoint(lastSawPoint, LastPointMeshRadius, out var nearest)) lastSawPoint = nearest;
        EnemySetDestination(lastSawPoint);
        // A point it cannot get to (behind a locked door) is searched from as near as it gets, or it would stand
        // at the end of its path for good.
        if (Vector3.Distance(Object.Position, lastSawPoint) <= LastPointReach || AgentStoppedShortOf(lastSawPoint, LastPointReach))
        {
            EnemySetDestination(Object.Position);
            lastSawPoint = Vector3.Zero;
            searchState = 1;
            SetAnimBool(AnimPatrol, true);
            WaitPatrolTime(1);
        }
    }

    /// <summary>A noise at <paramref name="pos"/>: the enemy goes to search it unless it sees the player.</summary>
    public void CallEnemy(Vector3 pos)
    {
        if (seePlayer) return;
        lastSawPoint = SnapToMesh(pos, NoticeMeshRadius);
        searchState = 0;
    }

    public void DoorCheck()
    {
        var eye = head!;
        if (!CastRay(eye.Position, eye.Forward, DoorRayLength, doorsLayer, out var hit, out _)) return;
        var side = hit!.GetComponent<DoorSiders>();
        // Only closed doors: the enemy never closes one.
        if (side?.genDoor is { state: 0 }) side.InteractWithDoor();
    }
}
