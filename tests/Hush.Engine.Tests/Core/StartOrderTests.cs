/*
 * Runs small scenes through an Application and checks in which order, and in which frame, OnStart
 * is called. Every starter writes its label to a journal shared within the test, so the journal's
 * order is the order of starting. Add puts each component on an object of its own, in the order
 * the calls are written; making the scene active and running frames then brings the starts.
 */
using Hush.Engine.Core;

namespace Hush.Tests.Core;

public class StartOrderTests
{
    private abstract class Starter : Component
    {
        public List<string> Journal = null!;
        public string Label = "";
        protected internal override void OnStart() => Journal.Add(Label);
    }

    private sealed class Plain : Starter { }

    /// <summary>
    /// The expected journal puts kinds without this attribute after -100 and before 50.
    /// </summary>
    [StartOrder(-100)]
    private sealed class Restorer : Starter { }

    [StartOrder(50)]
    private sealed class Late : Starter { }

    private sealed class Enabler : Starter
    {
        public Component? Target;
        protected internal override void OnStart()
        {
            base.OnStart();
            if (Target is not null) Target.Enabled = true;
        }
    }

    private static T Add<T>(Scene scene, List<string> journal, string label) where T : Starter, new()
    {
        // Journal and label are set before the component joins an object, because OnStart uses
        // Journal, which is null until then.
        var c = new T { Journal = journal, Label = label };
        scene.CreateObject(label).AddComponent(c);
        return c;
    }

    [Fact]
    public void KindsStartByOrderThenByCreationWhateverTheirPlaceInTheLevel()
    {
        var app = new Application();
        var scene = new Scene(app, "test");
        var journal = new List<string>();
        Add<Late>(scene, journal, "late1");
        Add<Plain>(scene, journal, "plain1");
        Add<Restorer>(scene, journal, "restore1");
        Add<Plain>(scene, journal, "plain2");
        Add<Restorer>(scene, journal, "restore2");
        Add<Late>(scene, journal, "late2");

        app.SetActiveScene(scene);
        app.RunFrame(0.02f);

        Assert.Equal(["restore1", "restore2", "plain1", "plain2", "late1", "late2"], journal);
    }

    [Fact]
    public void AComponentReadiedByAStartStepStartsOnceInTheNextFrame()
    {
        var app = new Application();
        var scene = new Scene(app, "test");
        var journal = new List<string>();
        var enabler = Add<Enabler>(scene, journal, "enabler");
        var restorer = Add<Restorer>(scene, journal, "restorer");
        // Switched off before the first frame, so its early order does not count there. The
        // enabler's own start switches it on, which is too late for that frame.
        restorer.Enabled = false;
        enabler.Target = restorer;

        app.SetActiveScene(scene);
        app.RunFrame(0.02f);
        Assert.Equal(["enabler"], journal);

        app.RunFrame(0.02f);
        // A further frame, in which a second start would show as a second "restorer" entry.
        app.RunFrame(0.02f);
        Assert.Equal(["enabler", "restorer"], journal);
    }
}
