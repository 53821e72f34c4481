using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Physics;

namespace Hush.Engine.Navigation;

/// <summary>
/// Gathers the scene's static level geometry from its physics colliders for the bake: every solid box and mesh
/// collider that no rigid body carries. The bake decides from clearance and step height what is walkable, so floors
/// and stairs become walkable and walls and furniture stand in the way.
/// </summary>
/// <remarks>
/// Left out: triggers, colliders under a rigid body (items, a door's panel), colliders of objects that carry a
/// <see cref="NavMeshSource"/> (the source describes them instead) or a <see cref="NavObstacle"/> or sit below one
/// (a door carves the mesh only while it is held shut), and the character capsules.
/// </remarks>
internal static class NavColliderGeometry
{
    public static void Collect(Scene scene, NavGeometry into)
    {
        var boxes = new List<BoxCollider>();
        scene.FindObjectsOfType(boxes);
        foreach (var box in boxes)
        {
            if (!Counts(box)) continue;
            into.Add(NavSceneBox.FromObject(box.Object, box.Center, box.Size, walkable: true));
        }

        var meshes = new List<MeshCollider>();
        scene.FindObjectsOfType(meshes);
        foreach (var mesh in meshes)
        {
            if (!Counts(mesh) || mesh.Vertices.Length == 0) continue;
            var world = new Vector3[mesh.Vertices.Length];
            var m = mesh.Object.LocalToWorld;
            for (int i = 0; i < world.Length; i++) world[i] = Vector3.Transform(mesh.Vertices[i], m);
            into.Add(new NavTriangleMesh(world, mesh.Indices.ToArray(), walkable: true));
        }
    }

    private static bool Counts(Collider collider)
    {
        if (!collider.IsActiveAndEnabled || collider.IsTrigger) return false;
        if (collider.Object.GetComponentInParent<Rigidbody>() is not null) return false;
        if (collider.Object.GetComponent<NavMeshSource>() is not null) return false;
        return collider.Object.GetComponentInParent<NavObstacle>() is null;
    }
}
