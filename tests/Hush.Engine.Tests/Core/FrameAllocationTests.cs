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
}
