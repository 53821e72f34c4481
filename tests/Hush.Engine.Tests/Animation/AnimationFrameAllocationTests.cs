/*
 * Measures the heap memory that frames take while clips, state machines and interface components
 * run, and fails when it exceeds nothing or, for a late switch-on, a small allowance. Each test
 * builds a scene in code, loads clips and controllers from JSON text, makes the scene active and
 * then runs frames inside an Allocations helper. Small private components play the part of game
 * scripts: they set animator parameters, receive clip events and look-at calls, and draw immediate
 * interface. Scene building and warm-up come before the measurement, or their one-off allocations
 * would be counted.
 */
using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.Core;
using Hush.Engine.UI;
using Hush.Tests.Support;

namespace Hush.Tests.Animation;

public class AnimationFrameAllocationTests
{
    private sealed class HunterDriver : Component, ILookAtHandler
    {
        /// <summary>
        /// Must be set before the first frame on an enabled driver, because OnUpdate dereferences
        /// it without a check.
        /// </summary>
        public Animator? animator;
        public SceneObject? target;
        private float _t;

        /// <summary>
        /// Keeps the state machine changing state, since one resting in a single state would leave
        /// transitions unmeasured. sin(_t) is positive for the first 3.14 s, giving Magnitude 2,
        /// then negative for as long, giving 0. sin(3 * _t) exceeds 0.99 around 0.52 s and every
        /// 2.09 s after that, for about 0.09 s, so HitPlayer is set on several frames in a row.
        /// </summary>
        protected internal override void OnUpdate()
        {
            _t += Time.DeltaTime;
            animator!.SetFloat("Magnitude", MathF.Sin(_t) > 0f ? 2f : 0f);
            if (MathF.Sin(_t * 3f) > 0.99f) animator.SetTrigger("HitPlayer");
        }

        public void OnAnimatorLookAt(Animator a)
        {
            a.SetLookAtWeight(1f, 1f, 1f, 1f, 1f);
            a.SetLookAtPosition(target!.Position);
        }

        /// <summary>
        /// Empty on purpose: the clips' events name this operation, and only the cost of delivering
        /// them matters here.
        /// </summary>
        public void FootStepPlay() { }
    }

    private sealed class AmmoReadout : Component, IImmediateGuiHandler
    {
        public void OnImmediateGui(ImmediateGui gui)
        {
            // Both texts are literals, so no string is built per call and any bytes counted come
            // from the interface code.
            gui.Button(new UiRect(0f, 0f, 120f, 30f), "1: Pistol");
            gui.Label(new UiRect(0f, 40f, 120f, 30f), "7/3");
        }
    }

    // Its own type, so no other test has looked its operations up before.
    private sealed class LateWalker : Component
    {
        public int Steps;

        public void FootStepPlay() => Steps++;
    }

    [Fact]
    public void AStateMachineSwitchedOffAtTheStartAndOnInPlayAllocatesNothingThen()
    {
        // As the hunters are: active when the level loads, switched off by a start step, switched on seconds later.
        var app = new Application();
        var library = new ClipLibrary();
        library.LoadText("""
            { "clips": [ { "name": "Stride", "wrap": "loop", "tracks": [ { "path": "Leg", "property": "rotation", "channels": { "x": [[0, 20], [0.5, -20], [1, 20]] } } ],
                           "events": [ { "time": 0.25, "operation": "FootStepPlay" } ] } ],
              "controllers": [ { "name": "Walker", "parameters": [], "states": [ { "name": "Stride", "clip": "Stride" } ], "transitions": [] } ] }
            """);
        var scene = new Scene(app, "late");
        var walker = scene.CreateObject("Walker");
        // The name has to match the clip track's path "Leg".
        scene.CreateObject("Leg", walker);
        walker.AddComponent<Animator>().Controller = library.FindController("Walker");
        var steps = walker.AddComponent<LateWalker>();
        app.SetActiveScene(scene);
        walker.SetActive(false);
        for (int i = 0; i < 60; i++) app.RunFrame(1f / 60f);

        // One run without warm-up, because the first switch-on happens only once and a warm-up
        // pass would use it up. The 120 frames last 2 s, so the 1 s loop passes its event at 0.25
        // s and 1.25 s: the two footsteps asserted below, which show that the machine really ran.
        long allocated = Allocations.OverRun(() =>
        {
            walker.SetActive(true);
            for (int i = 0; i < 120; i++) app.RunFrame(1f / 60f);
        }, frames: 1, warmup: 0);

        // A first switch-on also adds to caches other tests share; one of them growing while the suite runs in
        // parallel costs a few dozen bytes once. Binding on the spot cost tens of kilobytes, a reflection call 1.7 KB.
        Assert.True(allocated < 200, $"{allocated} bytes allocated");
        Assert.True(steps.Steps >= 2, $"{steps.Steps} footsteps");
    }

    [Fact]
    public void SteadyFramesOfClipsStateMachinesAndTheInterfaceAllocateNothing()
    {
        var app = new Application();
        var library = new ClipLibrary();
        // Mixes the track kinds: single channels with the others null, smooth and linear keys, and
        // an empty path for the CanvasGroup on the player's own object.
        var bob = new AnimationClip("Bob", [
            new ClipTrack("Part", "position", AnimationCurve.Linear(1f, 0f, 1f), new AnimationCurve(new CurveKey(0f, 0f, KeyInterpolation.Smooth), new CurveKey(0.5f, 1f, KeyInterpolation.Smooth), new CurveKey(1f, 0f)), null),
            new ClipTrack("Part", "rotation", null, AnimationCurve.Linear(1f, 0f, 90f), null),
            new ClipTrack("", "CanvasGroup.alpha", AnimationCurve.Linear(1f, 0f, 1f)),
        ], ClipWrapMode.PingPong, [new ClipEvent(0.5f, "FootStepPlay")]);
        library.Add(bob);
        // Magnitude 2 takes Idle to Walk and also sets Walk's speed; Magnitude 0 takes it back.
        // HitPlayer leads to Blow from any state, and Blow returns to Idle at exit time 1. Idle
        // has no clip, so a state without one is covered too.
        library.LoadText("""
            { "clips": [ { "name": "Walk", "wrap": "loop", "tracks": [ { "path": "Part", "property": "rotation", "channels": { "x": [[0, 20], [0.5, -20], [1, 20]] } } ],
                           "events": [ { "time": 0.25, "operation": "FootStepPlay" } ] },
                         { "name": "Blow", "tracks": [ { "path": "Part", "property": "scale", "keys": [[0, [1, 1, 1]], [0.3, [1, 2, 1]]] } ] } ],
              "controllers": [ { "name": "Hunter",
                "parameters": [ { "name": "Magnitude", "type": "float" }, { "name": "HitPlayer", "type": "trigger" } ],
                "states": [ { "name": "Idle" }, { "name": "Walk", "clip": "Walk", "speedParameter": "Magnitude" }, { "name": "Blow", "clip": "Blow" } ],
                "transitions": [ { "from": "any", "to": "Blow", "conditions": [ ["HitPlayer"] ] },
                                 { "from": "Idle", "to": "Walk", "conditions": [ ["Magnitude", ">", 0.1] ] },
                                 { "from": "Walk", "to": "Idle", "conditions": [ ["Magnitude", "<", 0.1] ] },
                                 { "from": "Blow", "to": "Idle", "exitTime": 1 } ],
                "lookAt": { "head": "Head" } } ] }
            """);
        var scene = new Scene(app, "alloc");
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        scene.CreateObject("AmmoReadout").AddComponent<AmmoReadout>();
        var target = scene.CreateObject("Player");
        for (int i = 0; i < 50; i++)
        {
            var o = scene.CreateObject("Clip" + i, canvas);
            o.AddComponent<RectTransform>();
            o.AddComponent<CanvasGroup>();
            o.AddComponent<Image>();
            scene.CreateObject("Part", o);
            var player = o.AddComponent<ClipPlayer>();
            player.AddClip(bob);
            player.Clip = bob;
            // Disabled because its animator is never set and OnUpdate would fail on the null.
            o.AddComponent<HunterDriver>().Enabled = false; // receives the footstep events
        }
        for (int i = 0; i < 10; i++)
        {
            var o = scene.CreateObject("Hunter" + i);
            scene.CreateObject("Part", o);
            scene.CreateObject("Head", o).LocalPosition = new Vector3(0f, 1.7f, 0f);
            var animator = o.AddComponent<Animator>();
            animator.Controller = library.FindController("Hunter");
            var driver = o.AddComponent<HunterDriver>();
            driver.animator = animator;
            driver.target = target;
        }
        app.SetActiveScene(scene);
        // These 4 s reach past 3.14 s, so Magnitude has been both 2 and 0 and HitPlayer has been
        // set before measuring starts.
        for (int i = 0; i < 240; i++) app.RunFrame(1f / 60f); // warm up: bindings, caches, JIT

        // Each pass lasts 10 s, longer than the driver's full cycle of 6.28 s, so both values of
        // Magnitude occur in it.
        long allocated = Allocations.Steady(() =>
        {
            for (int i = 0; i < 600; i++) app.RunFrame(1f / 60f);
        });

        Assert.Equal(0, allocated);
        // Guards against an empty success: all 50 clip players are still counted by the system.
        // The ten animators are not part of this number.
        Assert.Equal(50, scene.GetSystem<AnimationSystem>()!.PlayerCount);
    }
}
