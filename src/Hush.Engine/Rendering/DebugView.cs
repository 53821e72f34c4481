namespace Hush.Engine.Rendering;

/// <summary>The debug overlay's views, shown one at a time (F1 steps through them in this order).</summary>
public enum DebugView
{
    /// <summary>No overlay.</summary>
    None = 0,

    /// <summary>The hunters: sight cones and rays, paths, destinations, last seen points.</summary>
    Hunters = 1,

    /// <summary>The baked navigation mesh.</summary>
    Navigation = 2,

    /// <summary>Colliders and trigger volumes near the main camera.</summary>
    Colliders = 3,
}

/// <summary>Steps through <see cref="DebugView"/>.</summary>
public static class DebugViews
{
    /// <summary>The view after <paramref name="view"/>, back to <see cref="DebugView.None"/> after the last.</summary>
    public static DebugView Next(DebugView view) => view >= DebugView.Colliders ? DebugView.None : view + 1;
}
