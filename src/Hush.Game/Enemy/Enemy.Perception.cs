using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Physics;

namespace Hush.Game.Enemy;

// Perception: noticing a moving player close by, sight, pursuit and the follow-up after losing sight.
public sealed partial class Enemy
{
    // Noticing snaps to the mesh within this radius, as do noise calls and the end of the lost-sight follow.
    private const float NoticeMeshRadius = 1.0f;

    public void SearchPlayer()
    {
        var p = player!;
        var playerPosition = p.Object.Position;

        if (!seePlayer)
        {
            float d = Vector3.Distance(Object.Position, playerPosition);
            float r = p.crouch ? closeDistance * 0.5f : closeDistance;
            if (d <= r && p.hidePlace is null && p.playerMoving && PlayerRaycast())
                lastSawPoint = SnapToMesh(playerPosition, NoticeMeshRadius);
        }

        if (PlayerRaycast() && PlayerFOV() && p.hidePlace is null)
        {
            seePlayer = true;
            chasePlayer = true;
            ResetSearchStates();
            StopAllRoutines();
            ResumeAfterHidePlaceWait();
        }
        else if (seePlayer && !searchPlayer)
        {
            seePlayer = false;
            searchPlayer = true;
            WaitLostTime();
        }
        else
        {
            seePlayer = false;
        }

        if (seePlayer || chasePlayer) EnemySetDestination(playerPosition);
    }

    /// <summary>One ray from the enemy's own position (not its head) toward the player; true only when it hits the player first.</summary>
    public bool PlayerRaycast()
    {
        var origin = Object.Position;
        var toPlayer = player!.Object.Position - origin;
        bool reached = CastRay(origin, toPlayer, seeDistance, LayerMask.DefaultQuery, out var hit, out float distance) && hit == player.Object;
        _sightRayClear = reached;
        _sightRayEnd = origin + SafeNormalize(toPlayer) * distance;
        return reached;
    }

    /// <summary>The full 3D angle between the head's forward axis and the player, inside <see cref="enemyFOV"/> with both ends included.</summary>
    public bool PlayerFOV()
    {
        float angle = ViewAngle(player!.Object.Position - head!.Position, head.Forward);
        return enemyFOV.X <= angle && angle <= enemyFOV.Y;
    }

    internal static float ViewAngle(Vector3 v, Vector3 f)
    {
        float denominator = v.Length() * f.Length();
        if (denominator < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(v, f) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Rotations.Rad2Deg;
    }

    public void ResetSearchStates()
    {
        searchState = 0;
        wpID = -1;
        searchPlayer = false;
        SetAnimBool(AnimPatrol, false);
    }

    public void EnemySetDestination(Vector3 pos)
    {
        if (!AgentEnabled) return;
        SetAnimBool(AnimPatrol, false);
        SetAgentDestination(pos);
    }

    public void WaitLostTime() => StartRoutine(RentWait(EnemyWaitKind.LostTime, lostTime, 0));

    // Work of the lost-sight wait once it has run out.
    private void EndLostTime()
    {
        lastSawPoint = SnapToMesh(player!.Object.Position, NoticeMeshRadius);
        chasePlayer = false;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > 0f ? v / length : Vector3.Zero;
    }

    private Vector3 SnapToMesh(Vector3 point, float radius) => NearestMeshPoint(point, radius, out var nearest) ? nearest : point;
}
