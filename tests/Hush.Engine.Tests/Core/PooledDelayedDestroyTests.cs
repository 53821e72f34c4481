using Hush.Engine.Core;

namespace Hush.Tests.Core;

public class PooledDelayedDestroyTests
{
    [Fact]
    public void ADelayedDestroyLeftOverFromAnEarlierLifeDoesNotEndTheReusedCopy()
    {
        var app = new Application();
        var scene = new Scene(app, "pool");
        app.SetActiveScene(scene);
        var template = new SceneObject("Flare");

        // Two delays on one copy (a blast that touches twice): the first retires it, the second is stale.
        var first = scene.Instantiate(template);
        scene.Destroy(first, 0.1f);
        scene.Destroy(first, 0.5f);
        for (int i = 0; i < 10; i++) app.RunFrame(1f / 50f);
        Assert.False(SceneObject.Exists(first));

        var again = scene.Instantiate(template);
        Assert.Same(first, again);
        for (int i = 0; i < 40; i++) app.RunFrame(1f / 50f);
        Assert.True(SceneObject.Exists(again));
    }
}
