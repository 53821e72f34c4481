/*
 * Builds a small scene in code, with a hunter, a player and the hunter's waypoints, for tests that
 * step it and read what the hunter did. The constructor wires everything and makes the scene
 * active; a test then adds a floor or walls, moves or hides the player, and calls Frame or Frames.
 * Each frame ends with a check of the collected error lines, so a step that fails inside the
 * engine fails the test too.
 */
using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Navigation;
using Hush.Engine.Physics;
using Hush.Game.Content.Sounds;
using Hush.Game.Enemy;
using Hush.Game.Interact;
using Hush.Game.Player;

namespace Hush.Tests.Enemy;

/// <summary>
/// A flat floor with one hunter at the origin facing +z, a player, optional walls and waypoints,
/// run frame by frame at an exact binary step.
/// </summary>
internal sealed class HunterRig
{
    /// <summary>
    /// An eighth of a second has an exact binary form, so summed frames do not drift: 8 frames make
    /// the patrolTime of 1 second set below, 16 the lostTime of 2.
    /// </summary>
    public const float Dt = 0.125f;
    public const float PlayerHeight = 1f;

    private readonly FailOnErrors _errors;
    /// <summary>
    /// Holds only what AddWall made, so ClearWalls leaves the floor in place.
    /// </summary>
    private readonly List<SceneObject> _walls = [];

    public HunterRig(Vector3 playerAt, params Vector3[] wayPoints)
    {
        App = new Application(seed: 7);
        Scene = new Scene(App, "hunter-test");
        // Listens before the objects are made, so an error logged while they are set up is kept
        // and fails the first Frame.
        _errors = FailOnErrors.On(App);
        AudioService.Install(App, Audio, SoundCatalog.Default);

        var playerObject = Scene.CreateObject("Player");
        playerObject.Tag = "Player";
        playerObject.Position = playerAt;
        var body = playerObject.AddComponent<CharacterController>();
        body.Radius = 0.4f;
        body.Height = 1.8f;
        Player = playerObject.AddComponent<PlayerController>();
        Player.Enabled = false; // the tests set its flags by hand
        Player.playerMoving = true;

        var hunterObject = Scene.CreateObject("Hunter");
        hunterObject.Tag = "Enemy";
        hunterObject.Layer = 2; // rays ignore the hunter's own body
        Head = Scene.CreateObject("Head", hunterObject);
        Head.LocalPosition = new Vector3(0f, 1.8f, 0f);
        hunterObject.AddComponent<AudioSource>();
        Agent = hunterObject.AddComponent<NavMeshAgent>();
        Agent.StoppingDistance = 0.5f;
        Animator = hunterObject.AddComponent<Animator>();
        Animator.Controller = HunterStateMachine;

        WayPoints = new SceneObject[wayPoints.Length];
        for (int i = 0; i < wayPoints.Length; i++)
        {
            WayPoints[i] = Scene.CreateObject($"WayPoint{i}");
            WayPoints[i].Position = wayPoints[i];
        }

        Hunter = new Game.Enemy.Enemy
        {
            player = Player,
            head = Head,
            seeDistance = 20f,
            enemyFOV = new Vector2(0f, 60f),
            closeDistance = 4f,
            lostTime = 2f,
            patrolTime = 1f,
            walkSpeed = 2f,
            wayPoints = WayPoints,
        };
        // Attached only once its fields are filled, so no step that runs on attaching finds
        // player, head or wayPoints unset.
        hunterObject.AddComponent(Hunter);

        // Comes last because activating the scene brings its objects to life, and they need each
        // other by then.
        App.SetActiveScene(Scene);
    }

    public RecordingAudioBackend Audio { get; } = new();

    // The parameters the hunter writes, on a single still state.
    private static readonly AnimatorController HunterStateMachine = new("HunterTest",
        [new("Magnitude", AnimatorParameterType.Float), new("Patrol", AnimatorParameterType.Bool),
         new("HitID", AnimatorParameterType.Int), new("HitPlayer", AnimatorParameterType.Trigger)],
        [new AnimatorState("Idle")], []);

    public Application App { get; }
    public Scene Scene { get; }
    public PlayerController Player { get; }
    public Game.Enemy.Enemy Hunter { get; }
    public SceneObject Head { get; }
    public NavMeshAgent Agent { get; }
    public Animator Animator { get; }
    public SceneObject[] WayPoints { get; }

    public Vector3 Destination => Agent.Destination;
    public bool Patrol => Animator.GetBool("Patrol");
    public double Time => App.Time.Time;
    public int PendingRoutines => Scene.PendingRoutineCount;

    public void Frame()
    {
        App.RunFrame(Dt);
        _errors.Check();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    public void AddWall(Vector3 min, Vector3 max)
    {
        var wall = Scene.CreateObject("Wall" + _walls.Count);
        AddBox(min, max, wall, 0);
        _walls.Add(wall);
    }

    /// <summary>A floor of 40 by 40 for the navigation mesh.</summary>
    public void AddFloor()
    {
        // The top face lies at y 0, the height the hunter starts at, and the box must exist before
        // the bake.
        AddBox(new(-20f, -0.2f, -20f), new(20f, 0f, 20f), Scene.CreateObject("Floor"), 0);
        Scene.GetOrAddSystem<NavigationSystem>().Bake();
    }

    /// <summary>Gives <paramref name="owner"/> a solid box from <paramref name="min"/> to <paramref name="max"/> on <paramref name="layer"/>.</summary>
    public static void AddBox(Vector3 min, Vector3 max, SceneObject owner, int layer)
    {
        owner.Layer = layer;
        // The box is centred on its owner, so the floor's corners give position (0, -0.1, 0) and
        // size (40, 0.2, 40); no part of min may exceed that of max.
        owner.Position = (min + max) * 0.5f;
        owner.AddComponent<BoxCollider>().Size = max - min;
    }

    // Inactive at once, so the next frame's rays no longer meet them.
    public void ClearWalls()
    {
        foreach (var wall in _walls)
        {
            wall.SetActive(false);
            Scene.Destroy(wall);
        }
        // Forgotten here so that a second call does not destroy them again; names start over at
        // Wall0.
        _walls.Clear();
    }

    public void PlacePlayer(Vector3 position) => Player.Object.Position = position;

    public void PlaceHunter(Vector3 position) => Hunter.Object.Position = position;

    public void Hide(bool hidden) => Player.hidePlace = hidden ? HidingSpot : null;

    /// <summary>
    /// Made at the first Hide(true) and reused after, so a test that never hides the player has no
    /// Bed in its scene.
    /// </summary>
    private HidePlace HidingSpot => _hidingSpot ??= Scene.CreateObject("Bed").AddComponent<HidePlace>();
    private HidePlace? _hidingSpot;
}
