/*
 * Checks the debug line list at two levels: the segments that a shape call adds to DebugDraw, and
 * the collecting that RenderingSystem does across its registered sources. Source wraps a delegate
 * so that each test can supply its drawing inline, including one that throws.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Rendering;

namespace Hush.Tests.Rendering;

public class DebugDrawTests
{
    private sealed class Source(Action<DebugDraw> draw) : IDebugDrawSource
    {
        public void DrawDebug(DebugDraw debug) => draw(debug);
    }

    [Fact]
    public void WireBox_HasTwelveEdgesOfTheRightLengths()
    {
        var draw = new DebugDraw();
        draw.WireBox(Vector3.Zero, new Vector3(1f, 2f, 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f), Color.White);

        // Rounding absorbs the error of the turned box, and sorting makes the check independent of
        // edge order.
        var lengths = draw.Lines.ToArray().Select(l => MathF.Round(Vector3.Distance(l.From, l.To), 3)).Order().ToArray();
        Assert.Equal([1f, 1f, 1f, 1f, 2f, 2f, 2f, 2f, 3f, 3f, 3f, 3f], lengths);
    }

    [Fact]
    public void Collect_RefillsFromEverySource_AndAFailingSourceOnlyLogs()
    {
        var app = new Application();
        var log = new MemoryLogSink();
        app.Log.AddSink(log);
        var scene = new Scene(app, "debug");
        var system = RenderingSystem.Of(scene);
        system.AddDebugSource(new Source(d => d.Path([Vector3.Zero, Vector3.UnitX, Vector3.One], Color.Red)));
        system.AddDebugSource(new Source(_ => throw new InvalidOperationException("nav mesh not baked")));
        system.AddDebugSource(new Source(d => d.Cross(Vector3.Zero, 0.2f, Color.White)));

        // The path through three points gives 2 lines and the cross 3. The second call must give 5
        // again, not 10, so each collection starts empty; the cross, registered after the throwing
        // source, still counts.
        Assert.Equal(5, system.CollectDebugLines().Lines.Length);
        Assert.Equal(5, system.CollectDebugLines().Lines.Length);
        Assert.True(log.Contains("nav mesh not baked"));
    }
}
