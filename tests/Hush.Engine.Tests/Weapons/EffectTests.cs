/*
 * Checks the timed side effects of weapons: tracers, casings that remove themselves, muzzle
 * effects and the reload sound. Each test builds a small scene through World, steps it by a fixed
 * Dt, and looks at what is active, alive, drawn or played after each frame. Timing assertions
 * often allow a frame or two, since the effects can act only when a frame runs.
 */
using System.Numerics;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Rendering;
using Hush.Game.Content.Sounds;
using Hush.Game.Weapons._WeaponsSystem_;
using Hush.Game.Weapons.Effects;

namespace Hush.Tests.Weapons;

public class EffectTests
{
    /// <summary>
    /// A power of two is exact in binary, so adding up frames brings no rounding error into the
    /// timing checks.
    /// </summary>
    private const float Dt = 1f / 64f;

    private static (Application App, Scene Scene) World()
    {
        // The fixed seed makes random draws from the application repeat from run to run.
        var app = new Application(seed: 5);
        var scene = new Scene(app, "fx");
        app.SetActiveScene(scene);
        return (app, scene);
    }

    private static TraceFX Tracer(Scene scene, float minZ, float speed, float activity = 10f)
    {
        var obj = scene.CreateObject("Tracer");
        var line = obj.AddComponent<LineRenderer>();
        line.PositionCount = 2;
        // Switched off before TraceFX is added, so the tracer first becomes active in Shoot, when
        // its fields are already set.
        obj.SetActive(false);
        var trace = new TraceFX { minZ = minZ, speed = speed, ActivityTime = activity };
        obj.AddComponent(trace);
        return trace;
    }

    // Switches the tracer on for a shot of the given distance and returns the far end drawn in each frame until it goes off.
    private static List<float> Shoot(Application app, TraceFX trace, float distance, int maxFrames = 200)
    {
        trace.Object.SetActive(true);
        trace.SetShootDistance(distance);
        var line = trace.GetComponent<LineRenderer>()!;
        var ends = new List<float>();
        for (int i = 0; i < maxFrames && trace.Object.ActiveSelf; i++)
        {
            app.RunFrame(Dt);
            // Read after the frame, so the list also holds the end left by the frame that switched
            // the tracer off. That is the final 1 in the growing case.
            ends.Add(line.GetPosition(1).Z);
        }
        return ends;
    }

    [Fact]
    public void AGrowingTracerLengthensBySpeedEachFrameAndGoesOffTheFrameAfterItReachesTheShot()
    {
        var (app, scene) = World();
        var trace = Tracer(scene, minZ: 1f, speed: 2f);
        var ends = Shoot(app, trace, 7f);
        // Drawn before each step: 1, 3, 5, 7; at 7 it resets and goes off in the next frame.
        Assert.Equal([1f, 3f, 5f, 7f, 1f], ends);
        Assert.False(trace.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(9f)]
    [InlineData(-1f)]
    public void ATracerStartingAtOrPastTheShotIsDrawnAtTheShotFromItsSecondFrameForItsWholeTime(float minZ)
    {
        var (app, scene) = World();
        var trace = Tracer(scene, minZ, speed: 1f, activity: 0.25f);
        var ends = Shoot(app, trace, 6f);
        Assert.Equal(minZ, ends[0]);
        // With minZ = -1 and speed 1, growth would show 0, 1, 2 and so on. A constant 6 shows that
        // a negative start skips growing, just as a start beyond the shot does.
        Assert.All(ends.Skip(1), z => Assert.Equal(6f, z));
        // 0.25 s is 16 frames, and up to 18 are accepted.
        Assert.InRange(ends.Count * Dt, 0.25f, 0.25f + 2 * Dt);
    }

    [Fact]
    public void ActivityTimeCutsAGrowingTracerShort()
    {
        var (app, scene) = World();
        var trace = Tracer(scene, minZ: 0f, speed: 0.1f, activity: 0.1f);
        var ends = Shoot(app, trace, 100f);
        // 0.1 s is 6.4 frames. At 0.1 units a frame the end stays below 1, far from the shot at
        // 100, so time is what stops it.
        Assert.InRange(ends.Count, 6, 9);
        Assert.True(ends[^1] < 1f);
    }

    // A small cube 4 units in front of a camera, with the timer under test.
    private static (Application, Scene, SceneObject) Casing(bool onlyIfNotVisible, Vector3 at)
    {
        var (app, scene) = World();
        // The camera keeps its default pose and looks along +z: a casing at z = 4 is in view, one
        // at z = -4 is behind it.
        scene.CreateObject("Eye").AddComponent<Camera>();
        var casing = scene.CreateObject("Casing");
        casing.Position = at;
        casing.LocalScale = new Vector3(0.1f);
        // Being seen or not depends on a renderer, so the casing needs one for onlyIfNotVisible to
        // work.
        casing.AddComponent<MeshRenderer>();
        casing.AddComponent(new TimedDestruction { lifeTime = 0.5f, onlyIfNotVisible = onlyIfNotVisible });
        return (app, scene, casing);
    }

    private static void Run(Application app, float seconds)
    {
        // Seconds are rounded to whole frames: 0.45 s is 28.8, run as 29, and 0.1 s is 6.4, run as
        // 6.
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) app.RunFrame(Dt);
    }

    [Fact]
    public void ATimedObjectGoesAfterItsLifeTime()
    {
        var (app, _, casing) = Casing(false, new Vector3(0f, 0f, 4f));
        Run(app, 0.45f);
        Assert.True(SceneObject.Exists(casing));
        // The life time of 0.5 s is 32 frames: the casing is still there after 29 and gone by 35.
        Run(app, 0.1f);
        Assert.False(SceneObject.Exists(casing));
    }

    [Fact]
    public void OnlyIfNotVisibleOutlivesItsTimeWhileSeenAndGoesTheFrameAfterItLeavesTheView()
    {
        var (app, _, casing) = Casing(true, new Vector3(0f, 0f, 4f));
        // Twice the life time passes, yet the casing stays because it is in view.
        Run(app, 1f);
        Assert.True(SceneObject.Exists(casing));
        casing.Position = new Vector3(0f, 0f, -4f);
        app.RunFrame(Dt);
        Assert.True(SceneObject.Exists(casing), "told of leaving the view at this frame's end");
        app.RunFrame(Dt);
        Assert.False(SceneObject.Exists(casing));
    }

    [Fact]
    public void OnlyIfNotVisibleNeverSeenIsNeverDestroyed()
    {
        var (app, _, casing) = Casing(true, new Vector3(0f, 0f, -4f));
        // Four life times pass. The casing was never in view, so it never leaves it, and that is
        // what would trigger the removal.
        Run(app, 2f);
        Assert.True(SceneObject.Exists(casing));
    }

    [Fact]
    public void RandomizedEffectsShowOnAboutHalfTheShotsAndALosingDrawHidesTheLastOne()
    {
        var (app, scene) = World();
        var weapon = scene.CreateObject("Gun");
        var flash = scene.CreateObject("Flash", weapon);
        var steady = scene.CreateObject("Steady", weapon);
        var fx = new WeaponFX { FXs = [new weaponFX { FXObject = flash, randomize = true, ActivityTime = 1f }, new weaponFX { FXObject = steady, ActivityTime = 1f }] };
        weapon.AddComponent(fx);
        // The first frame switches both effects off, so the loop starts from a hidden flash.
        app.RunFrame(Dt);
        Assert.False(flash.ActiveSelf || steady.ActiveSelf);

        int shown = 0;
        bool hidOne = false;
        for (int i = 0; i < 200; i++)
        {
            bool before = flash.ActiveSelf;
            // No frame runs inside the loop, so the one-second ActivityTime can't end an effect.
            // When the flash goes off, the draw did it.
            weapon.SendMessageDownwards("Activate");
            if (flash.ActiveSelf) shown++;
            else hidOne |= before;
            Assert.True(steady.ActiveSelf);
        }
        // 200 even draws give 100 on average with a deviation of about 7, so the range allows over
        // four deviations each way.
        Assert.InRange(shown, 70, 130);
        Assert.True(hidOne);
    }

    [Fact]
    public void TheReloadSoundStartsOnceAFifthOfASecondAfterTheReloadBegins()
    {
        var (app, scene) = World();
        var audio = new RecordingAudioBackend();
        // The audio service is installed before the source and the sounds are added, so that plays
        // go to the recording backend.
        AudioService.Install(app, audio, SoundCatalog.Default);
        var gun = scene.CreateObject("Gun");
        gun.AddComponent<AudioSource>();
        var weapon = gun.AddComponent<WeaponGeneric>();
        weapon.isFPS = false;
        weapon.ReloadTime = 1f;
        // A part-used holder of 2 out of 5, with another in stock, leaves the weapon something to
        // reload.
        weapon.ammo = new AmmoHolder { maxInHolder = 5, currentAmmoInHolder = 2, currentHoldersNum = 2, maxHolders = 2 };
        var reload = SoundCatalog.Default.Get(SoundNames.PistolReload);
        gun.AddComponent(new WeaponSounds { reloadSound = reload, breakFireSound = true });
        app.RunFrame(Dt);

        weapon.ForcedReload();
        double start = app.Time.Time;
        var starts = new List<double>();
        for (int i = 0; i < 64; i++)
        {
            // Remembers the length of the list, so that just the sounds started in this frame are
            // looked at, and then filtered by clip.
            int before = audio.Started.Count;
            app.RunFrame(Dt);
            for (int k = before; k < audio.Started.Count; k++)
                if (audio.Started[k].Clip == SoundNames.PistolReload) starts.Add(app.Time.Time - start);
        }
        var at = Assert.Single(starts);
        // 0.2 s is 12.8 frames, so a start in frame 13 (0.203 s) or frame 14 (0.219 s) is
        // accepted.
        Assert.InRange(at, 0.2, 0.2 + 2 * Dt);
    }
}
