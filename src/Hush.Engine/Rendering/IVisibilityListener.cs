namespace Hush.Engine.Rendering;

/// <summary>
/// A component told when a mesh renderer on its object becomes visible to some camera, or to none.
/// </summary>
/// <remarks>
/// Calls come from <see cref="RenderingSystem"/> after the frame's steps and routines (its late step),
/// computed from the cameras' view volumes, so they work the same with or without a window. A renderer
/// starts unseen: the first call for a seen renderer is <see cref="OnBecameVisible"/>. The renderers of an object
/// that gains its first listener later start unseen then; a further listener hears the changes from then on.
/// </remarks>
public interface IVisibilityListener
{
    /// <summary>Some enabled camera now sees the renderer.</summary>
    void OnBecameVisible();

    /// <summary>No enabled camera sees the renderer any more (also when it is hidden, disabled or deactivated).</summary>
    void OnBecameInvisible();
}
