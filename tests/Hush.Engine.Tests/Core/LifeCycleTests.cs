/*
 * Pins the order and timing of component callbacks from creation to destruction. A recording
 * component writes a labelled line per callback into a journal, and the tests drive scene
 * activation, frames, enabling and destruction, then compare the whole journal. Comparing full
 * lists catches extra or repeated calls as well as missing ones.
 */
using Hush.Engine.Core;

namespace Hush.Tests.Core;

public class LifeCycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Must be set before the component joins an object, since each callback writes to it.
        /// </summary>
        public List<string> Journal = null!;
        public string Label = "";
        public Action<Recorder>? OnFirstUpdate;
        private bool _updated;

        protected internal override void OnCreate() => Journal.Add($"{Label}:create");
        protected internal override void OnEnable() => Journal.Add($"{Label}:enable");
        protected internal override void OnStart() => Journal.Add($"{Label}:start");
        protected internal override void OnUpdate()
        {
            Journal.Add($"{Label}:update");
            // The flag is set before the hook runs, so the hook fires once in the component's
            // life, even if it led back here.
            if (!_updated) { _updated = true; OnFirstUpdate?.Invoke(this); }
        }
        protected internal override void OnDisable() => Journal.Add($"{Label}:disable");
        protected internal override void OnDestroyed() => Journal.Add($"{Label}:destroy");
    }

    private static (Application App, Scene Scene, List<string> Journal) NewScene()
    {
        var app = new Application();
        return (app, new Scene(app, "test"), []);
    }

    /// <summary>
    /// Fills in the fields before handing over the instance. On an object in a running scene,
    /// OnCreate and OnEnable fire inside AddComponent and would otherwise find no journal.
    /// </summary>
    private static Recorder Add(SceneObject obj, List<string> journal, string label)
    {
        var r = new Recorder { Journal = journal, Label = label };
        obj.AddComponent(r);
        return r;
    }

    [Fact]
    public void LoadedObjectsGetCreateEnableThenStartBeforeFirstUpdate()
    {
        var (app, scene, journal) = NewScene();
        var a = scene.CreateObject("A");
        Add(a, journal, "a");
        Assert.Empty(journal); // nothing runs while the scene is being built

        app.SetActiveScene(scene);
        Assert.Equal(["a:create", "a:enable"], journal);

        app.RunFrame(0.1f);
        // A second frame shows that start is not repeated: it adds an update and nothing else.
        app.RunFrame(0.1f);
        Assert.Equal(["a:create", "a:enable", "a:start", "a:update", "a:update"], journal);
    }

    [Fact]
    public void ObjectSpawnedMidFrameIsCreatedAtOnceAndStartsNextFrame()
    {
        var (app, scene, journal) = NewScene();
        // The spawner writes to a list of its own, so the journal holds only what happens to the
        // late object.
        var spawner = Add(scene.CreateObject("Spawner"), [], "s");
        spawner.OnFirstUpdate = r => Add(r.Scene.CreateObject("Late"), journal, "late");
        app.SetActiveScene(scene);

        app.RunFrame(0.1f);
        Assert.Equal(["late:create", "late:enable"], journal);
        app.RunFrame(0.1f);
        Assert.Equal(["late:create", "late:enable", "late:start", "late:update"], journal);
    }

    [Fact]
    public void InactiveObjectIsCreatedOnlyWhenFirstActivated()
    {
        var (app, scene, journal) = NewScene();
        var obj = scene.CreateObject("Sleeper");
        obj.SetActive(false);
        Add(obj, journal, "z");
        app.SetActiveScene(scene);
        app.RunFrame(0.1f);
        Assert.Empty(journal);

        obj.SetActive(true);
        Assert.Equal(["z:create", "z:enable"], journal);
        app.RunFrame(0.1f);
        // Switching off and on again gives disable and enable but no second create, because
        // creation belongs to the first activation alone.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(["z:create", "z:enable", "z:start", "z:update", "z:disable", "z:enable"], journal);
    }

    [Fact]
    public void DestroyHappensAtTheEndOfTheFrameChildrenFirst()
    {
        var (app, scene, journal) = NewScene();
        var parent = scene.CreateObject("Parent");
        var child = scene.CreateObject("Child", parent);
        Add(parent, journal, "p");
        Add(child, journal, "c");
        var killer = Add(scene.CreateObject("Killer"), [], "k");
        // The destroy call comes from within a running update, so the objects have to outlive the
        // rest of that frame's callbacks.
        killer.OnFirstUpdate = r => r.Scene.Destroy(parent);
        app.SetActiveScene(scene);
        // Drops the create and enable lines from activation, leaving just the frame under test.
        journal.Clear();

        app.RunFrame(0.1f);
        Assert.False(SceneObject.Exists(parent));
        Assert.True(child.IsDestroyed);
        // Both still took their step in the frame of the destroy call.
        Assert.Equal(["p:start", "c:start", "p:update", "c:update", "c:disable", "c:destroy", "p:disable", "p:destroy"], journal);
        Assert.Null(scene.FindByName("Child"));
    }

    [Fact]
    public void DelayedDestroyWaitsInGameTime()
    {
        var (app, scene, journal) = NewScene();
        var obj = scene.CreateObject("Temp");
        app.SetActiveScene(scene);
        // After two frames 0.2 s have passed, short of 0.25, so the object lives; the third brings
        // 0.3 s and ends it.
        scene.Destroy(obj, 0.25f);
        app.RunFrame(0.1f);
        app.RunFrame(0.1f);
        Assert.False(obj.IsDestroyed);
        app.RunFrame(0.1f);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void DisabledComponentSkipsUpdatesAndStartsWhenEnabled()
    {
        var (app, scene, journal) = NewScene();
        var r = Add(scene.CreateObject("A"), journal, "a");
        // Disabled before activation, the component still gets its create call. Enable and start
        // are held back until it is switched on.
        r.Enabled = false;
        app.SetActiveScene(scene);
        app.RunFrame(0.1f);
        Assert.Equal(["a:create"], journal);
        r.Enabled = true;
        app.RunFrame(0.1f);
        Assert.Equal(["a:create", "a:enable", "a:start", "a:update"], journal);
    }
}
