using System.Numerics;
using Raylib_cs;

namespace Hush.Desktop.Rendering;

/// <summary>The forward renderer's shader program with its uniform locations looked up once.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int viewPos, ambient, surface, spotPos, spotDir, spotColor, spotShape;
    private readonly int pointPos, pointColor, fog, screenSize, lightVP, shadowInfo;
    private Vector2 lastSurface = new(float.NaN);

    private LitShader(Shader shader, bool lit)
    {
        Shader = shader;
        Lit = lit;
        viewPos = Location("viewPos");
        fog = Location("fog");
        screenSize = Location("screenSize");
        if (!lit)
            return;
        ambient = Location("ambient");
        surface = Location("surface");
        spotPos = Location("spotPos");
        spotDir = Location("spotDir");
        spotColor = Location("spotColor");
        spotShape = Location("spotShape");
        pointPos = Location("pointPos");
        pointColor = Location("pointColor");
        lightVP = Location("lightVP");
        shadowInfo = Location("shadowInfo");
        // raylib binds each material map to its own texture unit and names it through these slots.
        shader.Locs[(int)ShaderLocationIndex.MapAlbedo + TorchShadow.MaterialSlot] = Location("shadowMap");
    }

    public Shader Shader { get; }

    /// <summary>Whether this program lights pixels (the unlit one is the benchmark's baseline).</summary>
    public bool Lit { get; }

    public static LitShader Load(bool lit)
    {
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, lit ? ShaderSources.LitFragment : ShaderSources.UnlitFragment);
        if (!Raylib.IsShaderValid(shader))
            throw new InvalidOperationException("the renderer's shader did not compile; see the log above");
        return new LitShader(shader, lit);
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
        SetSurface(0f, 1f);

        var torchColor = lights.TorchOn ? lights.TorchColor * lights.TorchIntensity : Vector3.Zero;
        float cosOuter = MathF.Cos(lights.TorchOuterAngle * MathF.PI / 180f);
        float cosInner = MathF.Cos(lights.TorchInnerAngle * MathF.PI / 180f);
        Set(spotPos, GlSpace.Point(lights.TorchPosition));
        Set(spotDir, GlSpace.Direction(Vector3.Normalize(lights.TorchDirection)));
        Set(spotColor, torchColor);
        float cosSpill = MathF.Cos(MathF.Min(lights.TorchOuterAngle * 1.8f, 80f) * MathF.PI / 180f);
        Set(spotShape, new Vector4(cosOuter, 1f / MathF.Max(cosInner - cosOuter, 1e-3f), 1f / (lights.TorchRange * lights.TorchRange), cosSpill));

        Raylib.SetShaderValueMatrix(Shader, lightVP, lights.ShadowMatrix);
        SetVec2(shadowInfo, new Vector2(lights.ShadowOn ? 1f : 0f, 1f / TorchShadow.Size));

        var positions = stackalloc Vector4[ShaderSources.MaxPointLights];
        var colors = stackalloc Vector3[ShaderSources.MaxPointLights];
        for (int i = 0; i < ShaderSources.MaxPointLights; i++)
        {
            if (i < lights.PointCount)
            {
                ref readonly var p = ref lights.Points[i];
                positions[i] = new Vector4(GlSpace.Point(p.Position), 1f / (p.Range * p.Range));
                colors[i] = p.Color * p.Intensity;
            }
            else
            {
                // Far away and black: the fixed loop adds nothing for an unused slot.
                positions[i] = new Vector4(0f, -1000f, 0f, 1f);
                colors[i] = Vector3.Zero;
            }
        }
        Raylib.SetShaderValueV(Shader, pointPos, positions, ShaderUniformDataType.Vec4, ShaderSources.MaxPointLights);
        Raylib.SetShaderValueV(Shader, pointColor, colors, ShaderUniformDataType.Vec3, ShaderSources.MaxPointLights);
    }

    /// <summary>
    /// How the next draws take light: <paramref name="emission"/> is light the surface gives off by itself
    /// (lamp shades, moonlit glass), <paramref name="lightResponse"/> how much the lights reach it (1 for
    /// ordinary surfaces). Only sent when it changes.
    /// </summary>
    public void SetSurface(float emission, float lightResponse)
    {
        var value = new Vector2(emission, lightResponse);
        if (!Lit || value == lastSurface)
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
