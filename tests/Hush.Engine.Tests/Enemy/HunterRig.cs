using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Navigation;
using Hush.Engine.Physics;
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
    public const float Dt = 0.125f;
    public const float PlayerHeight = 1f;

    private readonly FailOnErrors _errors;
    private readonly List<(Vector3 Min, Vector3 Max, SceneObject? Owner, int Layer)> _walls = [];

    public HunterRig(Vector3 playerAt, params Vector3[] wayPoints)
    {
        App = new Application(seed: 7);
        Scene = new Scene(App, "hunter-test");
        _errors = FailOnErrors.On(App);
        AudioService.Install(App, Audio);

        var playerObject = Scene.CreateObject("Player");
        playerObject.Tag = "Player";
        playerObject.Position = playerAt;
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
        Agent.stoppingDistance = 0.5f;
        Animator = hunterObject.AddComponent<Animator>();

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
        hunterObject.AddComponent(Hunter);

        PhysicsQueries.Handlers.Add(Scene, CastAgainstWalls);
        App.SetActiveScene(Scene);
    }

    public RecordingAudioBackend Audio { get; } = new();

    public Application App { get; }
    public Scene Scene { get; }
    public PlayerController Player { get; }
    public Game.Enemy.Enemy Hunter { get; }
    public SceneObject Head { get; }
    public NavMeshAgent Agent { get; }
    public Animator Animator { get; }
    public SceneObject[] WayPoints { get; }

    public Vector3 Destination => Agent.destination;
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

    public void AddWall(Vector3 min, Vector3 max) => _walls.Add((min, max, null, 0));

    /// <summary>A solid box that belongs to <paramref name="owner"/>, on <paramref name="layer"/>.</summary>
    public void AddBox(Vector3 min, Vector3 max, SceneObject owner, int layer) => _walls.Add((min, max, owner, layer));

    public void ClearWalls() => _walls.Clear();

    public void PlacePlayer(Vector3 position) => Player.Object.Position = position;

    public void PlaceHunter(Vector3 position) => Hunter.Object.Position = position;

    public void Hide(bool hidden) => Player.hidePlace = hidden ? HidingSpot : null;

    private HidePlace HidingSpot => _hidingSpot ??= Scene.CreateObject("Bed").AddComponent<HidePlace>();
    private HidePlace? _hidingSpot;

    private bool CastAgainstWalls(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out SceneObject? hit)
    {
        hit = null;
        if (direction.LengthSquared() == 0f) return false;
        var dir = Vector3.Normalize(direction);
        float best = maxDistance;
        bool any = false;
        foreach (var (min, max, owner, layer) in _walls)
            if (mask.Contains(layer) && RayBox(origin, dir, min, max, out float t) && t <= best) { best = t; hit = owner; any = true; }
        var centre = Player.Object.Position;
        if (mask.Contains(0) && RaySphere(origin, dir, centre, 0.4f, out float tp) && tp <= best) { hit = Player.Object; any = true; }
        return any;
    }

    private static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t)
    {
        float tMin = 0f, tMax = float.MaxValue;
        for (int a = 0; a < 3; a++)
        {
            float oa = o[a], da = d[a];
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < min[a] || oa > max[a]) { t = 0; return false; }
                continue;
            }
            float t1 = (min[a] - oa) / da, t2 = (max[a] - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) { t = 0; return false; }
        }
        t = tMin;
        return true;
    }

    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        var m = o - c;
        float b = Vector3.Dot(m, d), cc = m.LengthSquared() - r * r;
        float disc = b * b - cc;
        t = 0;
        if (cc > 0f && b > 0f || disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }
}
