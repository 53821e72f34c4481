namespace Hush.Desktop.Rendering;

/// <summary>
/// GLSL of the forward renderer. One vertex stage; the fragment stage lights every pixel with ambient,
/// the torch (a spot light) and up to <see cref="MaxPointLights"/> point lights, then applies distance fog.
/// Pixel shading is the cost under software GL, so each draw uses a variant with only the lights that reach it.
/// </summary>
/// <summary>How the torch reaches a draw: not at all, lighting it outside its shadow map, or through the map.</summary>
internal enum TorchReach
{
    None,
    Lit,
    Shadowed,
}

internal static class ShaderSources
{
    public const int MaxPointLights = 4;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragShadow;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            // Looked up a little off the surface, so a face never reads its own depth back as a shadow.
            fragShadow = lightVP * vec4(fragPosition + normalize(fragNormal) * 0.015, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The torch's depth pass: position only, nothing to shade.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        void main()
        {
        }
        """;

    private const string FragmentHeader = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragShadow;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec2 surface;
        uniform vec3 spotPos;
        uniform vec3 spotDir;
        uniform vec3 spotColor;
        uniform vec4 spotShape;
        uniform vec4 pointPos[4];
        uniform vec3 pointColor[4];
        uniform vec4 fog;
        uniform vec2 screenSize;
        uniform sampler2DShadow shadowMap;
        out vec4 finalColor;

        // How much of the torch reaches this pixel: one filtered comparison, which the sampler already blends over the
        // 2x2 texels around it, so an edge fades over about two texels. Under software GL the first tap of a pixel costs
        // far more than any after it, and a second one softened the edge for a tenth of the frame's shadow cost.
        // Outside the map (and toward its rim) the torch is unshadowed.
        float torchShadow()
        {
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            float s = texture(shadowMap, vec3(p.xy, min(p.z, 1.0) - 0.0002));
            vec2 e = abs(p.xy - 0.5);
            float rim = clamp((0.5 - max(e.x, e.y)) * 16.0, 0.0, 1.0) * step(0.0, fragShadow.w);
            return mix(1.0, s, rim);
        }

        float window(float d2, float invRange2)
        {
            float w = clamp(1.0 - d2 * invRange2, 0.0, 1.0);
            return w * w;
        }

        """;

    private const string FragmentFinish = """
            vec3 fromEye = fragPosition - viewPos;
            float f = exp2(-fog.w * dot(fromEye, fromEye));
            color = mix(fog.rgb, color, f);
            vec2 q = gl_FragCoord.xy / screenSize - 0.5;
            color *= 1.0 - 0.55 * dot(q, q);
            // Linear light back to display gamma, with a little dither against banding in the dark.
            color = sqrt(max(color, 0.0));
            float noise = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            color += (noise - 0.5) / 255.0;
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>
    /// The lit fragment stage for one kind of draw: the point lights that reach it (the first <paramref name="points"/>
    /// of the uniform arrays), how the torch reaches it, and whether it is a window pane. Each draw compiles in only the
    /// work its pixels can show; software GL runs both sides of a branch, so variants are what saves the time.
    /// </summary>
    public static string LitFragment(int points, TorchReach torch, bool window) =>
        "#version 330\n" +
        "#define POINTS " + points.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n" +
        "#define TORCH " + ((int)torch).ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n" +
        "#define WINDOW " + (window ? "1" : "0") + "\n" + FragmentHeader + LitMain;

    // The house as the player sees it. TORCH: 0 the torch lights nothing here, 1 it does without its map (outside the
    // map there is no shadow), 2 through the map's soft shadow.
    private const string LitMain = """
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 base = albedo.rgb * albedo.rgb;
            vec3 n = normalize(fragNormal);
            vec3 light = ambient;

        #if TORCH > 0
            // The torch: smooth cone, windowed inverse-square falloff, a touch of shine.
            vec3 toSpot = spotPos - fragPosition;
            float d2 = dot(toSpot, toSpot);
            vec3 l = toSpot * inversesqrt(d2);
            // A bright hot spot inside a faint wide spill, as a real torch throws.
            float c = dot(-l, spotDir);
            float hot = clamp((c - spotShape.x) * spotShape.y, 0.0, 1.0);
            float spill = clamp((c - spotShape.w) * 4.0, 0.0, 1.0);
            float spot = (hot * hot + 0.1 * spill) * window(d2, spotShape.z) / (1.0 + 0.25 * d2);
            // A touch of shine where the surface faces the torch: it is held by the eye, so the half vector between
            // light and eye is the light's own direction near enough, and no view direction is needed. The 24th power by
            // squaring: cheaper than pow's log and exp.
            float facing = max(dot(n, l), 0.0);
            float s2 = facing * facing;
            float s4 = s2 * s2;
            float s8 = s4 * s4;
            float shine = s8 * s8 * s8 * 0.25;
            float reached = spot;
        #if TORCH > 1
            reached *= torchShadow();
        #endif
            light += spotColor * reached * (facing + shine);
        #endif

            for (int i = 0; i < POINTS; i++)
            {
                vec3 toLight = pointPos[i].xyz - fragPosition;
                float p2 = dot(toLight, toLight);
                float wrap = dot(n, toLight * inversesqrt(p2)) * 0.8 + 0.2;
                light += pointColor[i] * (max(wrap, 0.0) * window(p2, pointPos[i].w) / (1.0 + p2));
            }

        #if WINDOW
            // A window pane: the night seen along the view ray, so the outside keeps its distance as the head moves,
            // the torch glinting on the glass and a little grime.
            vec3 v = normalize(fragPosition - viewPos);
            float az = atan(v.x, v.z);
            vec3 sky = mix(vec3(0.012, 0.018, 0.040), vec3(0.002, 0.003, 0.008), clamp(v.y * 1.6, 0.0, 1.0));
            float toMoon = max(dot(v, normalize(vec3(0.45, 0.32, -0.83))), 0.0);
            sky += vec3(0.55, 0.6, 0.75) * step(0.9993, toMoon) + vec3(0.03, 0.035, 0.05) * pow(toMoon, 12.0);
            vec2 cell = floor(vec2(az * 160.0, v.y * 160.0));
            float star = step(0.996, fract(sin(dot(cell, vec2(12.9898, 78.233))) * 43758.5453));
            sky += vec3(0.12) * star * clamp(v.y * 5.0 - 0.5, 0.0, 1.0);
            float ridge = 0.02 + 0.04 * sin(az * 7.0) * sin(az * 3.1 + 1.3) + 0.012 * sin(az * 29.0);
            vec3 outside = v.y < ridge ? vec3(0.0006, 0.0008, 0.001) : sky;
            float fresnel = 0.04 + 0.5 * pow(1.0 - abs(dot(v, n)), 5.0);
        #if TORCH > 0
            float glint = pow(max(dot(reflect(v, n), l), 0.0), 90.0);
            vec3 reflection = spotColor * spot * (glint * 0.5 + 0.002);
        #else
            vec3 reflection = vec3(0.0);
        #endif
            vec3 color = outside * (1.0 - fresnel) + reflection * (0.5 + fresnel) + base * light * 0.01;
        #else
            // surface: x = light given off, y = how much the lights reach it (glass and shades glow instead).
            vec3 color = base * (light * surface.y + surface.x);
        #endif

        """ + FragmentFinish;

    /// <summary>The same look without lights: texture, colour and fog only, for the benchmark's baseline.</summary>
    public const string UnlitFragment = "#version 330\n" + FragmentHeader + """
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = albedo.rgb * albedo.rgb * 0.6;
        """ + FragmentFinish;
}
