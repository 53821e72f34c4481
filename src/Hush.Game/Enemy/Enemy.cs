using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Navigation;
using Hush.Engine.Physics;
using Hush.Engine.Rendering;
using Hush.Game.Interact;
using Hush.Game.Player;

namespace Hush.Game.Enemy;

/// <summary>
/// The hunter: senses the player, chases, follows a lost player for a while, searches the last seen point,
/// answers noises, walks its waypoints and opens the doors it walks into. It has no single state variable:
/// its behaviour follows from the flags below.
/// </summary>
public sealed partial class Enemy : Component, IDebugDrawSource
{
    public PlayerController? player;
    public SceneObject? head;
    // Kept for the level data; the sight ray uses the default query layers.
    public LayerMask searchLayers;
    private NavMeshAgent? agent;
    private float magnit;
    private Animator? animator;
    public LayerMask doorsLayer;
    public float seeDistance;
    public Vector2 enemyFOV;
    public float closeDistance;
    public float lostTime;
    public float patrolTime;
    public float walkSpeed;
    public bool seePlayer;
    private bool chasePlayer;
    private bool searchPlayer;
    private int searchState;
    private HidePlace? playerHidePlace;
    public SoundClip[]? footSteps;
    public SoundClip? catchSound;
    public SoundClip? hitSound;
    private AudioSource? AS;
    public SceneObject[]? wayPoints;
    public float wayPointWaitTime;
    private int wpID;
    public float playerLookSpeed;
    public float catchDistance;
    private int catchPlayerState;
    private Vector3 lastSawPoint;

    protected override void OnCreate()
    {
        AS = GetComponent<AudioSource>();
        agent = GetComponent<NavMeshAgent>();
        if (agent is not null) SetAgentSpeed(walkSpeed);
        animator = GetComponent<Animator>();
        wpID = -1;
        lastSawPoint = Vector3.Zero;
        FillWaitPool();
    }

    // The order matters: a later step replaces the destination an earlier one gave in the same frame.
    protected override void OnUpdate()
    {
        SearchPlayer();
        CatchingPlayer();
        DoorCheck();
        CheckLastPoint();
        PatrolWayPoints();
        CheckHidePlace();
        if (AgentEnabled)
        {
            magnit = AgentVelocity.Length();
            SetAnimFloat(AnimMagnitude, magnit);
        }
        else
        {
            SetAnimFloat(AnimMagnitude, 0f);
        }
        TraceChanges();
    }

    /// <summary>True while the agent on the enemy's object exists and is enabled.</summary>
    private bool AgentEnabled => agent is not null && agent.Enabled;
}
