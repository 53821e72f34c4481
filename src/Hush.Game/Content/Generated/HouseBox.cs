using System.Numerics;
using Hush.Engine.Rendering;

namespace Hush.Game.Content.Generated;

/// <summary>What a box of the generated house is made of; the front end picks a texture and a glow for each.</summary>
public enum HouseSurface
{
    /// <summary>Papered wall faces.</summary>
    Wallpaper,

    /// <summary>Floors and stair treads.</summary>
    Floorboards,

    /// <summary>Ceilings.</summary>
    Plaster,

    /// <summary>Furniture, frames and skirting.</summary>
    Wood,

    /// <summary>Bedding and rugs.</summary>
    Fabric,

    /// <summary>Small painted or untextured things: books, handles, plates.</summary>
    Painted,

    /// <summary>A lit lamp shade, which glows.</summary>
    LampShade,

    /// <summary>A night window pane, which glows faintly.</summary>
    Window,
}

/// <summary>What a box of the generated house does to anyone moving through it.</summary>
public enum HouseBoxRole
{
    /// <summary>Ground to stand on: floors and stair treads.</summary>
    Ground,

    /// <summary>Blocks the way: walls, ceilings, furniture bodies.</summary>
    Solid,

    /// <summary>
    /// Dressing on or against something solid (books, frames, skirting, bedding, rugs): it is drawn and collides,
    /// but never changes where anyone can walk, so navigation leaves it out.
    /// </summary>
    Detail,
}

/// <summary>One box of the generated house.</summary>
/// <param name="Center">World position of the box's centre.</param>
/// <param name="Size">Full size along the box's own axes.</param>
/// <param name="Rotation">World rotation of the box.</param>
/// <param name="Surface">What the box is made of.</param>
/// <param name="Tint">Colour multiplied into the surface's look.</param>
/// <param name="Role">Whether it is ground, an obstacle or dressing.</param>
public readonly record struct HouseBox(Vector3 Center, Vector3 Size, Quaternion Rotation, HouseSurface Surface, Rgba32 Tint, HouseBoxRole Role);

/// <summary>A point light of the generated house: a lamp, or moonlight through a window.</summary>
/// <param name="Position">World position.</param>
/// <param name="Color">Linear colour, each channel 0 to 1.</param>
/// <param name="Intensity">Brightness multiplier.</param>
/// <param name="Range">Distance at which the light has faded out.</param>
public readonly record struct HouseLight(Vector3 Position, Vector3 Color, float Intensity, float Range);
