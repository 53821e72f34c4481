/*
 * Builds one scene in which each tagged object except two should drop out of a tag search for its
 * own reason: wrong tag, inactive parent or destruction. The objects are set up first and then one
 * frame is run, because a destroy takes effect at the end of a frame. Only then are the list
 * search and the single search compared.
 */
using Hush.Engine.Core;

namespace Hush.Tests.Core;

public class FindingTests
{
    [Fact]
    public void FindAllWithTagAddsEveryActiveLiveObjectWithTheTagInCreationOrder()
    {
        var app = new Application();
        var scene = new Scene(app, "t");
        SceneObject Tagged(string name, string tag, SceneObject? parent = null)
        {
            var o = scene.CreateObject(name, parent);
            o.Tag = tag;
            return o;
        }
        var first = Tagged("Hunter1", "Enemy");
        Tagged("Player", "Player");
        var hidden = scene.CreateObject("Cellar");
        Tagged("Hunter2", "Enemy", hidden);       // below an inactive object
        var gone = Tagged("Hunter3", "Enemy");
        var last = Tagged("Hunter4", "Enemy");
        app.SetActiveScene(scene);
        hidden.SetActive(false);
        scene.Destroy(gone);
        app.RunFrame(0.02f);

        var marker = scene.CreateObject("Marker");
        // The marker carries no tag, so its survival at index 0 can only come from appending.
        var results = new List<SceneObject> { marker };
        scene.FindAllWithTag("Enemy", results);
        Assert.Equal([marker, first, last], results); // appended, the list is not cleared
        Assert.Same(first, scene.FindWithTag("Enemy"));
    }
}
