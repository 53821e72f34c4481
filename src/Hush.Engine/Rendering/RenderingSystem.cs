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
    private Frustum[] frusta = new Frustum[4];
    private readonly List<Camera> drawingCameras = [];

    /// <summary>Runs late, after systems that move things.</summary>
    public override int Order => 1000;

    /// <summary>The picture's width in pixels; the window sets it each frame.</summary>
    public int ScreenWidth { get; set; } = DefaultWidth;

    /// <summary>The picture's height in pixels; the window sets it each frame.</summary>
    public int ScreenHeight { get; set; } = DefaultHeight;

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
        if (renderer.IsStatic)
            StaticVersion++;
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (renderers.Remove(renderer) && renderer.IsStatic)
            StaticVersion++;
    }

    internal void StaticChanged() => StaticVersion++;

    internal void Add(Light light) => lights.Add(light);

    internal void Remove(Light light) => lights.Remove(light);

    internal void Add(LineRenderer line) => lines.Add(line);

    internal void Remove(LineRenderer line) => lines.Remove(line);

    internal void Add(Camera camera) => cameras.Add(camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);

    /// <inheritdoc/>
    protected internal override void LateUpdate() => UpdateVisibility();

    /// <summary>Recomputes which renderers the cameras see and tells listeners of changes.</summary>
    public void UpdateVisibility()
    {
        SortCameras();
        drawingCameras.Clear();
        foreach (var camera in cameras)
            drawingCameras.Add(camera);
        if (frusta.Length < drawingCameras.Count)
            frusta = new Frustum[drawingCameras.Count * 2];
        for (int i = 0; i < drawingCameras.Count; i++)
            frusta[i] = drawingCameras[i].GetFrustum();

        // Listeners may enable or disable renderers: walk backwards over a list that can only shrink
        // behind us, and skip what left.
        for (int r = renderers.Count - 1; r >= 0; r--)
        {
            if (r >= renderers.Count)
                continue;
            var renderer = renderers[r];
            bool visible = false;
            if (renderer.Shown)
            {
                int layer = renderer.Object.Layer;
                var bounds = renderer.WorldBounds;
                for (int c = 0; c < drawingCameras.Count && !visible; c++)
                    visible = drawingCameras[c].Draws(layer) && frusta[c].Intersects(bounds);
            }
            renderer.SetVisible(visible);
        }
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
