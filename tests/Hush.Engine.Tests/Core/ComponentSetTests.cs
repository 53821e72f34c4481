/*
 * Checks that a scene's component set follows objects as they are created, copied and destroyed,
 * and lists them in creation order. One scene goes through these changes in turn, and Items copies
 * the set into a list for each comparison.
 */
using Hush.Engine.Core;

namespace Hush.Tests.Core;

public class ComponentSetTests
{
    /// <summary>
    /// The set is asked for by this interface, so it has to find components by what they implement:
    /// Marked is listed and Plain is not.
    /// </summary>
    private interface IMarked;

    private sealed class Marked : Component, IMarked;

    private sealed class Plain : Component;

    [Fact]
    public void TheSetFollowsComponentsAddedSpawnedAndDestroyed_InCreationOrder()
    {
        var app = new Application();
        var scene = new Scene(app, "sets");
        var first = scene.CreateObject("First").AddComponent<Marked>();
        scene.CreateObject("Other").AddComponent<Plain>();
        var asleep = scene.CreateObject("Asleep");
        // Switched off before its component is added, to show that the set lists components on
        // inactive objects too.
        asleep.SetActive(false);
        var inactive = asleep.AddComponent<Marked>();
        app.SetActiveScene(scene);
        app.RunFrame(1f / 60f);

        var set = scene.GetComponentSet<IMarked>();
        Assert.Equal([first, inactive], Items(set));

        // Kept to show that additions change Version, which lets a holder of the set notice them
        // without comparing its items.
        int version = set.Version;
        var added = scene.CreateObject("Added").AddComponent<Marked>();
        var copy = scene.Instantiate(first.Object).GetComponent<Marked>()!;
        Assert.Equal([first, inactive, added, copy], Items(set));
        Assert.NotEqual(version, set.Version);

        scene.Destroy(first.Object);
        Assert.Equal(4, set.Count); // still listed until the frame ends
        // Destroy only marks the object. The end of this frame removes it, and the others keep
        // their order.
        app.RunFrame(1f / 60f);
        Assert.Equal([inactive, added, copy], Items(set));
        // The scene hands out the same set again, so a caller may hold on to it and still see
        // later changes.
        Assert.Same(set, scene.GetComponentSet<IMarked>());
    }

    private static List<Component> Items(ComponentSet set)
    {
        var items = new List<Component>();
        for (int i = 0; i < set.Count; i++) items.Add(set.ComponentAt(i));
        return items;
    }
}
