namespace Hush.Engine.Core;

/// <summary>
/// A per-scene service (physics world, navigation, animation, audio, interface) stepped by the scene's frame.
/// Get one with <see cref="Scene.GetOrAddSystem{T}"/>.
/// </summary>
/// <remarks>
/// Frame order: start steps → <see cref="FixedStep"/> zero or more times (50 Hz accumulator) → <see cref="BeforeUpdate"/>
/// → components' per-frame steps → routines → <see cref="LateUpdate"/> → destroy flush (with <see cref="OnObjectDestroyed"/>).
/// Systems are stepped in ascending <see cref="Order"/>, then in the order they were added.
/// </remarks>
public abstract class SceneSystem
{
    /// <summary>The scene the system serves.</summary>
    public Scene Scene { get; internal set; } = null!;

    /// <summary>Lower values are stepped first.</summary>
    public virtual int Order => 0;

    /// <summary>Called once when the system is added to its scene.</summary>
    protected internal virtual void OnAdded() { }

    /// <summary>One fixed step of <paramref name="dt"/> seconds; dispatch events from here, after the step.</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>Before the components' per-frame steps.</summary>
    protected internal virtual void BeforeUpdate() { }

    /// <summary>After the components' per-frame steps and the routines.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>An object is leaving the scene (called for each destroyed object, children first).</summary>
    protected internal virtual void OnObjectDestroyed(SceneObject obj) { }

    /// <summary>The scene is being unloaded.</summary>
    protected internal virtual void OnSceneUnloaded() { }
}
