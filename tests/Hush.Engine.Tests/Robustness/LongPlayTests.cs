using System.Globalization;
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Input;
using Hush.Engine.UI;
using Hush.Game.Control;
using Hush.Game.Persistence;
using Hush.Game.Player;
using Hush.Game.Weapons;
using Hush.Tests.Harness;
using Hush.Tests.Support;
using Xunit.Abstractions;

namespace Hush.Tests.Robustness;

/// <summary>
/// The whole app played for a long stretch of game time from its first scene: a restless player in the house with
/// both hunters about, walked into a hunter's arms now and then (a death and a respawn), and every few minutes a save
/// from the pause panel, the road through the loading scene to the menu and Continue back in. Nothing fails, and what
/// the game holds (objects, routines, pooled copies, save registrations, managed memory) stays bounded.
/// <c>HUSH_LONGPLAY_MINUTES</c> sets the game time (20 by default; the long local run is 120), and
/// <c>HUSH_LONGPLAY_SAVE_MINUTES</c> the time between saves (1.5 by default, 4 is the long run's).
/// </summary>
[Collection(RunsAloneCollection.Name)]
public sealed class LongPlayTests(ITestOutputHelper output)
{
    private const float FrameSeconds = 1f / 60f;

    private static float Setting(string variable, float fallback) =>
        float.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0f ? v : fallback;

    private sealed record Sample(double Minutes, int Objects, int Routines, int Pooled, int Registrations, long Memory, int Lives);

    // The most of each count seen in any frame since the last sample.
    private struct Peaks
    {
        public int Objects, Routines, Pooled, Registrations;

        public void See(Scene scene, SaveGameManager manager)
        {
            Objects = Math.Max(Objects, scene.Objects.Count);
            Routines = Math.Max(Routines, scene.PendingRoutineCount);
            Pooled = Math.Max(Pooled, scene.PooledTotal);
            Registrations = Math.Max(Registrations, manager.objectsToSave.Count);
        }
    }

    [Fact]
    public void Hours_of_play_with_deaths_saves_and_continues_stay_bounded()
    {
        float minutes = Setting("HUSH_LONGPLAY_MINUTES", 20f);
        float saveEvery = Setting("HUSH_LONGPLAY_SAVE_MINUTES", 1.5f);
        using var h = new GameHarness(FrameSeconds, seed: 5);
        var random = new Random(5);
        h.App.Scenes.LoadScene(h.App.Scenes.BuildList.StartScene!);
        StepUntil(h, "MainMenu");
        Click(h, "Menu/Buttons/NewGame");
        StepUntil(h, "House");
        ArmPlayer(h);

        var samples = new List<Sample>();
        var errors = new List<string>();
        int saves = 0, deaths = 0, continues = 0, shots = 0, lastAmmo = 0;
        double nextSave = saveEvery * 60.0, nextSample = 0, nextDeath = 40.0;
        int lastLives = -1;
        float turn = 0f;
        int houseFrames = 0;
        var peaks = default(Peaks);
        int routineBound = 50;
        while (houseFrames * (double)FrameSeconds < minutes * 60.0)
        {
            if (h.Scene.Name != "House")
            {
                // The menu road: the menu continues the saved game (or starts anew after a game over).
                if (h.Scene.Name == "MainMenu")
                {
                    var resume = h.Scene.FindPath("Menu/Buttons/Continue")!.GetComponent<Button>()!.Interactable;
                    Click(h, resume ? "Menu/Buttons/Continue" : "Menu/Buttons/NewGame");
                    continues++;
                }
                StepUntil(h, "House", 1200);
                lastLives = -1;
                ArmPlayer(h);
                continue;
            }

            double played = houseFrames * (double)FrameSeconds;
            var control = h.Find<GameControll>();
            if (lastLives >= 0 && control.lifeCount < lastLives) deaths++;
            control.lifeCount = Math.Max(control.lifeCount, 3); // deaths end in respawns, not in the game-over panel
            lastLives = control.lifeCount;
            var player = h.Find<PlayerController>();

            peaks.See(h.Scene, h.Find<SaveGameManager>());
            if (h.Scene.FindObjectOfType<WeaponManager>() is { weapons.Count: > 0 } weapons)
            {
                var ammo = weapons.weapons[weapons.activeWeapon].weaponScript?.ammo;
                if (ammo is not null)
                {
                    if (ammo.currentAmmoInHolder < lastAmmo) shots += lastAmmo - ammo.currentAmmoInHolder;
                    lastAmmo = ammo.currentAmmoInHolder;
                    if (ammo.currentAmmoInHolder == 0 && ammo.currentHoldersNum == 0) weapons.AddAmmoToWeapon(ammo.maxInHolder * 3);
                }
            }
            if (played >= nextSample)
            {
                nextSample += 60.0;
                samples.Add(Measure(h, played, peaks, errors));
                peaks = default;
                // Each hunter may hold a wait per frame of its longest wait (every frame at a waypoint starts one, the
                // first to end moves on): that, not a leak, bounds its routines.
                foreach (var hunter in (Game.Enemy.Enemy?[])[control.enemy, control.enemy2])
                    if (hunter is not null) routineBound = Math.Max(routineBound, 2 * (int)((Math.Max(hunter.patrolTime, hunter.lostTime) + 1f) / FrameSeconds) + 50);
            }
            if (played >= nextSave && !player.locked)
            {
                nextSave += saveEvery * 60.0;
                h.Input.ReleaseAll();
                Press(h, "Pause");
                Click(h, "GameControll/PausePanel/SaveButtons/SaveAndLeave");
                saves++;
                StepUntil(h, "MainMenu", 1200);
                continue;
            }
            if (played >= nextDeath && !player.locked)
            {
                // Into a hunter's sight, close enough to be caught.
                nextDeath += 50.0 + random.Next(30);
                var hunter = random.Next(2) == 0 ? control.enemy : control.enemy2;
                if (hunter is not null && hunter.Object.ActiveInHierarchy)
                {
                    var at = hunter.Object.Position + hunter.Object.Forward * 1.5f;
                    player.Object.SetPositionAndRotation(at, Quaternion.CreateFromYawPitchRoll(MathF.Atan2(-hunter.Object.Forward.X, -hunter.Object.Forward.Z), 0f, 0f));
                }
            }

            // A restless player: walks, turns, now and then jumps, crouches, uses and drops.
            if (houseFrames % 40 == 0)
            {
                h.Input.ReleaseAll();
                h.Input.Axis("Vertical", random.NextSingle() * 2f - 0.6f);
                h.Input.Axis("Horizontal", random.NextSingle() * 2f - 1f);
                turn = (random.NextSingle() - 0.5f) * 12f;
                string? button = random.Next(8) switch { 0 => "Jump", 1 => "Crouch", 2 => "Interact", 3 => "Drop", _ => null };
                if (button is not null) h.Input.Button(button);
                if (random.Next(6) == 0) h.Input.Hold(304); // runs
                if (random.Next(3) == 0) h.Input.Hold(KeyCode.Mouse0); // fires
                else if (random.Next(12) == 0) h.Input.Hold(KeyCode.R); // reloads
            }
            else if (houseFrames % 40 == 1)
            {
                foreach (var b in (string[])["Jump", "Crouch", "Interact", "Drop"]) h.Input.Button(b, false);
            }
            h.Input.Mouse(turn, 0f);
            h.Step();
            houseFrames++;
        }
        if (h.Scene.Name == "House") peaks.See(h.Scene, h.Find<SaveGameManager>());
        samples.Add(Measure(h, houseFrames * (double)FrameSeconds, peaks, errors));

        output.WriteLine($"{minutes} min of play in the house: {saves} saves, {continues} continues, {deaths} deaths, {shots} shots.");
        output.WriteLine("Peaks within each minute before the time given, managed memory after a full collection at that time.");
        output.WriteLine("minute  objects  routines  pooled  registrations  lives  managed MiB");
        foreach (var s in samples)
            output.WriteLine(FormattableString.Invariant($"{s.Minutes,6:0.0}  {s.Objects,7}  {s.Routines,8}  {s.Pooled,6}  {s.Registrations,13}  {s.Lives,5}  {s.Memory / 1048576.0,11:0.0}"));

        Assert.Empty(errors);
        Assert.True(saves >= 1 && continues >= saves && deaths >= 1 && shots >= 1, $"{saves} saves, {continues} continues, {deaths} deaths, {shots} shots");
        var first = samples[0];
        foreach (var s in samples)
        {
            Assert.True(s.Objects <= first.Objects + 50, $"objects grew from {first.Objects} to {s.Objects} by minute {s.Minutes:0}");
            Assert.True(s.Routines <= routineBound, $"{s.Routines} routines pending by minute {s.Minutes:0}, more than {routineBound}");
            Assert.True(s.Pooled <= 200, $"{s.Pooled} pooled copies at minute {s.Minutes:0}");
            Assert.True(s.Registrations <= first.Registrations, $"registrations grew from {first.Registrations} to {s.Registrations}");
        }
        // Flat after warm-up: the first minutes (sounds made, pools filled, the first load and continue) are left out.
        var warm = samples.Skip(samples.Count / 3).ToList();
        long low = warm.Min(s => s.Memory), high = warm.Max(s => s.Memory);
        Assert.True(high <= low * 1.25 + 16 * 1048576, $"managed memory after warm-up ranged from {low / 1048576.0:0.0} to {high / 1048576.0:0.0} MiB");
    }

    // Every weapon of the player's rig at hand with ammunition, as if its pickups were taken.
    private static void ArmPlayer(GameHarness h)
    {
        if (h.Scene.FindObjectOfType<WeaponManager>(includeInactive: true) is not { weapons.Count: > 0 } manager) return;
        manager.Object.SetActive(true);
        for (int i = 0; i < manager.weapons.Count; i++) manager.EnableWeapon(i);
        manager.ChangeWeapon(0);
        manager.AddAmmoToWeapon(30);
    }

    private static Sample Measure(GameHarness h, double seconds, Peaks peaks, List<string> errors)
    {
        // The harness keeps every log line and trace event: what grows there is the test's, not the game's.
        errors.AddRange(h.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
        h.Log.Lines.Clear();
        h.Trace.Entries.Clear();
        long memory = GC.GetTotalMemory(forceFullCollection: true);
        return new Sample(seconds / 60.0, peaks.Objects, peaks.Routines, peaks.Pooled, peaks.Registrations, memory,
            h.Scene.FindObjectOfType<GameControll>()?.lifeCount ?? 0);
    }

    private static void StepUntil(GameHarness h, string scene, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames && h.App.ActiveScene?.Name != scene; i++) h.Step();
        Assert.Equal(scene, h.Scene.Name);
    }

    private static void Press(GameHarness h, string button)
    {
        h.Input.Button(button);
        h.Step();
        h.Input.Button(button, false);
        h.Step();
    }

    private static void Click(GameHarness h, string path)
    {
        var target = h.Scene.FindPath(path) ?? throw new InvalidOperationException($"No '{path}'.");
        var centre = target.GetComponent<RectTransform>()!.GetScreenRect().Center;
        var ui = h.Scene.GetSystem<UiSystem>()!;
        ui.PointerDown(centre);
        ui.PointerUp(centre);
        h.Step();
    }
}
