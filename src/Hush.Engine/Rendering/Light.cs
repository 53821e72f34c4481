using Hush.Engine.Core;

namespace Hush.Engine.Rendering;

/// <summary>The shapes of light a <see cref="Light"/> gives.</summary>
public enum LightKind
{
    /// <summary>Shines in every direction from the object's position.</summary>
    Point,

    /// <summary>A cone along the object's forward direction, such as the player's torch.</summary>
    Spot,
}

/// <summary>A light on its object: a point light or a spot light, with colour, intensity and range.</summary>
/// <remarks>The desktop renderer lights each frame with the brightest spot light near the main camera and the point lights that most reach the view.</remarks>
public sealed class Light : Component
{
    [LevelField] private LightKind kind = LightKind.Point;
    [LevelField] private Color color = Color.White;
    [LevelField] private float intensity = 1f;
    [LevelField] private float range = 10f;
    [LevelField] private float spotAngle = 40f;
    private RenderingSystem? system;

    /// <summary>Point or spot.</summary>
    public LightKind Kind
    {
        get => kind;
        set => kind = value;
    }

    /// <summary>The light's colour.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Brightness, 0 or more; 1 is an ordinary lamp.</summary>
    public float Intensity
    {
        get => MathF.Max(intensity, 0f);
        set => intensity = MathF.Max(value, 0f);
    }

    /// <summary>Distance at which the light has faded to nothing.</summary>
    public float Range
    {
        get => MathF.Max(range, 0f);
        set => range = MathF.Max(value, 0f);
    }

    /// <summary>A spot light's full cone angle in degrees, 1 to 179.</summary>
    public float SpotAngle
    {
        get => Math.Clamp(spotAngle, 1f, 179f);
        set => spotAngle = Math.Clamp(value, 1f, 179f);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        system = RenderingSystem.Of(Scene);
        system.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => system?.Remove(this);
}
