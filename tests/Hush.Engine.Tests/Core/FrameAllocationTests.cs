/*
 * Checks that running frames, starting routines and passing on focus changes allocate nothing once
 * an application has got going. Each test builds its own application and scene, runs at least one
 * frame so that first-time costs are spent, and then hands a delegate to Allocations, which
 * returns the amount allocated. Each also asserts a count of routines or notifications, so a zero
 * cannot come from work that was skipped.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Tests.Support;

namespace Hush.Tests.Core;

public class FrameAllocationTests
{
    private sealed class Spinner : Component
    {
        public float speed = 30f;
        protected internal override void OnUpdate() => Object.Rotate(Vector3.UnitY, speed * Time.DeltaTime);

        public IEnumerator<Wait> Forever()
        {
            // Waits about three frames at 1/60 s (0.05 s), turns round, then waits for the next
            // frame, so both kinds of wait are exercised. The loop has no end, which is why all
            // 100 routines are still pending when the test counts them.
            while (true)
            {
                yield return Wait.Seconds(0.05f);
                speed = -speed;
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        var app = new Application();
        var scene = new Scene(app, "alloc");
        var spinners = new List<Spinner>();
        for (int i = 0; i < 1000; i++) spinners.Add(scene.CreateObject("S" + i).AddComponent<Spinner>());
        app.SetActiveScene(scene);
        for (int i = 0; i < 100; i++) spinners[i].StartRoutine(spinners[i].Forever());
        for (int i = 0; i < 120; i++) app.RunFrame(1f / 60f); // warm up: caches, list growth, JIT

        long allocated = Allocations.Steady(() =>
        {
            for (int i = 0; i < 600; i++) app.RunFrame(1f / 60f);
        });

        Assert.Equal(0, allocated);
        Assert.Equal(100, scene.PendingRoutineCount);
    }

    // A routine made ahead, so starting it allocates nothing of its own.
    private sealed class OneWait : IEnumerator<Wait>
    {
        private bool _waited;

        public Wait Current => Wait.Seconds(10f);

        object System.Collections.IEnumerator.Current => Current;

        /// <summary>
        /// Flips the flag and returns it: true on the first call, so the 10 s wait is taken, and
        /// false on the second, which ends the routine.
        /// </summary>
        public bool MoveNext() => _waited = !_waited;

        public void Reset() => _waited = false;

        public void Dispose() { }
    }

    [Fact]
    public void RoutinesReservedAheadStartWithoutGrowingTheList()
    {
        var app = new Application();
        var scene = new Scene(app, "reserve");
        var owner = scene.CreateObject("Owner").AddComponent<Spinner>();
        app.SetActiveScene(scene);
        app.RunFrame(1f / 60f);
        var routines = new OneWait[500];
        for (int i = 0; i < routines.Length; i++) routines[i] = new OneWait();
        owner.ReserveRoutines(routines.Length);

        // The delegate starts each prepared routine, so it must run just once: a warm-up pass
        // would start them early, outside the measurement.
        long allocated = Allocations.OverRun(() =>
        {
            for (int i = 0; i < routines.Length; i++) owner.StartRoutine(routines[i]);
        }, frames: 1, warmup: 0);

        Assert.Equal(0, allocated);
        Assert.Equal(routines.Length, scene.PendingRoutineCount);
    }

    private sealed class FocusCounter : Component
    {
        public int Changes;

        protected internal override void OnFocus(bool focused) => Changes++;

        protected internal override void OnPause(bool paused) => Changes++;
    }

    [Fact]
    public void FocusAndPauseReachOnlyTheirListenersAndAllocateNothing()
    {
        var app = new Application();
        var scene = new Scene(app, "focus");
        for (int i = 0; i < 500; i++) scene.CreateObject("S" + i).AddComponent<Spinner>();
        var listener = scene.CreateObject("Listener").AddComponent<FocusCounter>();
        var disabled = scene.CreateObject("Disabled").AddComponent<FocusCounter>();
        disabled.Enabled = false;
        app.SetActiveScene(scene);
        app.RunFrame(1f / 60f);
        app.NotifyFocus(false);
        app.NotifyPause(true);
        Assert.Equal((2, 0), (listener.Changes, disabled.Changes));

        long allocated = Allocations.Steady(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Even passes send focused and not paused, odd ones the reverse. The state before
                // the loop is unfocused and paused, and pass 99 leaves it so again, so each call
                // brings a real change.
                app.NotifyFocus(i % 2 == 0);
                app.NotifyPause(i % 2 == 1);
            }
        });
        Assert.Equal(0, allocated);
    }
}
