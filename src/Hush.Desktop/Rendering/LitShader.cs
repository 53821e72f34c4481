using System.Numerics;
using Raylib_cs;

namespace Hush.Desktop.Rendering;

/// <summary>
/// One of the forward renderer's shader programs (the unlit baseline or a lit variant) with its uniform locations
/// looked up once. The per-frame uniforms are sent the first time the program is used in a scene pass.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int viewPos, ambient, surface, spotPos, spotDir, spotColor, spotShape;
    private readonly int pointPos, pointColor, fog, screenSize, lightVP;
    private Vector2 lastSurface = new(float.NaN);
    private int lastPoints = -1;

    private LitShader(Shader shader, bool lit, int points, TorchReach torch, bool window)
    {
        Shader = shader;
        Lit = lit;
        Points = points;
        viewPos = Location("viewPos");
        fog = Location("fog");
        screenSize = Location("screenSize");
        if (!lit)
            return;
        ambient = Location("ambient");
        surface = window ? -1 : Location("surface");
        // Only what the variant compiled in is looked up (the rest has no location).
        bool torchUsed = torch != TorchReach.None;
        spotPos = torchUsed ? Location("spotPos") : -1;
        spotDir = torchUsed ? Location("spotDir") : -1;
        spotColor = torchUsed ? Location("spotColor") : -1;
        spotShape = torchUsed ? Location("spotShape") : -1;
        pointPos = points > 0 ? Location("pointPos") : -1;
        pointColor = points > 0 ? Location("pointColor") : -1;
        bool shadowed = torch == TorchReach.Shadowed;
        lightVP = shadowed ? Location("lightVP") : -1;
        // raylib binds each material map to its own texture unit and names it through these slots.
        if (shadowed)
            shader.Locs[(int)ShaderLocationIndex.MapAlbedo + TorchShadow.MaterialSlot] = Location("shadowMap");
    }

    public Shader Shader { get; }

    /// <summary>Whether this program lights pixels (the unlit one is the benchmark's baseline).</summary>
    public bool Lit { get; }

    /// <summary>How many point lights the variant adds up.</summary>
    public int Points { get; }

    /// <summary>The scene pass whose frame uniforms were last sent (see <see cref="SetFrame"/>).</summary>
    public int Pass { get; set; } = -1;

    public static LitShader LoadUnlit() => Load(ShaderSources.UnlitFragment, false, 0, TorchReach.None, false);

    public static LitShader LoadLit(int points, TorchReach torch, bool window) =>
        Load(ShaderSources.LitFragment(points, torch, window), true, points, torch, window);

    private static LitShader Load(string fragment, bool lit, int points, TorchReach torch, bool window)
    {
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, fragment);
        if (!Raylib.IsShaderValid(shader))
            throw new InvalidOperationException("the renderer's shader did not compile; see the log above");
        return new LitShader(shader, lit, points, torch, window);
    }

    /// <summary>Sets the per-frame uniforms: view, lights and fog, all converted to OpenGL's frame.</summary>
    public void SetFrame(LightSetup lights, Vector3 cameraPosition, int width, int height)
    {
        var eye = GlSpace.Point(cameraPosition);
        Set(viewPos, eye);
        float density = lights.FogDensity * lights.FogDensity * 1.442695f;
        Set(fog, new Vector4(lights.FogColor, density));
        SetVec2(screenSize, new Vector2(width, height));
        if (!Lit)
            return;
        Set(ambient, lights.Ambient);
        lastSurface = new Vector2(float.NaN);
        lastPoints = -1;
        SetSurface(0f, 1f);

        if (spotPos >= 0)
        {
            var torchColor = lights.TorchOn ? lights.TorchColor * lights.TorchIntensity : Vector3.Zero;
            float cosOuter = MathF.Cos(lights.TorchOuterAngle * MathF.PI / 180f);
            float cosInner = MathF.Cos(lights.TorchInnerAngle * MathF.PI / 180f);
            Set(spotPos, GlSpace.Point(lights.TorchPosition));
            Set(spotDir, GlSpace.Direction(Vector3.Normalize(lights.TorchDirection)));
            Set(spotColor, torchColor);
            Set(spotShape, new Vector4(cosOuter, 1f / MathF.Max(cosInner - cosOuter, 1e-3f), 1f / (lights.TorchRange * lights.TorchRange), lights.TorchSpillCos));
        }
        if (lightVP >= 0)
            Raylib.SetShaderValueMatrix(Shader, lightVP, lights.ShadowMatrix);
    }

    /// <summary>
    /// Sends the point lights of <paramref name="lights"/> picked by the bits of <paramref name="mask"/> into the
    /// variant's first slots (and unused slots black). Only sent when the pick changes.
    /// </summary>
    public void SetPoints(LightSetup lights, int mask)
    {
        if (Points == 0 || mask == lastPoints)
            return;
        lastPoints = mask;
        var positions = stackalloc Vector4[ShaderSources.MaxPointLights];
        var colors = stackalloc Vector3[ShaderSources.MaxPointLights];
        int slot = 0;
        for (int i = 0; i < lights.PointCount && slot < Points; i++)
        {
            if ((mask >> i & 1) == 0)
                continue;
            ref readonly var p = ref lights.Points[i];
            positions[slot] = new Vector4(GlSpace.Point(p.Position), 1f / (p.Range * p.Range));
            colors[slot] = p.Color * p.Intensity;
            slot++;
        }
        for (; slot < Points; slot++)
        {
            // Far away and black: a padded slot adds nothing.
            positions[slot] = new Vector4(0f, -1000f, 0f, 1f);
            colors[slot] = Vector3.Zero;
        }
        Raylib.SetShaderValueV(Shader, pointPos, positions, ShaderUniformDataType.Vec4, Points);
        Raylib.SetShaderValueV(Shader, pointColor, colors, ShaderUniformDataType.Vec3, Points);
    }

    /// <summary>
    /// How the next draws take light: <paramref name="emission"/> is light the surface gives off by itself
    /// (lamp shades, moonlit glass), <paramref name="lightResponse"/> how much the lights reach it (1 for
    /// ordinary surfaces). Only sent when it changes.
    /// </summary>
    public void SetSurface(float emission, float lightResponse)
    {
        var value = new Vector2(emission, lightResponse);
        if (!Lit || surface < 0 || value == lastSurface)
            return;
        lastSurface = value;
        SetVec2(surface, value);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    private void Set(int location, Vector3 value) =>
        Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);

    private void Set(int location, Vector4 value) =>
        Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec4);

    private void SetVec2(int location, Vector2 value) =>
        Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec2);
}
