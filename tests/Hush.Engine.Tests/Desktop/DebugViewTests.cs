/*
 * Checks which debug lines are collected for each view, the order in which the views are stepped
 * through, and the distance limit on drawn colliders. Sources that draw a known number of lines
 * stand in for real ones, so a line count tells which sources were asked.
 */
using System.Numerics;
using Hush.Desktop.Rendering.Debug;
using Hush.Engine.Core;
using Hush.Engine.Rendering;
using Hush.Tests.Physics;

namespace Hush.Tests.Desktop;

public class DebugViewTests
{
    /// <summary>
    /// Wraps a delegate, so each test source can be written as one lambda.
    /// </summary>
    private sealed class Source(Action<DebugDraw> draw) : IDebugDrawSource
    {
        public void DrawDebug(DebugDraw debug) => draw(debug);
    }

    [Fact]
    public void EachViewCollectsOnlyItsOwnSourcesAndF1StepsThroughAllOfThem()
    {
        var system = RenderingSystem.Of(new Scene(new Application(), "debug"));
        system.AddDebugSource(new Source(d => d.Line(Vector3.Zero, Vector3.UnitX, Color.Red))); // a hunter, by default
        system.AddDebugSource(new Source(d => d.Cross(Vector3.Zero, 1f, Color.White)), DebugView.Navigation);
        system.AddDebugSource(new Source(d => d.WireBox(Vector3.Zero, Vector3.One, Quaternion.Identity, Color.White)), DebugView.Colliders);

        Assert.Equal(1, system.CollectDebugLines(DebugView.Hunters).Lines.Length);
        Assert.Equal(3, system.CollectDebugLines(DebugView.Navigation).Lines.Length);
        Assert.Equal(12, system.CollectDebugLines(DebugView.Colliders).Lines.Length);
        // With no view given, every source counts: 1 line, 3 for the cross and 12 box edges make
        // 16.
        Assert.Equal(16, system.CollectDebugLines().Lines.Length);

        var seen = new List<DebugView>();
        // Stepping starts from None and the loop records before it tests, so None is listed once,
        // at the end, when the cycle closes.
        var view = DebugView.None;
        do
        {
            view = DebugViews.Next(view);
            seen.Add(view);
        }
        while (view != DebugView.None);
        Assert.Equal([DebugView.Hunters, DebugView.Navigation, DebugView.Colliders, DebugView.None], seen);
    }

    [Theory]
    [InlineData(3f, 0f, true)]      // a box in reach
    [InlineData(12f, 0f, false)]    // a box across the house
    [InlineData(12f, 16f, true)]    // a long wall whose middle is far but whose end is near
    public void OnlyCollidersNearTheViewerAreDrawn(float distance, float length, bool drawn)
    {
        var scene = new SceneBuilder();
        // A length of 0 falls back to 0.5, giving a small cube instead of a flat box.
        scene.Box("Box", new Vector3(distance, 0f, 0f), new Vector3(MathF.Max(length, 0.5f), 0.5f, 0.5f));
        // Reach is measured from Center, here the origin, so the box's x is the distance to its
        // middle.
        var source = new ColliderDebugSource(scene.Scene) { Center = Vector3.Zero };
        var draw = new DebugDraw();
        source.DrawDebug(draw);
        Assert.Equal(drawn ? 12 : 0, draw.Lines.Length);
    }
}
