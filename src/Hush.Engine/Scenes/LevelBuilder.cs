using System.Reflection;
using Hush.Engine.Core;

namespace Hush.Engine.Scenes;

/// <summary>
/// Turns checked drafts into live objects: a scene (not yet begun) or a stand-alone template. Runs only after the
/// checker passed, so the only faults left are in component code (a constructor that throws), and those are found
/// before any object is made.
/// </summary>
internal static class LevelBuilder
{
    public static Scene BuildScene(Application app, string name, List<ObjectDraft> roots)
    {
        var build = new SceneBuild(app, name, roots);
        while (!build.Step(long.MaxValue)) { }
        return build.Scene;
    }

    public static SceneObject BuildTemplate(ObjectDraft root)
    {
        var instances = MakeComponents([root]);
        var map = new BuildMap();
        var obj = MakeObject(root, map, instances, parent: null, scene: null);
        Assign(map);
        obj.RecomputeActiveWithoutNotify();
        return obj;
    }

    private static Dictionary<ComponentDraft, Component> MakeComponents(List<ObjectDraft> roots)
    {
        var made = new Dictionary<ComponentDraft, Component>(ReferenceEqualityComparer.Instance);
        foreach (var root in roots) MakeComponents(root, made);
        return made;
    }

    private static void MakeComponents(ObjectDraft obj, Dictionary<ComponentDraft, Component> made, bool recurse = true)
    {
        foreach (var c in obj.Components)
        {
            try
            {
                var component = (Component)Activator.CreateInstance(c.Type!)!;
                component.Enabled = c.Enabled;
                made[c] = component;
            }
            catch (TargetInvocationException ex)
            {
                throw new LevelDataException($"{c.Source}, object '{obj.Path}', component {c.TypeName}: its constructor failed: {ex.InnerException?.Message ?? ex.Message}", ex);
            }
        }
        if (!recurse) return;
        foreach (var child in obj.Children) MakeComponents(child, made);
    }

    private static SceneObject MakeObject(ObjectDraft draft, BuildMap map, Dictionary<ComponentDraft, Component> instances, SceneObject? parent, Scene? scene)
    {
        var obj = MakeOne(draft, map, instances, parent, scene);
        foreach (var child in draft.Children) MakeObject(child, map, instances, obj, scene);
        return obj;
    }

    private static SceneObject MakeOne(ObjectDraft draft, BuildMap map, Dictionary<ComponentDraft, Component> instances, SceneObject? parent, Scene? scene)
    {
        SceneObject obj;
        if (scene is not null) obj = scene.CreateObject(draft.Name, parent);
        else
        {
            obj = new SceneObject(draft.Name);
            parent?.AddChildForBuild(obj);
        }
        obj.Tag = draft.Tag;
        obj.Layer = draft.Layer;
        obj.SetActiveSelfForBuild(draft.Active);
        obj.LocalPosition = draft.Position;
        obj.LocalRotation = Rotations.FromEuler(draft.Rotation);
        obj.LocalScale = draft.Scale;
        map.Objects[draft] = obj;
        foreach (var c in draft.Components)
        {
            var component = instances[c];
            obj.AddComponent(component);
            map.Components[c] = component;
        }
        return obj;
    }

    private static void Assign(BuildMap map)
    {
        foreach (var (draft, component) in map.Components)
            Assign(draft, component, map);
    }

    private static void Assign(ComponentDraft draft, Component component, BuildMap map)
    {
        foreach (var (field, plan) in draft.Plans)
            field.SetValue(component, plan.Build(map));
    }

    /// <summary>
    /// A scene built a piece at a time, so a background load can spread the work over frames: every component is
    /// made first (a constructor that throws stops the build before any object exists), then the objects parents
    /// first, then the field values.
    /// </summary>
    internal sealed class SceneBuild
    {
        private readonly List<ObjectDraft> _drafts = [];
        private readonly List<ComponentDraft> _componentDrafts = [];
        private readonly Dictionary<ComponentDraft, Component> _instances = new(ReferenceEqualityComparer.Instance);
        private readonly BuildMap _map = new();
        private int _made, _placed, _assigned;

        public SceneBuild(Application app, string name, List<ObjectDraft> roots)
        {
            Scene = new Scene(app, name);
            foreach (var root in roots) Flatten(root);
        }

        public Scene Scene { get; }

        /// <summary>The share of the build done, 0 to 1.</summary>
        public float Fraction => _drafts.Count == 0 ? 1f : (float)(_made + _placed + _assigned) / (2 * _drafts.Count + _componentDrafts.Count);

        /// <summary>Builds until done or past <paramref name="deadline"/> (a <see cref="System.Diagnostics.Stopwatch"/> timestamp); true when done.</summary>
        /// <exception cref="LevelDataException">A component's constructor failed.</exception>
        public bool Step(long deadline)
        {
            // Each slice does at least one piece, so even a spent budget moves the build on.
            while (_made < _drafts.Count)
            {
                MakeComponents(_drafts[_made++], _instances, recurse: false);
                if (PastDeadline(deadline)) return false;
            }
            while (_placed < _drafts.Count)
            {
                var draft = _drafts[_placed++];
                var parent = draft.Parent is { } p && _map.Objects.TryGetValue(p, out var made) ? made : null;
                MakeOne(draft, _map, _instances, parent, Scene);
                if (PastDeadline(deadline)) return false;
            }
            while (_assigned < _componentDrafts.Count)
            {
                var draft = _componentDrafts[_assigned++];
                Assign(draft, _map.Components[draft], _map);
                if (PastDeadline(deadline)) return false;
            }
            foreach (var root in Scene.Roots) root.RecomputeActiveWithoutNotify();
            return true;
        }

        private static bool PastDeadline(long deadline) => deadline != long.MaxValue && System.Diagnostics.Stopwatch.GetTimestamp() >= deadline;

        // Parents before children, in file order: the order the whole-tree build makes objects in.
        private void Flatten(ObjectDraft draft)
        {
            _drafts.Add(draft);
            _componentDrafts.AddRange(draft.Components);
            foreach (var child in draft.Children) Flatten(child);
        }
    }
}
