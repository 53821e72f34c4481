namespace Hush.Engine.Rendering;

/// <summary>How a surface is combined with what is already drawn behind it.</summary>
public enum BlendMode
{
    /// <summary>Covers what is behind it and hides it in the depth buffer.</summary>
    Opaque,

    /// <summary>Mixed by its alpha over what is behind it (decals, smoke, fades); drawn after opaque surfaces, far to near.</summary>
    Alpha,

    /// <summary>Its colour, times its alpha, added to what is behind it (muzzle flashes, tracers, sparks); drawn with the alpha surfaces.</summary>
    Additive,
}
