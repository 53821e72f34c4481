namespace Hush.Engine.Navigation;

/// <summary>The plain level geometry a navigation mesh is baked from.</summary>
public sealed class NavGeometry
{
    /// <summary>Solid boxes, walkable or not.</summary>
    public List<NavBox> Boxes { get; } = [];

    /// <summary>Static triangle meshes, walkable or not.</summary>
    public List<NavTriangleMesh> Meshes { get; } = [];

    /// <summary>Adds a box and returns this geometry, so that builders can chain calls.</summary>
    public NavGeometry Add(NavBox box)
    {
        Boxes.Add(box);
        return this;
    }

    /// <summary>Adds a triangle mesh and returns this geometry.</summary>
    public NavGeometry Add(NavTriangleMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Meshes.Add(mesh);
        return this;
    }
}
