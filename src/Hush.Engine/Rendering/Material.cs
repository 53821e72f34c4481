using System.Diagnostics.CodeAnalysis;

namespace Hush.Engine.Rendering;

/// <summary>
/// How a renderer's surface looks: a shader, the colour property "_Color", an optional texture by name
/// (the synthesized "Wallpaper", "Floorboards", "Plaster", "Wood", "Fabric") and how much light it gives off.
/// </summary>
/// <remarks>
/// Materials may be shared by many renderers; change a copy (<see cref="MeshRenderer.Material"/> makes one
/// per renderer) to change one object only. <see cref="Version"/> lets a renderer notice changes cheaply.
/// </remarks>
public sealed class Material
{
    /// <summary>The name of the main colour property.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>The name of the self-lighting colour property.</summary>
    public const string EmissionProperty = "_EmissionColor";

    private Shader shader = Shader.Standard;
    private Color color = Color.White;
    private Color emission = Color.Black;
    private string? texture;
    private BlendMode blend;

    /// <summary>A white material with the standard shader.</summary>
    public Material()
    {
    }

    /// <summary>A copy of <paramref name="source"/>, with its own properties from now on.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        color = source.color;
        emission = source.emission;
        texture = source.texture;
        blend = source.blend;
        Name = source.Name;
    }

    /// <summary>A name for logs.</summary>
    public string Name { get; set; } = "Material";

    /// <summary>Counts changes, so renderers can cache what they derive from the material.</summary>
    public int Version { get; private set; }

    /// <summary>The shader; never null.</summary>
    public Shader Shader
    {
        get => shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            shader = value;
            Version++;
        }
    }

    /// <summary>The main colour ("_Color"); multiplies the texture.</summary>
    public Color Color
    {
        get => color;
        set
        {
            color = value;
            Version++;
        }
    }

    /// <summary>The light the surface gives off by itself ("_EmissionColor"); black for none.</summary>
    public Color Emission
    {
        get => emission;
        set
        {
            emission = value;
            Version++;
        }
    }

    /// <summary>The texture's name, or null for a plain colour.</summary>
    public string? TextureName
    {
        get => texture;
        set
        {
            texture = value;
            Version++;
        }
    }

    /// <summary>
    /// How the surface is combined with what is behind it. Alpha and additive surfaces are drawn after the opaque
    /// ones, far to near, without hiding what is behind them; the colour's alpha is their opacity.
    /// </summary>
    public BlendMode Blend
    {
        get => blend;
        set
        {
            blend = value;
            Version++;
        }
    }

    /// <summary>Whether the material's surfaces are drawn in the see-through pass (alpha or additive).</summary>
    public bool IsTransparent => blend != BlendMode.Opaque;

    /// <summary>Whether the material has a colour property of that name.</summary>
    [SuppressMessage("Performance", "CA1822", Justification = "A query on the material held, like the rest of its property API.")]
    public bool HasProperty(string name) => name is ColorProperty or EmissionProperty;

    /// <summary>Sets a colour property by name ("_Color" or "_EmissionColor").</summary>
    /// <exception cref="ArgumentException">The material has no property of that name.</exception>
    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case ColorProperty:
                Color = value;
                break;
            case EmissionProperty:
                Emission = value;
                break;
            default:
                throw new ArgumentException($"material '{Name}' has no colour property '{name}'; use \"{ColorProperty}\" or \"{EmissionProperty}\"", nameof(name));
        }
    }

    /// <summary>Reads a colour property by name.</summary>
    /// <exception cref="ArgumentException">The material has no property of that name.</exception>
    public Color GetColor(string name) => name switch
    {
        ColorProperty => color,
        EmissionProperty => emission,
        _ => throw new ArgumentException($"material '{Name}' has no colour property '{name}'; use \"{ColorProperty}\" or \"{EmissionProperty}\"", nameof(name)),
    };

    /// <inheritdoc/>
    public override string ToString() => Name;
}
