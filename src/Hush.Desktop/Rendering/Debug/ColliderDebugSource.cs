using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Physics;
using Hush.Engine.Rendering;

namespace Hush.Desktop.Rendering.Debug;

/// <summary>
/// The debug overlay's colliders and trigger volumes near <see cref="Center"/> (the viewer), read from the scene's
/// collider components: solid colliders green, triggers yellow, mesh colliders as their triangles' edges. The whole
/// house drawn through its walls would hide what is close and cost a great many lines.
/// </summary>
internal sealed class ColliderDebugSource(Scene scene) : IDebugDrawSource
{
    /// <summary>How far from <see cref="Center"/> a collider may reach and still be drawn.</summary>
    public const float Radius = 6f;

    /// <summary>Where the viewer stands; set before each collection.</summary>
    public Vector3 Center { get; set; }

    private static readonly Color Solid = new(0.35f, 0.95f, 0.45f);
    private static readonly Color Trigger = new(1f, 0.85f, 0.2f);
    private readonly List<Collider> colliders = [];

    public void DrawDebug(DebugDraw draw)
    {
        colliders.Clear();
        scene.FindObjectsOfType(colliders);
        foreach (var collider in colliders)
        {
            var obj = collider.Object;
            var color = collider.IsTrigger ? Trigger : Solid;
            var rotation = obj.Rotation;
            var center = Vector3.Transform(collider.Center, obj.LocalToWorld);
            if (collider is MeshCollider mesh)
            {
                DrawMesh(draw, mesh, obj.LocalToWorld, color);
                continue;
            }
            var shape = collider.GetGeometry(obj.LossyScale);
            if (!Near(center, Reach(shape)))
                continue;
            switch (shape.Kind)
            {
                case ColliderKind.Box:
                    draw.WireBox(center, shape.Size, rotation, color);
                    break;
                case ColliderKind.Sphere:
                    draw.WireSphere(center, shape.Radius, color);
                    break;
                case ColliderKind.Capsule:
                    DrawCapsule(draw, center, rotation, shape.Radius, shape.CapsuleHalfLength, color);
                    break;
            }
        }
        colliders.Clear();
    }

    private bool Near(Vector3 point, float reach) => Vector3.Distance(point, Center) <= Radius + reach;

    // The distance from a shape's centre to its farthest point.
    private static float Reach(in ColliderGeometry shape) => shape.Kind switch
    {
        ColliderKind.Box => shape.Size.Length() / 2f,
        ColliderKind.Sphere => shape.Radius,
        ColliderKind.Capsule => shape.Radius + shape.CapsuleHalfLength,
        _ => 0f,
    };

    private static void DrawCapsule(DebugDraw draw, Vector3 center, Quaternion rotation, float radius, float halfLength, Color color)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation) * radius;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation) * radius;
        var top = center + up * halfLength;
        var bottom = center - up * halfLength;
        draw.WireSphere(top, radius, color);
        draw.WireSphere(bottom, radius, color);
        draw.Line(top + right, bottom + right, color);
        draw.Line(top - right, bottom - right, color);
        draw.Line(top + forward, bottom + forward, color);
        draw.Line(top - forward, bottom - forward, color);
    }

    private void DrawMesh(DebugDraw draw, MeshCollider mesh, in Matrix4x4 world, Color color)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = Vector3.Transform(vertices[indices[i]], world);
            var b = Vector3.Transform(vertices[indices[i + 1]], world);
            var c = Vector3.Transform(vertices[indices[i + 2]], world);
            if (!Near(a, 0f) && !Near(b, 0f) && !Near(c, 0f))
                continue;
            draw.Line(a, b, color);
            draw.Line(b, c, color);
            draw.Line(c, a, color);
        }
    }
}
