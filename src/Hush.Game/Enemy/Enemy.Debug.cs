using System.Numerics;

namespace Hush.Game.Enemy;

// Read-only views for the debug overlay and the tests.
public sealed partial class Enemy
{
    private bool _sightRayClear;
    private Vector3 _sightRayEnd;

    internal bool ChasePlayer => chasePlayer;
    internal bool SearchPlayerFlag => searchPlayer;
    internal int SearchState => searchState;
    internal int WpID => wpID;
    internal Vector3 LastSawPoint => lastSawPoint;
    internal float Magnit => magnit;

    /// <summary>The hunter as the debug overlay draws it.</summary>
    public EnemyDebugState GetDebugState() => new()
    {
        Position = Object.Position,
        HeadPosition = head?.Position ?? Object.Position,
        HeadForward = head?.Forward ?? Object.Forward,
        Fov = enemyFOV,
        SeeDistance = seeDistance,
        SightRayEnd = _sightRayEnd,
        SightRayClear = _sightRayClear,
        Destination = AgentDestination,
        LastSawPoint = lastSawPoint,
        WpID = wpID,
        SeePlayer = seePlayer,
        ChasePlayer = chasePlayer,
        SearchPlayer = searchPlayer,
        SearchState = searchState,
        CatchPlayerState = catchPlayerState,
        AgentEnabled = AgentEnabled,
        KnowsHidePlace = playerHidePlace is not null,
    };

    /// <summary>Copies the corners of the agent's current path into <paramref name="corners"/>; gives how many.</summary>
    public int CopyPath(Span<Vector3> corners) => AgentPathCorners(corners);
}
