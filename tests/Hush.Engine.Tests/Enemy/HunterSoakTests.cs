using System.Globalization;
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Navigation;
using Hush.Game.Control;
using Hush.Game.Interact;
using Hush.Game.Player;
using Hush.Tests.Harness;
using Xunit.Abstractions;

namespace Hush.Tests.Enemy;

// The shipped scenes with hunters, run for a stretch of game time with nobody at the keys and with a player who
// wanders at random: no hunter may stand still for long unless it is catching or at a hiding place.
// HUSH_SOAK_MINUTES sets the game time of each run (the suite keeps it short).
public class HunterSoakTests(ITestOutputHelper output)
{
    private const float FrameSeconds = 1f / 60f;
    private const float LongestAllowedStand = 30f;

    private static float Minutes =>
        float.TryParse(Environment.GetEnvironmentVariable("HUSH_SOAK_MINUTES"), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0f
            ? m
            : 1.5f;

    /// <summary>What the player does during a run.</summary>
    public enum Player
    {
        /// <summary>Nothing: he stands where he starts, and is caught there again and again.</summary>
        Idle,

        /// <summary>Walks and turns at random.</summary>
        Wander,

        /// <summary>Stays in a hiding place: the hunters only patrol.</summary>
        Hidden,
    }

    [Theory]
    [InlineData("House", Player.Idle, 0)]
    [InlineData("House", Player.Wander, 0)]
    [InlineData("House", Player.Hidden, 0)]
    [InlineData("hunter-floor", Player.Idle, 3)]
    [InlineData("hunter-floor", Player.Wander, 3)]
    [InlineData("hunter-floor", Player.Hidden, 3)]
    public void NoHunterStandsStillForLong(string scene, Player mode, int seed)
    {
        using var h = new GameHarness(FrameSeconds, seed);
        Assert.True(h.App.Scenes.LoadScene(scene));
        h.Step();
        var hunters = new List<Game.Enemy.Enemy>();
        h.Scene.FindObjectsOfType(hunters, includeInactive: true);
        Assert.Equal(2, hunters.Count);
        var watches = hunters.Select(e => new HunterWatch(e)).ToList();
        KeepPlayGoing(h, hunters);
        var walker = new RandomWalker(seed + 11);
        var player = h.Find<PlayerController>();
        var hiding = h.Scene.CreateObject("SoakHiding").AddComponent<HidePlace>();

        int frames = (int)(Minutes * 60f / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (mode == Player.Wander) walker.Drive(h.Input, i);
            // Set every frame: the level's start and every respawn bring the player out.
            if (mode == Player.Hidden) player.hidePlace = hiding;
            h.Step();
            foreach (var w in watches) w.Observe(h.App.Time.Time);
        }

        foreach (var w in watches)
            output.WriteLine($"{scene}, player {mode}, {Minutes} min: {w}");
        Assert.DoesNotContain(h.Log.Lines, l => l.Level == LogLevel.Error);
        // The shipped hunters have no waypoint they cannot walk to.
        Assert.DoesNotContain(h.Log.Lines, l => l.Message.Contains("component Enemy", StringComparison.Ordinal));
        foreach (var w in watches)
        {
            Assert.True(w.LongestStand <= LongestAllowedStand, $"{scene}: {w}");
            // With nobody to catch they walk their rounds; otherwise the catches, and the respawns that send them
            // back to their spawn points, take their time, and the waypoints are only reported.
            if (mode == Player.Hidden) Assert.True(w.WayPointsReached >= Minutes * 2f, $"{scene}: {w}");
        }
    }

    // Lives enough for the whole run, so that catches end in respawns and play goes on; a test level whose game
    // controller knows neither the player nor the hunters gets them, with their starting places as spawn points.
    private static void KeepPlayGoing(GameHarness h, List<Game.Enemy.Enemy> hunters)
    {
        var control = h.Find<GameControll>();
        control.lifeCount = 1000;
        if (control.player is not null) return;
        control.player = h.Find<PlayerController>();
        control.playerSpawnPoint = SpawnPointAt(h, control.player.Object);
        control.enemy = hunters[0];
        control.enemySpawnPoint = SpawnPointAt(h, hunters[0].Object);
        control.enemy2 = hunters[1];
        control.enemySpawnPoint2 = SpawnPointAt(h, hunters[1].Object);
    }

    private static SceneObject SpawnPointAt(GameHarness h, SceneObject of)
    {
        var point = h.Scene.CreateObject(of.Name + "Spawn");
        point.SetPositionAndRotation(of.Position, of.Rotation);
        return point;
    }

    /// <summary>Holds a random walk and turn for a second or so at a time, as a restless player would.</summary>
    private sealed class RandomWalker(int seed)
    {
        private readonly Random _random = new(seed);
        private float _turn;

        public void Drive(HeldInput input, int frame)
        {
            if (frame % 40 == 0)
            {
                input.Axis("Vertical", _random.NextSingle() * 2f - 0.6f);
                input.Axis("Horizontal", _random.NextSingle() * 2f - 1f);
                _turn = (_random.NextSingle() - 0.5f) * 12f;
            }
            input.Mouse(_turn, 0f);
        }
    }

    /// <summary>Measures how long one hunter stands in one place and counts the waypoints it reaches.</summary>
    private sealed class HunterWatch(Game.Enemy.Enemy hunter)
    {
        // Moving less than this from where it stood counts as standing.
        private const float Still = 0.3f;

        private readonly NavMeshAgent _agent = hunter.GetComponent<NavMeshAgent>()!;
        private Vector3 _anchor = hunter.Object.Position;
        private double _since;
        private bool _atWayPoint;
        private Vector3 _longestAt;
        private bool _catching;
        private string _longestState = "";

        public int Catches { get; private set; }

        public double LongestStand { get; private set; }

        public int WayPointsReached { get; private set; }

        public void Observe(double time)
        {
            var at = hunter.Object.Position;
            // Kept off (the level's start, a respawn), catching, standing at a hiding place, a player held by a
            // capture or the end of the game, and a player in sight (it goes where he is, as near as it can get)
            // stop it on purpose.
            bool excused = !hunter.Object.ActiveInHierarchy || !_agent.Enabled || hunter.SearchState == 2 || hunter.player!.locked
                || hunter.seePlayer;
            if (hunter.CatchPlayerState != 0 && !_catching) Catches++;
            _catching = hunter.CatchPlayerState != 0;
            if (excused || Vector2.Distance(new(at.X, at.Z), new(_anchor.X, _anchor.Z)) > Still)
            {
                _anchor = at;
                _since = time;
            }
            else if (time - _since > LongestStand)
            {
                LongestStand = time - _since;
                _longestAt = at;
                _longestState = FormattableString.Invariant(
                    $"see {hunter.seePlayer}, chase {hunter.ChasePlayer}, lost {hunter.SearchPlayerFlag}, searchState {hunter.SearchState}, wpID {hunter.WpID}, to {_agent.Destination}, player at {hunter.player!.Object.Position}");
            }

            var points = hunter.wayPoints!;
            bool atWayPoint = hunter.WpID > 0 && Vector3.Distance(at, points[hunter.WpID].Position) <= _agent.StoppingDistance;
            if (atWayPoint && !_atWayPoint) WayPointsReached++;
            _atWayPoint = atWayPoint;
        }

        public override string ToString() => FormattableString.Invariant(
            $"{hunter.Object.Name}: longest stand {LongestStand:0.0} s at ({_longestAt.X:0.0}, {_longestAt.Z:0.0}), {WayPointsReached} waypoints reached, {Catches} catches{(LongestStand > LongestAllowedStand ? $" (then: {_longestState})" : "")}");
    }
}
