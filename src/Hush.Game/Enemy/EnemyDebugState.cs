using System.Numerics;

namespace Hush.Game.Enemy;

/// <summary>
/// What the debug overlay shows of one hunter: its sight cone and ray, where it is going, and its flags.
/// Plain data, so any front end can draw it.
/// </summary>
public readonly record struct EnemyDebugState
{
    public Vector3 Position { get; init; }
    public Vector3 HeadPosition { get; init; }
    public Vector3 HeadForward { get; init; }

    /// <summary>Inner and outer angle of the sight cone in degrees.</summary>
    public Vector2 Fov { get; init; }

    public float SeeDistance { get; init; }

    /// <summary>Where the last sight ray ended: the player, the blocking object, or its full length.</summary>
    public Vector3 SightRayEnd { get; init; }

    /// <summary>The last sight ray reached the player.</summary>
    public bool SightRayClear { get; init; }

    public Vector3 Destination { get; init; }
    public Vector3 LastSawPoint { get; init; }
    public int WpID { get; init; }
    public bool SeePlayer { get; init; }
    public bool ChasePlayer { get; init; }
    public bool SearchPlayer { get; init; }
    public int SearchState { get; init; }
    public int CatchPlayerState { get; init; }
    public bool AgentEnabled { get; init; }
    public bool KnowsHidePlace { get; init; }
}
