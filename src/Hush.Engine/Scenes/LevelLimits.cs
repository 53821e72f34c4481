namespace Hush.Engine.Scenes;

/// <summary>
/// The bounds level data must keep. Each is checked while a file is read, before anything costly (building,
/// physics, the navigation bake) sees a value, so bad or hostile data is refused quickly with a short message.
/// </summary>
public static class LevelLimits
{
    /// <summary>Largest level file (scene, template, clip file, build list), in characters.</summary>
    public const int MaxFileChars = 8 * 1024 * 1024;

    /// <summary>Deepest nesting of lists and objects in one file.</summary>
    public const int MaxDepth = 48;

    /// <summary>Longest text value or property name, in characters.</summary>
    public const int MaxStringChars = 4096;

    /// <summary>Largest magnitude of any number in level data (a layer mask of 32 bits still fits).</summary>
    public const double MaxNumber = 1e10;

    /// <summary>Positions lie within this distance of the origin on every axis, in world units.</summary>
    public const float WorldExtent = 10_000f;

    /// <summary>Largest scale of an object on any axis.</summary>
    public const float MaxScale = 10_000f;

    /// <summary>Most objects in one scene or template, children and template contents included.</summary>
    public const int MaxObjects = 50_000;

    /// <summary>Most components on one object.</summary>
    public const int MaxComponentsPerObject = 64;

    /// <summary>Most components in one scene or template.</summary>
    public const int MaxComponents = 200_000;

    /// <summary>How many characters of a bad value a message quotes.</summary>
    public const int QuoteChars = 80;
}
