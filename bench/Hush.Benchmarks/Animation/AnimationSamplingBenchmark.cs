/*
 * Setup builds one scene with two groups of rigs: objects that loop a clip through ClipPlayer, and
 * objects whose Animator runs the Hunter controller. LookAtTarget serves both: on the hunters it
 * feeds parameters to the Animator in OnUpdate and answers the look-at callback with the player's
 * position, while on the clip rigs it is disabled. Setup then makes the scene active and runs 300
 * frames, about 5 s of play, so Frame times rigs that are already in motion.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hush.Engine.Animation;
using Hush.Engine.Core;

namespace Hush.Benchmarks.Animation;

/// <summary>One frame of 200 playing clips and 20 state machines with their look-at pass.</summary>
[MemoryDiagnoser]
public class AnimationSamplingBenchmark
{
    private Application _app = null!;

    private sealed class LookAtTarget : Component, ILookAtHandler
    {
        public SceneObject? target;
        public Animator? animator;
        private float _t;

        protected internal override void OnUpdate()
        {
            _t += Time.DeltaTime;
            // Magnitude swings between 0.5 and 2.5. Patrol is true only while sin(0.3t) is above
            // 0.8, roughly from 3.1 s to 7.4 s of each 21 s cycle, so the controller keeps meeting
            // changed parameters.
            animator!.SetFloat("Magnitude", 1.5f + MathF.Sin(_t));
            animator.SetBool("Patrol", MathF.Sin(_t * 0.3f) > 0.8f);
        }

        public void OnAnimatorLookAt(Animator a)
        {
            a.SetLookAtWeight(1f, 1f, 1f, 1f, 1f);
            a.SetLookAtPosition(target!.Position);
        }

        public void FootStepPlay() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _app = new Application();
        var library = new ClipLibrary();
        library.LoadFolder(ContentClips());
        var scene = new Scene(_app, "bench");
        var player = scene.CreateObject("Player");
        player.Position = new Vector3(3f, 1.6f, 3f);

        // Doors swinging, camera bobs with footstep events, hand clips: every clip of the game in turn.
        string[] looped = ["CameraMove", "CameraIdle", "PistolIdle", "HunterWalk"];
        for (int i = 0; i < 200; i++)
        {
            var o = scene.CreateObject("Rig" + i);
            var body = scene.CreateObject("Body", o);
            scene.CreateObject("Head", body);
            scene.CreateObject("ArmL", body);
            scene.CreateObject("ArmR", body);
            scene.CreateObject("LegL", o);
            scene.CreateObject("LegR", o);
            // The clip rigs leave animator and target null, and OnUpdate dereferences animator, so
            // enabling this component here would need both set first.
            o.AddComponent<LookAtTarget>().Enabled = false; // receives footsteps only
            var clips = o.AddComponent<ClipPlayer>();
            // The index wraps over the four names, so each clip plays on 50 rigs; rig 6, for
            // example, gets PistolIdle.
            var clip = library.FindClip(looped[i % looped.Length])!;
            clips.AddClip(clip);
            clips.Clip = clip;
        }
        var hunter = library.FindController("Hunter")!;
        for (int i = 0; i < 20; i++)
        {
            var o = scene.CreateObject("Hunter" + i);
            var body = scene.CreateObject("Body", o);
            scene.CreateObject("Head", body).LocalPosition = new Vector3(0f, 1.7f, 0f);
            scene.CreateObject("ArmL", body);
            scene.CreateObject("ArmR", body);
            scene.CreateObject("LegL", o);
            scene.CreateObject("LegR", o);
            var animator = o.AddComponent<Animator>();
            animator.Controller = hunter;
            var driver = o.AddComponent<LookAtTarget>();
            driver.animator = animator;
            driver.target = player;
        }
        _app.SetActiveScene(scene);
        for (int i = 0; i < 300; i++) _app.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _app.RunFrame(1f / 60f);

    private static string ContentClips()
    {
        // Climbs from the build output one parent at a time until a folder holds Hush.sln; above
        // the drive root Parent is null, which ends the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Hush.sln"))) return Path.Combine(dir.FullName, "content", "clips");
        throw new DirectoryNotFoundException("The repository root was not found above the benchmark.");
    }
}
