/*
 * Covers the life of template copies: spawned, changed, retired to a pool at the end of a frame
 * and handed out again. The tests keep references to a copy and its parts across retirement, so
 * they can tell reuse from a new object and check that nothing of the earlier life remains. They
 * also fix which copies may be pooled, what happens to foreign children, and that steady spawning
 * allocates nothing.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Rendering;
using Hush.Tests.Support;

namespace Hush.Tests.Core;

/// <summary>Copies of templates go back to a pool when destroyed and come out again as fresh spawns.</summary>
public class SpawnPoolTests
{
    private sealed class Fade : Component
    {
        public float life = 2f;
        /// <summary>
        /// Points at a child of the same tree. In a copy it has to point at the copy's own child,
        /// not at the template's.
        /// </summary>
        public SceneObject? glow;
        /// <summary>
        /// An array is a reference, so copying the field alone would let a copy write into its
        /// template.
        /// </summary>
        public float[] steps = [1f, 0.5f];
        public readonly List<string> calls = [];
        /// <summary>
        /// Set in OnStart and not by the template, so a reused copy has a correct value only if
        /// start runs again.
        /// </summary>
        private float _left;

        public float Left => _left;

        protected internal override void OnCreate() => calls.Add("create");
        protected internal override void OnEnable() => calls.Add("enable");
        protected internal override void OnStart()
        {
            calls.Add("start");
            _left = life;
        }

        protected internal override void OnUpdate() => _left -= Time.DeltaTime;
        protected internal override void OnDisable() => calls.Add("disable");
        protected internal override void OnDestroyed() => calls.Add("destroyed");
    }

    // A flash: a root with the fading component and a glowing child quad, the child off until lit.
    private static SceneObject FlashTemplate()
    {
        // Made with the constructor and never put in a scene, which is what sets a template apart
        // from a live object here.
        var root = new SceneObject("Flash") { Tag = "Effect" };
        var glow = new SceneObject("Glow");
        glow.SetParent(root);
        glow.LocalPosition = new Vector3(0, 0, 0.5f);
        glow.SetActive(false);
        var fade = root.AddComponent<Fade>();
        fade.glow = glow;
        var quad = glow.AddComponent<MeshRenderer>();
        quad.Primitive = PrimitiveKind.Quad;
        return root;
    }

    private static (Application App, Scene Scene) NewScene()
    {
        var app = new Application();
        var scene = new Scene(app, "pool");
        app.SetActiveScene(scene);
        return (app, scene);
    }

    /// <summary>
    /// Changes as many kinds of state as possible on the first copy, retires it, then spawns again
    /// and checks that each change is undone on the very same object.
    /// </summary>
    [Fact]
    public void ARetiredCopyComesBackAsAFreshSpawnOfItsTemplate()
    {
        var (app, scene) = NewScene();
        var template = FlashTemplate();
        var first = scene.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        app.RunFrame(0.1f);
        var fade = first.GetComponent<Fade>()!;
        var glow = first.FindChild("Glow")!;
        // Played with: moved, turned on, its settings changed, a component switched off.
        first.Position = new Vector3(9, 9, 9);
        first.Tag = "Spent";
        glow.SetActive(true);
        glow.LocalScale = new Vector3(4, 4, 4);
        fade.life = 99f;
        fade.steps[0] = 7f;
        glow.GetComponent<MeshRenderer>()!.Enabled = false;
        fade.calls.Clear();

        scene.Destroy(first);
        Assert.True(SceneObject.Exists(first)); // retired at the end of the frame, as a destroy would be
        app.RunFrame(0.1f);

        Assert.False(SceneObject.Exists(first));
        Assert.False(Component.Exists(fade));
        Assert.DoesNotContain(first, scene.Objects);
        // A pooled copy must stay hidden even from a search that includes inactive objects, or
        // game code could pick up a retired effect.
        Assert.Null(scene.FindObjectOfType<Fade>(includeInactive: true));
        Assert.Equal(1, scene.PooledCount(template));
        // To the component, going into the pool looks the same as being destroyed, so its clean-up
        // code runs either way.
        Assert.Equal(["disable", "destroyed"], fade.calls);

        fade.calls.Clear();
        var again = scene.Instantiate(template, new Vector3(-5, 0, 0), Quaternion.Identity);
        app.RunFrame(0.1f);

        Assert.Same(first, again);
        Assert.Equal(0, scene.PooledCount(template));
        Assert.Contains(again, scene.Roots);
        Assert.Equal(new Vector3(-5, 0, 0), again.Position);
        Assert.Equal("Effect", again.Tag);
        Assert.False(glow.ActiveSelf);
        Assert.Equal(Vector3.One, glow.LocalScale);
        // The new root position plus the child's template offset of 0.5 along z.
        Assert.Equal(new Vector3(-5, 0, 0.5f), glow.Position);
        Assert.Same(glow, fade.glow);
        Assert.Equal(2f, fade.life);
        Assert.Equal([1f, 0.5f], fade.steps);
        // Equal contents in a separate array: the 7 written above reached neither the template nor
        // this new life.
        Assert.NotSame(template.GetComponent<Fade>()!.steps, fade.steps);
        Assert.True(glow.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(["create", "enable", "start"], fade.calls);
        // Start sets 2 and the same frame's update takes off 0.1, leaving 1.9. A value left over
        // from the first life would be lower.
        Assert.Equal(2f - 0.1f, fade.Left, 4);
    }

    [Fact]
    public void OnlyCopiesOfTemplatesArePooledAndACopyThatLostAPieceIsDestroyed()
    {
        var (app, scene) = NewScene();
        var template = FlashTemplate();

        var live = scene.CreateObject("Live");
        // The source is an object living in the scene, not a template, so its copy is destroyed
        // for good and not pooled.
        var copyOfLive = scene.Instantiate(live);
        var broken = scene.Instantiate(template);
        app.RunFrame(0.1f);
        // Without its child the copy no longer has the template's shape, and reusing it would hand
        // out an incomplete effect.
        scene.Destroy(broken.FindChild("Glow")!);
        app.RunFrame(0.1f);
        scene.Destroy(copyOfLive);
        scene.Destroy(broken);
        app.RunFrame(0.1f);

        Assert.True(copyOfLive.IsDestroyed);
        Assert.True(broken.IsDestroyed);
        Assert.Equal(0, scene.PooledCount(template));
        Assert.NotSame(broken, scene.Instantiate(template));
    }

    /// <summary>
    /// The decal is not part of the template. If it stayed below the pooled copy, it would show up
    /// again with the next spawn.
    /// </summary>
    [Fact]
    public void ObjectsPutBelowACopyAfterItsSpawnAreDestroyedWhenItRetires()
    {
        var (app, scene) = NewScene();
        var template = FlashTemplate();
        var copy = scene.Instantiate(template);
        var decal = scene.CreateObject("Decal", copy);
        app.RunFrame(0.1f);

        scene.Destroy(copy);
        app.RunFrame(0.1f);

        Assert.True(decal.IsDestroyed);
        Assert.Equal(1, scene.PooledCount(template));
        Assert.Same(copy, scene.Instantiate(template));
        // The one child is the template's glow; the decal has not come back.
        Assert.Equal(1, copy.ChildCount);
    }

    private sealed class Burn : Component
    {
        public float life = 0.5f;
        public Color tint = new(1f, 0.8f, 0.4f, 0.6f);
        private float _left;

        protected internal override void OnStart() => _left = life;
        protected internal override void OnUpdate() => _left -= Time.DeltaTime;
    }

    [Fact]
    public void AFrameThatSpawnsAndRetiresTwentyEffectsAllocatesNothing()
    {
        var (app, scene) = NewScene();
        // A muzzle flash: a lifetime on the root, an additive quad that faces the camera below it.
        var template = new SceneObject("Flash");
        template.AddComponent<Burn>();
        var glowObject = new SceneObject("Glow");
        glowObject.SetParent(template);
        glowObject.SetActive(false);
        var glow = glowObject.AddComponent<MeshRenderer>();
        glow.Primitive = PrimitiveKind.Quad;
        glow.Blend = BlendMode.Additive;
        glow.Billboard = true;
        var eye = scene.CreateObject("Eye");
        eye.AddComponent<Camera>();
        var live = new SceneObject[20];
        // One frame of steady use: each slot retires its old copy and takes a new one. A destroy
        // takes effect at the end of the frame, so the old copy is not yet free when the new one
        // is drawn, and the pool settles at two sets of twenty that take turns.
        void Frame()
        {
            for (int i = 0; i < live.Length; i++)
            {
                // The slots are null during the first frame, when there is nothing to retire.
                if (live[i] is { } old) scene.Destroy(old);
                live[i] = scene.Instantiate(template, new Vector3(i, 1, 0), Quaternion.Identity);
                var lit = live[i].GetChild(0);
                // Switching the child on and changing its colour gives each respawn something to
                // reset, so the cost of resetting is measured too.
                lit.SetActive(true);
                lit.GetComponent<MeshRenderer>()!.Material.Color = new Color(1f, 1f, 1f, 0.5f); // fading, as effects do
            }
            app.RunFrame(1f / 60f);
        }
        for (int i = 0; i < 60; i++) Frame(); // the pool fills, lists grow, code compiles

        long allocated = Allocations.Steady(() =>
        {
            // 600 frames of 20 make 12,000 spawns and as many retirements, enough for even a rare
            // allocation to show.
            for (int i = 0; i < 600; i++) Frame();
        });

        Assert.Equal(0, allocated);
        Assert.Equal(20, scene.PooledCount(template)); // twenty showing, twenty retired last frame
    }
}
