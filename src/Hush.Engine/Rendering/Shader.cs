namespace Hush.Engine.Rendering;

/// <summary>
/// A way of shading surfaces, found by name. The renderer knows "Standard" (lit by the scene's lights),
/// "Unlit" (its colour and texture only), "Emissive" (glows with its colour, barely touched by lights) and "Window"
/// (a pane onto the night outside, with the lights glinting on the glass and its colour as grime).
/// </summary>
public sealed class Shader
{
    private static readonly Shader[] Known = [new("Standard"), new("Unlit"), new("Emissive"), new("Window")];

    private Shader(string name) => Name = name;

    /// <summary>The shader's name.</summary>
    public string Name { get; }

    /// <summary>The lit shader every material starts with.</summary>
    public static Shader Standard => Known[0];

    /// <summary>The shader called <paramref name="name"/>, or null when there is none (the caller decides what to do).</summary>
    public static Shader? Find(string name)
    {
        foreach (var shader in Known)
        {
            if (shader.Name == name)
                return shader;
        }
        return null;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
