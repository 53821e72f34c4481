using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Rendering;

namespace Hush.Game.Enemy;

// Read-only views for the debug overlay and the tests.
public sealed partial class Enemy
{
    private bool _sightRayClear;
    private Vector3 _sightRayEnd;
    private int _tracedState = int.MinValue;
    private Vector3 _tracedLastSawPoint;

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

    void IDebugDrawSource.DrawDebug(DebugDraw draw)
    {
        var s = GetDebugState();
        var target = wayPoints is { } points && wpID >= 0 && wpID < points.Length ? points[wpID].Position : (Vector3?)null;
        HunterDebugDraw.Draw(draw, s, AgentPath, target);
    }

    protected override void OnEnable() => RenderingSystem.Of(Scene).AddDebugSource(this);

    protected override void OnDisable() => RenderingSystem.Of(Scene).RemoveDebugSource(this);

    // One trace line whenever a flag or the point to search changes, so a headless run shows what the hunter is
    // doing (a noise call or a player noticed close by shows when it happens, not when the hunter gets there).
    private void TraceChanges()
    {
        int state = (seePlayer ? 1 : 0) | (chasePlayer ? 2 : 0) | (searchPlayer ? 4 : 0) | (searchState << 3) |
            (catchPlayerState << 6) | ((wpID + 1) << 10);
        if (state == _tracedState && lastSawPoint == _tracedLastSawPoint) return;
        _tracedState = state;
        _tracedLastSawPoint = lastSawPoint;
        var trace = App.Trace;
        if (!trace.IsEnabled) return;
        trace.Write("hunter",
            new TraceField("object", Object.Name),
            new TraceField("wpID", wpID),
            new TraceField("seePlayer", seePlayer),
            new TraceField("chasePlayer", chasePlayer),
            new TraceField("searchPlayer", searchPlayer),
            new TraceField("searchState", searchState),
            new TraceField("lastSawPoint", FormattableString.Invariant($"{lastSawPoint.X:0.00} {lastSawPoint.Y:0.00} {lastSawPoint.Z:0.00}")),
            new TraceField("position", FormattableString.Invariant($"{Object.Position.X:0.00} {Object.Position.Y:0.00} {Object.Position.Z:0.00}")));
    }
}
