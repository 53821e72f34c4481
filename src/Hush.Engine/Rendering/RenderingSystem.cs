using System.Runtime.InteropServices;
using Hush.Engine.Core;

namespace Hush.Engine.Rendering;

/// <summary>
/// The scene's rendering model: every enabled mesh renderer, light, line and camera, the picture size, and
/// the visibility of each renderer to the cameras. A window backend draws from it; without one the
/// visibility steps still run, so components behave the same headless.
/// </summary>
/// <remarks>
/// Visibility is updated in the late step (after components and routines): a renderer is visible when it is
/// shown and some enabled camera that draws its layer has it inside its view volume. Listeners
/// (<see cref="IVisibilityListener"/>) are called there; they may change the scene as in any step.
/// </remarks>
public sealed class RenderingSystem : SceneSystem
{
    /// <summary>The picture width assumed until a window reports its size.</summary>
    public const int DefaultWidth = 1280;

    /// <summary>The picture height assumed until a window reports its size.</summary>
    public const int DefaultHeight = 720;

    private readonly List<MeshRenderer> renderers = [];
    private readonly List<Light> lights = [];
    private readonly List<LineRenderer> lines = [];
    private readonly List<Camera> cameras = [];
    private readonly List<IDebugDrawSource> debugSources = [];
    private readonly List<DebugView> debugViews = [];

    // The view volumes of the last late step, and the renderers tested there: those with a visibility listener
    // on their object. The static ones sit in a tree; visibleStatics are those of them seen last time.
    private View[] views = new View[4];
    private int viewCount;
    private ComponentSet<IVisibilityListener>? listenerSet;
    private int listenerVersion = -1;
    private readonly List<MeshRenderer> watchedDynamic = [];
    private readonly List<MeshRenderer> watchedStatic = [];
    private readonly List<MeshRenderer> visibleStatics = [];
    private readonly List<MeshRenderer> treeRenderers = [];
    private readonly List<Aabb> treeBoxes = [];
    private readonly BoundsTree staticTree = new();
    private bool staticTreeDirty;
    private int seenStamp;
    private readonly List<int> hits = [];
    private readonly List<MeshRenderer> changes = [];

    private readonly record struct View(Frustum Frustum, uint Mask);

    /// <summary>Runs late, after systems that move things.</summary>
    public override int Order => 1000;

    /// <summary>The picture's width in pixels; the window sets it each frame.</summary>
    public int ScreenWidth { get; set; } = DefaultWidth;

    /// <summary>The picture's height in pixels; the window sets it each frame.</summary>
    public int ScreenHeight { get; set; } = DefaultHeight;

    private float brightness = 1f;

    /// <summary>
    /// The player's brightness: every light (ambient, lamps, torch) is scaled by it, 1 as the level is lit.
    /// Kept from 0.25 to 4.
    /// </summary>
    public float Brightness
    {
        get => brightness;
        set => brightness = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 4f) : 1f;
    }

    /// <summary>The enabled mesh renderers.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>The enabled lights.</summary>
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>The enabled line renderers.</summary>
    public IReadOnlyList<LineRenderer> Lines => lines;

    /// <summary>The enabled cameras, in drawing order (ascending depth).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            SortCameras();
            return cameras;
        }
    }

    /// <summary>Changes whenever a static renderer joins or leaves, so a backend knows to merge the level again.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>The debug overlay's lines; see <see cref="CollectDebugLines(DebugView)"/>.</summary>
    public DebugDraw Debug { get; } = new();

    /// <summary>The main camera: the enabled camera tagged "MainCamera" with the lowest depth, else the lowest-depth camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            SortCameras();
            foreach (var camera in cameras)
            {
                if (camera.Object.Tag == Camera.MainCameraTag)
                    return camera;
            }
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The rendering model of <paramref name="scene"/>, made on first use.</summary>
    public static RenderingSystem Of(Scene scene) => scene.GetOrAddSystem<RenderingSystem>();

    /// <summary>Adds a source of debug overlay lines (a physics world, a navigation mesh, a hunter).</summary>
    /// <param name="source">The source.</param>
    /// <param name="view">The overlay view it draws into; hunters by default.</param>
    public void AddDebugSource(IDebugDrawSource source, DebugView view = DebugView.Hunters)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (debugSources.Contains(source))
            return;
        debugSources.Add(source);
        debugViews.Add(view);
    }

    /// <summary>Removes a source added with <see cref="AddDebugSource"/>.</summary>
    public void RemoveDebugSource(IDebugDrawSource source)
    {
        int i = debugSources.IndexOf(source);
        if (i < 0)
            return;
        debugSources.RemoveAt(i);
        debugViews.RemoveAt(i);
    }

    /// <summary>Refills <see cref="Debug"/> from every source of every view.</summary>
    public DebugDraw CollectDebugLines() => Collect(null);

    /// <summary>Refills <see cref="Debug"/> from the sources of one view; the overlay calls it on frames it is shown.</summary>
    public DebugDraw CollectDebugLines(DebugView view) => Collect(view);

    private DebugDraw Collect(DebugView? view)
    {
        Debug.Clear();
        for (int i = 0; i < debugSources.Count; i++)
        {
            if (view is { } only && debugViews[i] != only)
                continue;
            try
            {
                debugSources[i].DrawDebug(Debug);
            }
            catch (Exception ex)
            {
                Scene.App.Faults.Report(debugSources[i], "debug overlay", ex);
            }
        }
        return Debug;
    }

    internal void Add(MeshRenderer renderer)
    {
        renderers.Add(renderer);
        renderer.Registered = true;
        if (renderer.IsStatic)
            StaticVersion++;
        if (renderer.Object.GetComponent<IVisibilityListener>() is not null)
            Watch(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (!renderers.Remove(renderer))
            return;
        renderer.Registered = false;
        Unwatch(renderer);
        if (renderer.IsStatic)
            StaticVersion++;
    }

    internal void StaticChanged(MeshRenderer renderer)
    {
        StaticVersion++;
        if (renderer.Watched)
        {
            Unwatch(renderer);
            Watch(renderer);
        }
    }

    internal void Add(Light light) => lights.Add(light);

    internal void Remove(Light light) => lights.Remove(light);

    internal void Add(LineRenderer line) => lines.Add(line);

    internal void Remove(LineRenderer line) => lines.Remove(line);

    internal void Add(Camera camera) => cameras.Add(camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);

    /// <inheritdoc/>
    protected internal override void LateUpdate() => UpdateVisibility();

    /// <summary>
    /// Takes the cameras' view volumes for this frame and tells the listeners of renderers whose visibility changed.
    /// </summary>
    /// <remarks>
    /// Only renderers on an object with an <see cref="IVisibilityListener"/> are tested here (the static ones
    /// through a tree of their boxes); any other renderer is tested against these view volumes when its
    /// <see cref="MeshRenderer.IsVisible"/> is read.
    /// </remarks>
    public void UpdateVisibility()
    {
        SortCameras();
        viewCount = 0;
        foreach (var camera in cameras)
        {
            if (viewCount == views.Length)
                Array.Resize(ref views, views.Length * 2);
            views[viewCount++] = new View(camera.GetFrustum(), camera.CullingMask);
        }
        listenerSet ??= Scene.GetComponentSet<IVisibilityListener>();
        if (listenerSet.Version != listenerVersion)
            WatchListenedRenderers();

        // Listeners may enable, disable or destroy renderers: decide every change first, then make them.
        changes.Clear();
        for (int r = 0; r < watchedDynamic.Count; r++)
        {
            var renderer = watchedDynamic[r];
            if (renderer.VisibleState != Sees(renderer))
                changes.Add(renderer);
        }
        FindStaticChanges();
        for (int i = 0; i < changes.Count; i++)
        {
            var renderer = changes[i];
            bool visible = !renderer.VisibleState;
            // A listener called earlier in this loop may have switched this one off: it is invisible now.
            if (visible && !renderer.Registered)
                continue;
            if (renderer.IsStatic && renderer.Watched)
            {
                if (visible)
                    visibleStatics.Add(renderer);
                else
                    visibleStatics.Remove(renderer);
            }
            renderer.SetVisible(visible);
        }
        changes.Clear();
    }

    /// <summary>Whether some camera of the last late step draws <paramref name="renderer"/>'s layer and has it in view.</summary>
    internal bool Sees(MeshRenderer renderer)
    {
        if (!renderer.Registered || !renderer.Shown)
            return false;
        int layer = renderer.Object.Layer;
        if (!AnyViewDraws(layer))
            return false;
        var bounds = renderer.WorldBounds;
        for (int c = 0; c < viewCount; c++)
        {
            if (Draws(views[c].Mask, layer) && views[c].Frustum.Intersects(bounds))
                return true;
        }
        return false;
    }

    private bool AnyViewDraws(int layer)
    {
        for (int c = 0; c < viewCount; c++)
        {
            if (Draws(views[c].Mask, layer))
                return true;
        }
        return false;
    }

    private static bool Draws(uint mask, int layer) => (uint)layer < 32 && (mask >> layer & 1) != 0;

    // Static renderers seen now are found through the tree; those seen before and not now are in visibleStatics.
    private void FindStaticChanges()
    {
        if (watchedStatic.Count == 0)
            return;
        if (staticTreeDirty)
            RebuildStaticTree();
        int stamp = ++seenStamp;
        for (int c = 0; c < viewCount; c++)
        {
            hits.Clear();
            staticTree.Query(views[c].Frustum, hits);
            for (int h = 0; h < hits.Count; h++)
            {
                var renderer = treeRenderers[hits[h]];
                if (renderer.SeenStamp == stamp || !renderer.Shown || !Draws(views[c].Mask, renderer.Object.Layer))
                    continue;
                renderer.SeenStamp = stamp;
                if (!renderer.VisibleState)
                    changes.Add(renderer);
            }
        }
        hits.Clear();
        for (int i = 0; i < visibleStatics.Count; i++)
        {
            if (visibleStatics[i].SeenStamp != stamp)
                changes.Add(visibleStatics[i]);
        }
    }

    private void RebuildStaticTree()
    {
        staticTreeDirty = false;
        treeRenderers.Clear();
        treeRenderers.AddRange(watchedStatic);
        treeBoxes.Clear();
        for (int i = 0; i < treeRenderers.Count; i++)
            treeBoxes.Add(treeRenderers[i].WorldBounds);
        staticTree.Build(CollectionsMarshal.AsSpan(treeBoxes));
    }

    // Runs when a listener joined or left: renderers beside a new listener start being watched.
    private void WatchListenedRenderers()
    {
        var set = listenerSet!;
        listenerVersion = set.Version;
        for (int i = 0; i < set.Count; i++)
        {
            var listener = set.ComponentAt(i);
            if (listener.Destroyed)
                continue;
            var components = listener.Object.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is MeshRenderer { Registered: true, Watched: false } renderer)
                    Watch(renderer);
            }
        }
    }

    private void Watch(MeshRenderer renderer)
    {
        renderer.Watched = true;
        if (renderer.IsStatic)
        {
            watchedStatic.Add(renderer);
            staticTreeDirty = true;
        }
        else
        {
            watchedDynamic.Add(renderer);
        }
    }

    private void Unwatch(MeshRenderer renderer)
    {
        if (!renderer.Watched)
            return;
        renderer.Watched = false;
        if (watchedDynamic.Remove(renderer))
            return;
        watchedStatic.Remove(renderer);
        visibleStatics.Remove(renderer);
        staticTreeDirty = true;
    }

    private void SortCameras()
    {
        // Insertion sort: stable, allocation-free, and the list is tiny and nearly always sorted.
        for (int i = 1; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > camera.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = camera;
        }
    }
}
