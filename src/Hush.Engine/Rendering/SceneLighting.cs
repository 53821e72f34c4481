using Hush.Engine.Core;

namespace Hush.Engine.Rendering;

/// <summary>
/// The scene's ambient light and distance fog. One per scene is read (the first enabled); without one the
/// renderer uses these defaults, which suit the dark house.
/// </summary>
public sealed class SceneLighting : Component
{
    /// <summary>The ambient light of a scene without settings.</summary>
    public static readonly Color DefaultAmbient = new(0.084f, 0.084f, 0.1f);

    /// <summary>The fog colour of a scene without settings.</summary>
    public static readonly Color DefaultFogColor = new(0.05f, 0.053f, 0.063f);

    /// <summary>The fog density of a scene without settings.</summary>
    public const float DefaultFogDensity = 0.1f;

    [LevelField] private Color ambient = DefaultAmbient;
    [LevelField] private Color fogColor = DefaultFogColor;
    [LevelField] private float fogDensity = DefaultFogDensity;

    /// <summary>Light that reaches every surface from no particular direction (display values, 0..1).</summary>
    public Color Ambient
    {
        get => ambient;
        set => ambient = value;
    }

    /// <summary>The colour far surfaces fade into; also the background.</summary>
    public Color FogColor
    {
        get => fogColor;
        set => fogColor = value;
    }

    /// <summary>How quickly fog thickens with distance: at 1/density units about 63% of a surface is hidden.</summary>
    public float FogDensity
    {
        get => MathF.Max(fogDensity, 0f);
        set => fogDensity = MathF.Max(value, 0f);
    }
}
