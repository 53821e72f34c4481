using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Rendering;
using Raylib_cs;
using Camera = Hush.Engine.Rendering.Camera;
using Color = Hush.Engine.Rendering.Color;
using Light = Hush.Engine.Rendering.Light;
using Material = Hush.Engine.Rendering.Material;

namespace Hush.Desktop.Rendering;

/// <summary>
/// Draws the active scene each frame: every enabled camera in depth order (an overlay camera clears only
/// depth, so the held item draws over the room), static renderers merged and uploaded once, the other
/// renderers one by one, line renderers, the see-through (alpha and additive) renderers and lines far to
/// near, then the overlay passes (interface, immediate mode) and the F1 debug overlay. A scene without a
/// camera shows its overlay passes alone. Allocates nothing per frame once the scene's level geometry is merged.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    /// <summary>
    /// Level geometry is merged per cell of this size, so it can be culled, sorted near to far and lit by only the
    /// lights that reach it; a room's width, as larger cells defeat all three.
    /// </summary>
    public const float CellSize = 2.5f;

    // Software GL takes tens of milliseconds a variant; one or two a frame keep a loading bar moving.
    private const double WarmBudgetMilliseconds = 8.0;

    private readonly ForwardRenderer forward;
    private readonly TextureBank textures;
    private readonly LightSetup lights = new();
    private readonly TransparentQueue transparent = new();
    private readonly Dictionary<string, int> textureIndex = new(StringComparer.Ordinal);
    private readonly List<SurfaceMaterial> surfaces = [];
    private readonly Dictionary<SurfaceMaterial, int> surfaceKeys = [];
    private PointLightInfo[] pointLights = new PointLightInfo[16];
    private Scene? mergedScene;
    private Scene? colliderSourceScene;
    private int mergedVersion = -1;

    public SceneRenderer(ForwardRenderer forward)
    {
        this.forward = forward;
        textures = forward.Textures;
        for (int i = 0; i < textures.Count; i++)
            textureIndex[textures.NameOf(i)] = i;
    }

    /// <summary>The on-screen interface and the immediate-mode pass, drawn in this order over the 3D picture.</summary>
    public List<IOverlayPass> OverlayPasses { get; } = [];

    /// <summary>Which view of the F1 debug overlay is drawn, if any.</summary>
    public DebugView DebugView { get; set; }

    public ForwardRenderer Forward => forward;

    public int StaticRenderers { get; private set; }

    /// <summary>Draws <paramref name="scene"/> into the current frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene? scene, int width, int height, float time)
    {
        if (scene is null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            forward.WarmVariants(WarmBudgetMilliseconds);
            return;
        }
        var system = RenderingSystem.Of(scene);
        system.ScreenWidth = width;
        system.ScreenHeight = height;
        if (!ReferenceEquals(mergedScene, scene) || mergedVersion != system.StaticVersion)
            MergeLevel(scene, system);
        // Frames without a 3D view (menus, the loading screen) compile a few lit variants each; a level's first frame
        // compiles whatever is left, behind its fade in, so none is compiled in play.
        if (!forward.VariantsReady)
            forward.WarmVariants(system.MainCamera is null ? WarmBudgetMilliseconds : double.PositiveInfinity);

        ApplySceneLighting(scene);
        Raylib.ClearBackground(ToDisplayColor(lights.FogColor));
        var cameras = system.Cameras;
        var main = system.MainCamera;
        if (main is not null)
        {
            GatherLights(system, main);
            ApplyBrightness(system.Brightness);
            DrawTorchShadow(system, main);
        }
        else
        {
            lights.ShadowOn = false;
        }

        for (int c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            if (c > 0)
            {
                if (camera.ClearDepthOnly)
                {
                    Rlgl.DrawRenderBatchActive();
                    GlDepth.Clear();
                }
                else
                {
                    Raylib.ClearBackground(ToDisplayColor(lights.FogColor));
                }
            }
            var view = ViewOf(camera);
            forward.BeginScene(view, lights, width, height);
            forward.DrawLevel(camera.CullingMask);
            DrawRenderers(system, camera);
            DrawLines(system, camera);
            DrawTransparent(system, camera);
            forward.EndScene();
        }

        for (int i = 0; i < OverlayPasses.Count; i++)
            OverlayPasses[i].Draw(scene, width, height);
        if (DebugView != DebugView.None && main is not null)
            DrawDebugOverlay(system, main, width, height);
    }

    /// <summary>The font of the debug overlay's caption, when there is one.</summary>
    public UiFont? Font { get; set; }

    public void Dispose()
    {
    }

    private readonly Utf8Text[] debugCaptions =
    [
        new Utf8Text(64),
        new Utf8Text(64).Append("Debug: hunters' sight and paths (F1: next)"),
        new Utf8Text(64).Append("Debug: navigation mesh (F1: next)"),
        new Utf8Text(64).Append("Debug: colliders near you (F1: off)"),
    ];

    private Debug.ColliderDebugSource? colliderSource;

    // Lines go to the GPU in a few long batches; a batch is flushed before it would overflow the buffer.
    private const int LinesPerBatch = 4096;

    private void DrawDebugOverlay(RenderingSystem system, Camera main, int width, int height)
    {
        if (!ReferenceEquals(colliderSourceScene, system.Scene))
        {
            // The colliders' and navigation's sources, added once per scene the first time the overlay shows it.
            colliderSourceScene = system.Scene;
            colliderSource = new Debug.ColliderDebugSource(system.Scene);
            system.AddDebugSource(colliderSource, DebugView.Colliders);
            system.AddDebugSource(new Debug.NavigationDebugSource(system.Scene, mesh: true), DebugView.Navigation);
            system.AddDebugSource(new Debug.NavigationDebugSource(system.Scene, mesh: false), DebugView.Hunters);
        }
        if (colliderSource is not null)
            colliderSource.Center = main.Object.Position;
        var debug = system.CollectDebugLines(DebugView);
        forward.BeginScene(ViewOf(main), lights, width, height);
        // Drawn through walls: the point is to see what hides behind them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        DrawLineBatches(debug.Lines);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        forward.EndScene();
        if (Font is { } font)
        {
            var caption = debugCaptions[(int)DebugView];
            var size = font.Measure(caption, 18f);
            font.Draw(caption, new Vector2(MathF.Round((width - size.X) / 2f), 10f), 18f, new Raylib_cs.Color(120, 230, 160, 255));
        }
    }

    private static void DrawLineBatches(ReadOnlySpan<DebugLine> lines)
    {
        for (int start = 0; start < lines.Length; start += LinesPerBatch)
        {
            var batch = lines.Slice(start, Math.Min(LinesPerBatch, lines.Length - start));
            Rlgl.CheckRenderBatchLimit(batch.Length * 2);
            Rlgl.Begin(DrawMode.Lines);
            var last = new Raylib_cs.Color(0, 0, 0, 0);
            for (int i = 0; i < batch.Length; i++)
            {
                ref readonly var line = ref batch[i];
                var color = ToDisplayColor(line.Color);
                if (i == 0 || color.R != last.R || color.G != last.G || color.B != last.B || color.A != last.A)
                {
                    Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                    last = color;
                }
                var a = GlSpace.Point(line.From);
                var b = GlSpace.Point(line.To);
                Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.Vertex3f(b.X, b.Y, b.Z);
            }
            Rlgl.End();
        }
    }

    private static CameraView ViewOf(Camera camera) =>
        new(camera.Object.Position, camera.Object.Rotation, camera.FieldOfView, camera.NearClipPlane, camera.FarClipPlane);

    private void DrawRenderers(RenderingSystem system, Camera camera)
    {
        var frustum = camera.GetFrustum();
        var renderers = system.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.IsStatic || !renderer.Shown || !camera.Draws(renderer.Object.Layer))
                continue;
            var material = renderer.SharedMaterial;
            if (material.IsTransparent || !frustum.Intersects(renderer.WorldBounds))
                continue;
            DrawRenderer(renderer, camera);
        }
    }

    // Before the picture: what the torch's cone reaches goes into its map, as the main camera would draw it.
    private void DrawTorchShadow(RenderingSystem system, Camera main)
    {
        if (!forward.BeginTorchShadow(lights))
            return;
        forward.DrawLevelShadowCasters(main.CullingMask);
        var cone = forward.TorchFrustum;
        var renderers = system.Renderers;
        var rotation = main.Object.Rotation;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.IsStatic || !renderer.Shown || !main.Draws(renderer.Object.Layer))
                continue;
            var material = renderer.SharedMaterial;
            // Effects, glass and glowing things throw no shadow; nor does anything the torch sits inside.
            if (material.IsTransparent || renderer.Billboard || material.Shader.Name is "Unlit" or "Window")
                continue;
            var bounds = renderer.WorldBounds;
            if (!cone.Intersects(bounds) || Contains(bounds, lights.TorchPosition))
                continue;
            forward.DrawShadowCaster(renderer.Primitive, renderer.DrawMatrix(rotation));
        }
        forward.EndTorchShadow();
    }

    private static bool Contains(in Aabb box, Vector3 point) =>
        point.X >= box.Min.X && point.Y >= box.Min.Y && point.Z >= box.Min.Z
        && point.X <= box.Max.X && point.Y <= box.Max.Y && point.Z <= box.Max.Z;

    private void DrawRenderer(MeshRenderer renderer, Camera camera)
    {
        var material = renderer.SharedMaterial;
        var look = LookOf(material);
        var c = material.Color;
        forward.DrawPrimitive(renderer.Primitive, renderer.DrawMatrix(camera.Object.Rotation), renderer.WorldBounds, new Vector4(c.R, c.G, c.B, c.A),
            look.Texture, look.Emission, look.LightResponse);
    }

    // After everything opaque of this camera, far to near, so each blends over what is really behind it.
    private void DrawTransparent(RenderingSystem system, Camera camera)
    {
        transparent.Collect(system, camera);
        if (transparent.Count == 0)
            return;
        ForwardRenderer.BeginTransparent();
        var blend = (Hush.Engine.Rendering.BlendMode)(-1);
        for (int i = 0; i < transparent.Count; i++)
        {
            ref readonly var entry = ref transparent[i];
            var next = entry.Renderer?.SharedMaterial.Blend ?? entry.Line!.Blend;
            if (next != blend)
            {
                ForwardRenderer.SetBlend(next);
                blend = next;
            }
            if (entry.Renderer is { } renderer)
                DrawRenderer(renderer, camera);
            else
                DrawLine(entry.Line!);
        }
        ForwardRenderer.EndTransparent();
    }

    private static void DrawLines(RenderingSystem system, Camera camera)
    {
        var lines = system.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.PositionCount < 2 || line.Blend != Hush.Engine.Rendering.BlendMode.Opaque || !camera.Draws(line.Object.Layer))
                continue;
            DrawLine(line);
        }
    }

    private static void DrawLine(LineRenderer line)
    {
        var color = ToDisplayColor(line.Color);
        // Wide lines (traces, beams) are thin six-sided tubes; hairlines stay one pixel.
        float radius = line.Width / 2f;
        var previous = line.GetWorldPosition(0);
        for (int p = 1; p < line.PositionCount; p++)
        {
            var next = line.GetWorldPosition(p);
            if (radius >= 0.004f)
                Raylib.DrawCylinderEx(GlSpace.Point(previous), GlSpace.Point(next), radius, radius, 6, color);
            else
                ForwardRenderer.DrawLine(previous, next, color);
            previous = next;
        }
    }

    private void ApplySceneLighting(Scene scene)
    {
        var settings = scene.FindObjectOfType<SceneLighting>();
        lights.Ambient = Linear(settings?.Ambient ?? SceneLighting.DefaultAmbient);
        lights.FogColor = Linear(settings?.FogColor ?? SceneLighting.DefaultFogColor);
        lights.FogDensity = settings?.FogDensity ?? SceneLighting.DefaultFogDensity;
    }

    // The player's brightness scales the light, not the fog, so dark corners stay dark but can be made out. It runs
    // right after the lights are gathered afresh, so nothing is scaled twice.
    private void ApplyBrightness(float brightness)
    {
        if (brightness == 1f)
            return;
        lights.Ambient *= brightness;
        if (lights.TorchOn)
            lights.TorchIntensity *= brightness;
        for (int i = 0; i < lights.PointCount; i++)
            lights.Points[i].Intensity *= brightness;
    }

    // The torch is the brightest enabled spot light; point lights are chosen near the main camera.
    private void GatherLights(RenderingSystem system, Camera main)
    {
        var all = system.Lights;
        if (pointLights.Length < all.Count)
            pointLights = new PointLightInfo[all.Count * 2];
        int points = 0;
        Light? torch = null;
        for (int i = 0; i < all.Count; i++)
        {
            var light = all[i];
            if (!main.Draws(light.Object.Layer))
                continue;
            if (light.Kind == LightKind.Spot)
            {
                if (torch is null || light.Intensity > torch.Intensity)
                    torch = light;
                continue;
            }
            pointLights[points++] = new PointLightInfo
            {
                Position = light.Object.Position,
                Color = Linear(light.Color),
                Intensity = light.Intensity,
                Range = light.Range,
            };
        }
        lights.ChoosePointLights(pointLights.AsSpan(0, points), main.Object.Position);
        lights.TorchOn = torch is not null;
        if (torch is null)
            return;
        lights.TorchPosition = torch.Object.Position;
        lights.TorchDirection = torch.Object.Forward;
        lights.TorchUp = torch.Object.Up;
        lights.TorchColor = Linear(torch.Color);
        lights.TorchIntensity = torch.Intensity;
        lights.TorchRange = torch.Range;
        lights.TorchOuterAngle = torch.SpotAngle / 2f;
        lights.TorchInnerAngle = torch.SpotAngle * 0.2f;
    }

    private SurfaceMaterial LookOf(Material material, int layer = 0)
    {
        int texture = material.TextureName is { } name && textureIndex.TryGetValue(name, out int found) ? found : 0;
        float glow = MathF.Max(material.Emission.R, MathF.Max(material.Emission.G, material.Emission.B));
        return material.Shader.Name switch
        {
            "Unlit" => new SurfaceMaterial(texture, 1f, 0f, layer),
            "Emissive" => new SurfaceMaterial(texture, glow > 0 ? glow : 1f, 0.2f, layer),
            // A negative light response tells the shader to draw glass onto the night.
            "Window" => new SurfaceMaterial(texture, 0f, -1f, layer),
            _ => new SurfaceMaterial(texture, glow, 1f, layer),
        };
    }

    private static Vector3 Linear(Color c) => new(c.R * c.R, c.G * c.G, c.B * c.B);

    private static Raylib_cs.Color ToDisplayColor(Vector3 linear) =>
        new((byte)Math.Clamp(MathF.Sqrt(linear.X) * 255f, 0f, 255f), (byte)Math.Clamp(MathF.Sqrt(linear.Y) * 255f, 0f, 255f),
            (byte)Math.Clamp(MathF.Sqrt(linear.Z) * 255f, 0f, 255f), (byte)255);

    private static Raylib_cs.Color ToDisplayColor(Color c) =>
        new((byte)Math.Clamp(c.R * 255f, 0f, 255f), (byte)Math.Clamp(c.G * 255f, 0f, 255f),
            (byte)Math.Clamp(c.B * 255f, 0f, 255f), (byte)Math.Clamp(c.A * 255f, 0f, 255f));
}
