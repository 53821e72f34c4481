using System.Diagnostics;
using System.Numerics;
using Hush.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Material = Raylib_cs.Material;

namespace Hush.Desktop.Rendering;

/// <summary>
/// Draws the 3D world: merged level geometry uploaded once, the primitive shapes, lit per pixel by the
/// torch and a few point lights, with distance fog. One scene pass per camera between
/// <see cref="BeginScene"/> and <see cref="EndScene"/>. Each draw is shaded by a program variant with only the lights
/// that reach its bounds. The variants are compiled ahead of play by <see cref="WarmVariants"/> (on menu and loading
/// frames, the rest at a level's first frame), so a new light combination never stalls a frame in play; nothing here
/// allocates per frame after that.
/// </summary>
internal sealed unsafe class ForwardRenderer : IDisposable
{
    // Lit variants by window pane, torch reach and point-light count; made ahead of play, or on first use.
    private const int VariantCount = 2 * 3 * (ShaderSources.MaxPointLights + 1);
    private static readonly Aabb Everywhere = new(new Vector3(-1e9f), new Vector3(1e9f));

    // Draws between flushes: few enough that software GL's threads start shading early, enough that each flush's own
    // cost (a new batch of tiles) stays small. Every 4 was slower than none; 16 to 24 the fastest.
    private const int DrawsPerFlush = 16;
    private readonly LitShader?[] variants = new LitShader?[VariantCount];
    private readonly LitShader unlit;
    private readonly TextureBank textures;
    private readonly Material[] materials;
    private readonly TorchShadow? shadow;
    private readonly Mesh[] primitives = new Mesh[Enum.GetValues<PrimitiveKind>().Length];
    private readonly List<(Mesh Mesh, SurfaceMaterial Surface, Aabb Bounds)> level = [];
    private int[] drawOrder = [];
    private float[] drawDistance = [];
    private Frustum frustum;
    private Vector3 eye;
    private LightSetup frameLights = new();
    private TorchColumns columns;
    private bool splitByTorch;
    private int frameWidth, frameHeight, pass;
    private bool inScene;
    private int warmed;
    private int drawsSinceFlush;

    public ForwardRenderer(TextureBank textures)
    {
        this.textures = textures;
        unlit = LitShader.LoadUnlit();
        // The variant with everything checks at start-up that the lit program compiles here.
        Variant(ShaderSources.MaxPointLights, TorchReach.Shadowed, window: false);
        shadow = TorchShadow.TryCreate();
        materials = new Material[textures.Count];
        for (int i = 0; i < materials.Length; i++)
        {
            materials[i] = Raylib.LoadMaterialDefault();
            materials[i].Maps[(int)MaterialMapIndex.Albedo].Texture = textures[i];
            if (shadow is not null)
                materials[i].Maps[TorchShadow.MaterialSlot].Texture = shadow.Depth;
        }
        for (int i = 0; i < primitives.Length; i++)
            primitives[i] = GpuMesh.Upload(PrimitiveMeshes.Get((PrimitiveKind)i));
    }

    /// <summary>Whether pixels are lit; off draws texture and fog only (the benchmark's baseline).</summary>
    public bool LightingEnabled { get; set; } = true;

    /// <summary>Whether the torch casts shadows (when the GPU can draw its map).</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Whether this GPU draws torch shadows at all.</summary>
    public bool ShadowsAvailable => shadow is not null;

    /// <summary>Level chunks and other casters drawn into the torch's map in the last frame.</summary>
    public int ShadowCasters { get; private set; }

    public int LevelDrawCalls => level.Count;

    public int LevelTriangles { get; private set; }

    public TextureBank Textures => textures;

    /// <summary>Uploads merged level geometry; <paramref name="surfaces"/> maps each batch's key to its look.</summary>
    public void SetLevel(List<StaticBatch> batches, IReadOnlyList<SurfaceMaterial> surfaces)
    {
        ClearLevel();
        foreach (var batch in batches)
        {
            level.Add((GpuMesh.Upload(batch.Mesh), surfaces[batch.MaterialKey], batch.Mesh.Bounds));
            LevelTriangles += batch.Mesh.TriangleCount;
        }
        drawOrder = new int[level.Count];
        drawDistance = new float[level.Count];
    }

    /// <summary>Starts drawing the world from <paramref name="view"/> into the current target.</summary>
    public void BeginScene(in CameraView view, LightSetup lights, int width, int height)
    {
        var camera = new Camera3D
        {
            Position = GlSpace.Point(view.Position),
            Target = GlSpace.Point(view.Position + view.Forward),
            Up = GlSpace.Direction(view.Up),
            FovY = view.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        // Tight clip planes keep the 24-bit depth buffer precise at room scale.
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(camera);
        // Each program gets this pass's lights the first time a draw uses it.
        frameLights = lights;
        frameWidth = width;
        frameHeight = height;
        pass++;
        splitByTorch = LightingEnabled && lights.TorchOn;
        if (splitByTorch)
            columns.Set(view, width, height, lights, shadow?.HalfAngle ?? 0f, TorchShadow.NearClip, shadow?.Far ?? 0f);
        frustum = Frustum.FromCamera(view.Position, view.Rotation, view.FieldOfView, (float)width / Math.Max(height, 1), view.Near, view.Far);
        eye = view.Position;
        inScene = true;
        drawsSinceFlush = 0;
    }

    /// <summary>Chunks of level geometry drawn in the last <see cref="DrawLevel"/>.</summary>
    public int LevelChunksDrawn { get; private set; }

    /// <summary>
    /// Draws the merged level geometry inside the view, nearest chunks first so the depth test rejects
    /// hidden pixels before they are shaded.
    /// </summary>
    public void DrawLevel(uint layerMask = uint.MaxValue)
    {
        int count = 0;
        for (int i = 0; i < level.Count; i++)
        {
            if ((layerMask >> level[i].Surface.Layer & 1) == 0)
                continue;
            var bounds = level[i].Bounds;
            if (!frustum.Intersects(bounds))
                continue;
            float distance = Vector3.DistanceSquared(Vector3.Clamp(eye, bounds.Min, bounds.Max), eye);
            int slot = count++;
            while (slot > 0 && drawDistance[slot - 1] > distance)
            {
                drawOrder[slot] = drawOrder[slot - 1];
                drawDistance[slot] = drawDistance[slot - 1];
                slot--;
            }
            drawOrder[slot] = i;
            drawDistance[slot] = distance;
        }
        LevelChunksDrawn = count;
        var identity = Matrix4x4.Identity;
        for (int i = 0; i < count; i++)
        {
            var (mesh, surface, bounds) = level[drawOrder[i]];
            Draw(mesh, identity, surface.Texture, Vector4.One, surface.Emission, surface.LightResponse, bounds);
        }
    }

    /// <summary>
    /// Starts the torch's depth pass when the torch is on and shadows are wanted; false (and the frame's lights
    /// say no shadow) otherwise. Between this and <see cref="EndTorchShadow"/> draw only shadow casters.
    /// </summary>
    public bool BeginTorchShadow(LightSetup lights)
    {
        ShadowCasters = 0;
        lights.ShadowOn = false;
        if (shadow is null || !ShadowsEnabled || !LightingEnabled || !lights.TorchOn)
            return false;
        shadow.Begin(lights);
        lights.ShadowOn = true;
        lights.ShadowMatrix = shadow.ViewProjection;
        return true;
    }

    /// <summary>The torch's cone as a frustum, for culling casters; valid after <see cref="BeginTorchShadow"/>.</summary>
    public Frustum TorchFrustum => shadow?.Frustum ?? default;

    /// <summary>Draws the level chunks the torch's cone reaches into its map; window glass lets the torch through.</summary>
    public void DrawLevelShadowCasters(uint layerMask)
    {
        var cone = shadow!.Frustum;
        var identity = Matrix4x4.Identity;
        for (int i = 0; i < level.Count; i++)
        {
            var (mesh, surface, bounds) = level[i];
            if ((layerMask >> surface.Layer & 1) == 0 || surface.LightResponse < 0f || !cone.Intersects(bounds))
                continue;
            Raylib.DrawMesh(mesh, shadow.DepthMaterial, identity);
            ShadowCasters++;
        }
    }

    /// <summary>Draws one primitive into the torch's map.</summary>
    public void DrawShadowCaster(PrimitiveKind kind, in Matrix4x4 world)
    {
        Raylib.DrawMesh(primitives[(int)kind], shadow!.DepthMaterial, GlSpace.Transform(world));
        ShadowCasters++;
    }

    public void EndTorchShadow()
    {
        if (shadow is not null)
            TorchShadow.End();
    }

    /// <summary>Draws one primitive placed by an engine world matrix; <paramref name="bounds"/> (world) picks its lights.</summary>
    public void DrawPrimitive(PrimitiveKind kind, in Matrix4x4 world, in Aabb bounds, Vector4 color, int texture = 0, float emission = 0f, float lightResponse = 1f)
    {
        Draw(primitives[(int)kind], GlSpace.Transform(world), texture, color, emission, lightResponse, bounds);
    }

    /// <summary>Draws an uploaded mesh placed by an engine world matrix.</summary>
    public void DrawMesh(in Mesh mesh, in Matrix4x4 world, Vector4 color, int texture = 0, float emission = 0f)
    {
        Draw(mesh, GlSpace.Transform(world), texture, color, emission, 1f, Everywhere);
    }

    /// <summary>
    /// Starts the see-through surfaces of this scene pass: they are tested against the depth of what is drawn but do
    /// not write it (so they never hide one another), and both sides of a face show (a decal, a flash).
    /// </summary>
    public static void BeginTransparent()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>How the next surfaces combine with what is behind them.</summary>
    public static void SetBlend(Hush.Engine.Rendering.BlendMode blend)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(blend == Hush.Engine.Rendering.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
    }

    /// <summary>Back to opaque drawing after <see cref="BeginTransparent"/>.</summary>
    public static void EndTransparent()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Draws a line in world space with raylib's unlit batch.</summary>
    public static void DrawLine(Vector3 from, Vector3 to, Color color) =>
        Raylib.DrawLine3D(GlSpace.Point(from), GlSpace.Point(to), color);

    public void EndScene()
    {
        if (!inScene)
            return;
        Raylib.EndMode3D();
        inScene = false;
    }

    /// <summary>Lit variants compiled so far, ahead of play or at first sight.</summary>
    public int VariantsCompiled { get; private set; }

    /// <summary>Whether every lit variant has been compiled and drawn once (see <see cref="WarmVariants"/>).</summary>
    public bool VariantsReady => warmed >= VariantCount;

    /// <summary>
    /// Compiles the next lit variants and draws each once, invisibly and opaque, with every texture, so software GL also
    /// builds the per-texture code it otherwise builds at a variant's first draw. (The see-through states are left to
    /// first sight: with a cold driver cache each state of each variant costs a tenth of a second, for a few decals.)
    /// Stops once <paramref name="budgetMilliseconds"/> have passed (after at least one variant); call outside a scene
    /// pass. Returns whether all are ready.
    /// </summary>
    public bool WarmVariants(double budgetMilliseconds)
    {
        if (!LightingEnabled || VariantsReady)
            return VariantsReady;
        long start = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        // Scene passes test depth; a 2D frame (the loading screen) does not, and the test is part of the built state.
        Rlgl.EnableDepthTest();
        var nothing = Matrix4x4.CreateScale(0f);
        do
        {
            var (points, torch, window) = VariantAt(warmed++);
            var program = Variant(points, torch, window);
            for (int i = 0; i < materials.Length; i++)
            {
                materials[i].Shader = program.Shader;
                // Scaled to nothing: the draw reaches the driver but covers no pixel.
                Raylib.DrawMesh(primitives[0], materials[i], nothing);
            }
        }
        while (!VariantsReady && Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMilliseconds);
        Rlgl.DisableDepthTest();
        return VariantsReady;
    }

    public void Dispose()
    {
        ClearLevel();
        foreach (var mesh in primitives)
            Raylib.UnloadMesh(mesh);
        // The default materials own only their map array; their textures belong to the bank.
        for (int i = 0; i < materials.Length; i++)
            Raylib.MemFree(materials[i].Maps);
        foreach (var variant in variants)
            variant?.Dispose();
        unlit.Dispose();
        shadow?.Dispose();
    }

    // One draw with the variant its bounds need; where the torch reaches it across several screen columns, once per
    // column (scissored), so the shadow taps and the torch's maths run only where they can show.
    private void Draw(in Mesh mesh, in Matrix4x4 transform, int texture, Vector4 color, float emission, float lightResponse, in Aabb bounds)
    {
        if (++drawsSinceFlush >= DrawsPerFlush)
        {
            drawsSinceFlush = 0;
            // raylib's own batch (lines, shapes) goes first, so the order of the picture holds.
            Rlgl.DrawRenderBatchActive();
            GlFlush.Now();
        }
        ref var material = ref materials[(uint)texture < (uint)materials.Length ? texture : 0];
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(color);
        if (!LightingEnabled)
        {
            Use(ref material, unlit, 0, emission, lightResponse);
            Raylib.DrawMesh(mesh, material, transform);
            return;
        }
        int points = frameLights.PointsReaching(bounds);
        int count = BitOperations.PopCount((uint)points);
        bool window = lightResponse < 0f;
        var reach = !frameLights.TorchReaches(bounds) ? TorchReach.None
            : frameLights.ShadowOn && shadow is not null && shadow.Frustum.Intersects(bounds) ? TorchReach.Shadowed
            : TorchReach.Lit;
        if (reach == TorchReach.None || !splitByTorch)
        {
            Use(ref material, Variant(count, reach, window), points, emission, lightResponse);
            Raylib.DrawMesh(mesh, material, transform);
            return;
        }
        Span<(int Left, int Right, TorchReach Reach)> spans = stackalloc (int, int, TorchReach)[5];
        int pieces = columns.Split(bounds, reach, spans);
        if (pieces <= 1)
        {
            // Its pixels all fall in one column: no scissor needed.
            Use(ref material, Variant(count, pieces == 1 ? spans[0].Reach : reach, window), points, emission, lightResponse);
            Raylib.DrawMesh(mesh, material, transform);
            return;
        }
        Rlgl.EnableScissorTest();
        for (int i = 0; i < pieces; i++)
        {
            Rlgl.Scissor(spans[i].Left, 0, spans[i].Right - spans[i].Left, frameHeight);
            Use(ref material, Variant(count, spans[i].Reach, window), points, emission, lightResponse);
            Raylib.DrawMesh(mesh, material, transform);
        }
        Rlgl.DisableScissorTest();
    }

    private void Use(ref Material material, LitShader program, int points, float emission, float lightResponse)
    {
        if (program.Pass != pass)
        {
            program.Pass = pass;
            program.SetFrame(frameLights, eye, frameWidth, frameHeight);
        }
        program.SetPoints(frameLights, points);
        material.Shader = program.Shader;
        program.SetSurface(emission, lightResponse);
    }

    /// <summary>How many lit variants there are: window pane or not, each torch reach, 0 to all point lights.</summary>
    public static int VariantCountAll => VariantCount;

    /// <summary>Where a lit variant sits among <see cref="VariantCountAll"/>.</summary>
    public static int VariantIndex(int points, TorchReach torch, bool window) =>
        ((window ? 3 : 0) + (int)torch) * (ShaderSources.MaxPointLights + 1) + points;

    /// <summary>The lit variant at <paramref name="index"/>; the inverse of <see cref="VariantIndex"/>.</summary>
    public static (int Points, TorchReach Torch, bool Window) VariantAt(int index)
    {
        int kind = index / (ShaderSources.MaxPointLights + 1);
        return (index % (ShaderSources.MaxPointLights + 1), (TorchReach)(kind % 3), kind >= 3);
    }

    private LitShader Variant(int points, TorchReach torch, bool window)
    {
        int index = VariantIndex(points, torch, window);
        if (variants[index] is { } made)
            return made;
        VariantsCompiled++;
        return variants[index] = LitShader.LoadLit(points, torch, window);
    }

    private void ClearLevel()
    {
        foreach (var (mesh, _, _) in level)
            Raylib.UnloadMesh(mesh);
        level.Clear();
        LevelTriangles = 0;
    }

    private static Color ToColor(Vector4 c) =>
        new((byte)Math.Clamp(c.X * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.Y * 255f + 0.5f, 0f, 255f),
            (byte)Math.Clamp(c.Z * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.W * 255f + 0.5f, 0f, 255f));
}
