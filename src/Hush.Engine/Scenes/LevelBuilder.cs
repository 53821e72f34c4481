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
        var instances = MakeComponents(roots);
        var scene = new Scene(app, name);
        var map = new BuildMap();
        foreach (var root in roots) MakeObject(root, map, instances, parent: null, scene);
        Assign(map);
        foreach (var root in scene.Roots) root.RecomputeActiveWithoutNotify();
        return scene;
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

    private static void MakeComponents(ObjectDraft obj, Dictionary<ComponentDraft, Component> made)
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
        foreach (var child in obj.Children) MakeComponents(child, made);
    }

    private static SceneObject MakeObject(ObjectDraft draft, BuildMap map, Dictionary<ComponentDraft, Component> instances, SceneObject? parent, Scene? scene)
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
        foreach (var child in draft.Children) MakeObject(child, map, instances, obj, scene);
        return obj;
    }

    private static void Assign(BuildMap map)
    {
        foreach (var (draft, component) in map.Components)
            foreach (var (field, plan) in draft.Plans)
                field.SetValue(component, plan.Build(map));
    }
}
