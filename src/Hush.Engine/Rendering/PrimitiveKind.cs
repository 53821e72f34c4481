namespace Hush.Engine.Rendering;

/// <summary>The built-in shapes a mesh renderer can draw.</summary>
public enum PrimitiveKind
{
    /// <summary>A cube of side 1 centred on the origin.</summary>
    Box,

    /// <summary>A sphere of diameter 1 centred on the origin.</summary>
    Sphere,

    /// <summary>A capsule of diameter 1 and height 2 along y, centred on the origin.</summary>
    Capsule,

    /// <summary>A cylinder of diameter 1 and height 2 along y, centred on the origin.</summary>
    Cylinder,

    /// <summary>A 10 by 10 square in the x-z plane facing up.</summary>
    Plane,

    /// <summary>
    /// A 1 by 1 square in the x-y plane centred on the origin, facing +z and drawn from both sides: decals (turned to
    /// the surface's normal), muzzle flashes and billboards.
    /// </summary>
    Quad,
}
