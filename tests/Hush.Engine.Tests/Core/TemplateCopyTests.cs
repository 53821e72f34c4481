/*
 * Checks copying a template into a scene, and sending messages by method name down a tree of
 * objects. The copy test builds a tree outside the scene, fills a Link with references of several
 * shapes, and compares the copy's fields with the copy's own children. The message test sends from
 * a parent and reads the log that each Receiver keeps for itself.
 */
using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Tests.Core;

public class TemplateCopyTests
{
    /// <summary>
    /// Holds one field for each shape the copy has to handle: an object, a component, a list, a
    /// plain value and a nested serializable object, plus a private field that must not be carried
    /// over.
    /// </summary>
    private sealed class Link : Component
    {
        public SceneObject? target;
        public Link? other;
        public List<SceneObject> many = [];
        public float speed;
        public Record record = new();
        private int _runtimeOnly = 7;

        public int RuntimeOnly => _runtimeOnly;
        /// <summary>
        /// Moves the value off its initial 7, so that a carried-over 99 can be told from a fresh
        /// start.
        /// </summary>
        public void Touch() => _runtimeOnly = 99;
    }

    [Serializable]
    private sealed class Record
    {
        public SceneObject? who;
        public string label = "";
    }

    [Fact]
    public void CopyRemapsInnerReferencesAndKeepsOuterOnes()
    {
        var app = new Application();
        var scene = new Scene(app, "test");
        var outside = scene.CreateObject("Outside");
        app.SetActiveScene(scene);

        // A template: Root with children Hand and Eye; links inside and one to the outside.
        var root = new SceneObject("Root");
        var hand = new SceneObject("Hand");
        hand.SetParent(root);
        var eye = new SceneObject("Eye");
        eye.SetParent(root);
        eye.LocalPosition = new Vector3(0, 1.7f, 0);
        var rootLink = root.AddComponent<Link>();
        var eyeLink = eye.AddComponent<Link>();
        rootLink.target = hand;
        rootLink.other = eyeLink;
        // One list mixes both cases: entry 0 must become the copy's own Hand, while entry 1 must
        // stay the very same outside object.
        rootLink.many = [hand, outside];
        rootLink.speed = 3.5f;
        rootLink.record = new Record { who = eye, label = "x" };
        rootLink.Touch();

        var copy = scene.Instantiate(root, new Vector3(10, 0, 0), Quaternion.Identity);
        var link = copy.GetComponent<Link>()!;

        Assert.NotSame(root, copy);
        Assert.Same(copy.FindChild("Hand"), link.target);
        Assert.Same(copy.FindChild("Eye")!.GetComponent<Link>(), link.other);
        Assert.Same(copy.FindChild("Hand"), link.many[0]);
        Assert.Same(outside, link.many[1]);
        // The list itself must be new, or adding to the copy's list would change the template's
        // too.
        Assert.NotSame(rootLink.many, link.many);
        Assert.Same(copy.FindChild("Eye"), link.record.who);
        Assert.NotSame(rootLink.record, link.record);
        Assert.Equal(3.5f, link.speed);
        Assert.Equal(7, link.RuntimeOnly); // private run-time state starts fresh
        // The root is placed at (10, 0, 0) unturned and Eye keeps its local (0, 1.7, 0), which
        // adds up to (10, 1.7, 0).
        Assert.Equal(new Vector3(10, 1.7f, 0), copy.FindChild("Eye")!.Position);
        Assert.Null(root.Scene); // the template itself stays out of the scene
    }

    [Fact]
    public void MessagesReachEveryComponentBelowAndMissingReceiversAreNoError()
    {
        var app = new Application();
        var scene = new Scene(app, "test");
        var top = scene.CreateObject("Top");
        var below = scene.CreateObject("Below", top);
        var a = top.AddComponent<Receiver>();
        var b = below.AddComponent<Receiver>();
        // Link has none of the methods named below, so the messages must pass it by without
        // failing.
        below.AddComponent<Link>();
        app.SetActiveScene(scene);

        top.SendMessageDownwards("Activate");
        top.SendMessageDownwards("SetShootDistance", 12.5f);
        top.SendMessageDownwards("NobodyHasThis");

        Assert.Equal(["Activate", "distance 12.5"], a.Heard);
        Assert.Equal(["Activate", "distance 12.5"], b.Heard);
    }

    private sealed class Receiver : Component
    {
        public List<string> Heard = [];
        public void Activate() => Heard.Add("Activate");
        /// <summary>
        /// The invariant format keeps "12.5" from becoming "12,5" under another culture.
        /// </summary>
        public void SetShootDistance(float d) => Heard.Add(FormattableString.Invariant($"distance {d}"));
    }
}
