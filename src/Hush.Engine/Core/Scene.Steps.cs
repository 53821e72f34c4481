namespace Hush.Engine.Core;

// The life-cycle steps as delegates made once, with the type. A lambda's delegate is otherwise made the first time
// its line runs, which puts a small allocation into whatever frame first reaches it (the first component enabled
// by a script, the first object destroyed).
public sealed partial class Scene
{
    private static readonly Action<Component> CreateStep = static c => c.OnCreate();
    private static readonly Action<Component> EnableStep = static c => c.OnEnable();
    private static readonly Action<Component> StartStep = static c => c.OnStart();
    private static readonly Action<Component> DisableStep = static c => c.OnDisable();
    private static readonly Action<Component> DestroyStep = static c => c.OnDestroyed();
    private static readonly Predicate<Component> ComponentDestroyed = static c => c.Destroyed;
    private static readonly Predicate<SceneObject> ObjectDestroyed = static o => o.IsDestroyed;
}
