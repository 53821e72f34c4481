/*
 * Tests coroutines and delayed calls on a component. A worker component writes to a journal from
 * its update, its routines and two named methods, and the tests advance game time by frames and
 * look at what was written and in which order. Setup runs one frame and clears the journal, so
 * that creation and start are already over when a test begins.
 */
using Hush.Engine.Core;

namespace Hush.Tests.Core;

public class RoutineTests
{
    private sealed class Worker : Component
    {
        public List<string> Journal = [];
        public int Updates;

        protected internal override void OnUpdate()
        {
            Updates++;
            Journal.Add("update");
        }

        /// <summary>
        /// The begin mark is written inside StartRoutine, before any frame runs, as the code up to
        /// the first yield runs at once.
        /// </summary>
        public IEnumerator<Wait> WaitThenMark(float seconds, string mark)
        {
            Journal.Add(mark + ":begin");
            yield return Wait.Seconds(seconds);
            Journal.Add(mark + ":end");
        }

        public IEnumerator<Wait> EveryFrame(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                yield return Wait.NextFrame;
                Journal.Add("tick");
            }
        }

        public void Ping() => Journal.Add("ping");

        public void Pong() => Journal.Add("pong");
    }

    private static (Application App, Scene Scene, Worker Worker) Setup()
    {
        var app = new Application();
        var scene = new Scene(app, "test");
        var worker = scene.CreateObject("W").AddComponent<Worker>();
        app.SetActiveScene(scene);
        app.RunFrame(0.1f);
        worker.Journal.Clear();
        return (app, scene, worker);
    }

    [Fact]
    public void RoutineResumesAfterEveryPerFrameStepOfItsFrame()
    {
        var (app, _, w) = Setup();
        // Two frames of 0.1 s complete the wait. The end mark must follow the second update, since
        // routines resume after the updates of their frame.
        w.StartRoutine(w.WaitThenMark(0.2f, "r"));
        app.RunFrame(0.1f);
        app.RunFrame(0.1f);
        Assert.Equal(["r:begin", "update", "update", "r:end"], w.Journal);
    }

    [Fact]
    public void WaitsStandStillAtTimeScaleZeroButFramesAndUpdatesGoOn()
    {
        var (app, _, w) = Setup();
        // The 20 frozen frames must not count towards the wait. At normal speed the first frame
        // gives 0.1 s, still under 0.15, and the second gives 0.2 s.
        w.StartRoutine(w.WaitThenMark(0.15f, "r"));
        app.Time.TimeScale = 0f;
        int before = w.Updates;
        for (int i = 0; i < 20; i++) app.RunFrame(0.1f);
        Assert.Equal(0f, app.Time.DeltaTime);
        Assert.DoesNotContain("r:end", w.Journal);
        Assert.Equal(20, w.Updates - before); // per-frame steps keep running

        app.Time.TimeScale = 1f;
        app.RunFrame(0.1f);
        Assert.DoesNotContain("r:end", w.Journal);
        app.RunFrame(0.1f);
        Assert.Contains("r:end", w.Journal);
    }

    [Fact]
    public void SeveralRoutinesRunAtOnceAndStopAllEndsThem()
    {
        var (app, _, w) = Setup();
        w.StartRoutine(w.WaitThenMark(0.1f, "a"));
        w.StartRoutine(w.WaitThenMark(0.3f, "b"));
        w.StartRoutine(w.EveryFrame(10));
        app.RunFrame(0.1f);
        Assert.Contains("a:end", w.Journal);
        w.StopAllRoutines();
        // Long enough to end the 0.3 s wait had it survived. The single tick comes from the frame
        // before the stop.
        app.RunFrame(0.5f);
        Assert.DoesNotContain("b:end", w.Journal);
        Assert.Single(w.Journal, "tick");
    }

    [Fact]
    public void DeactivatingTheObjectEndsItsRoutinesButDisablingDoesNot()
    {
        var (app, _, w) = Setup();
        w.StartRoutine(w.WaitThenMark(0.1f, "kept"));
        // Disabling stops updates but leaves the routine running, so its wait still ends in the
        // next frame.
        w.Enabled = false;
        app.RunFrame(0.1f);
        Assert.Contains("kept:end", w.Journal);

        w.Enabled = true;
        w.StartRoutine(w.WaitThenMark(0.1f, "cut"));
        // Off and on again between two frames: the routine must end at the moment of deactivation,
        // not pause and go on once the object is active.
        w.Object.SetActive(false);
        w.Object.SetActive(true);
        app.RunFrame(0.2f);
        Assert.DoesNotContain("cut:end", w.Journal);
    }

    [Fact]
    public void DelayedCallRunsByNameAfterItsDelay()
    {
        var (app, _, w) = Setup();
        // The call is due at 0.25 s, so it is absent after 0.2 s and made in the third frame, at
        // 0.3 s. From then on it no longer counts as pending.
        w.Invoke(nameof(Worker.Ping), 0.25f);
        Assert.True(w.IsInvoking(nameof(Worker.Ping)));
        app.RunFrame(0.1f);
        app.RunFrame(0.1f);
        Assert.DoesNotContain("ping", w.Journal);
        app.RunFrame(0.1f);
        Assert.Contains("ping", w.Journal);
        Assert.False(w.IsInvoking(nameof(Worker.Ping)));
    }

    [Fact]
    public void RoutineHandleStopsOneRoutine()
    {
        var (app, _, w) = Setup();
        var h = w.StartRoutine(w.WaitThenMark(0.1f, "a"));
        w.StartRoutine(w.WaitThenMark(0.1f, "b"));
        Assert.True(h.IsRunning);
        // The second routine has the same wait, which shows that the handle stops its own routine
        // and not its neighbours.
        h.Stop();
        app.RunFrame(0.1f);
        Assert.DoesNotContain("a:end", w.Journal);
        Assert.Contains("b:end", w.Journal);
    }

    [Fact]
    public void CancelInvokeCancelsOneOperationOrEveryDelayedCallButNoRoutine()
    {
        var (app, _, w) = Setup();
        w.Invoke(nameof(Worker.Ping), 0.1f);
        w.Invoke(nameof(Worker.Pong), 0.1f);
        w.StartRoutine(w.WaitThenMark(0.1f, "r"));
        w.CancelInvoke(nameof(Worker.Ping));
        Assert.False(w.IsInvoking(nameof(Worker.Ping)));
        Assert.True(w.IsInvoking(nameof(Worker.Pong)));
        app.RunFrame(0.1f);
        Assert.DoesNotContain("ping", w.Journal);
        Assert.Contains("pong", w.Journal);
        Assert.Contains("r:end", w.Journal);

        w.Journal.Clear();
        w.Invoke(nameof(Worker.Ping), 0.1f);
        w.Invoke(nameof(Worker.Pong), 0.1f);
        w.StartRoutine(w.WaitThenMark(0.1f, "kept"));
        // Without a name this removes both pending calls. The full journal below would show a
        // stray ping or pong, and shows that the routine carried on.
        w.CancelInvoke();
        app.RunFrame(0.1f);
        Assert.Equal(["kept:begin", "update", "kept:end"], w.Journal);
    }
}
