using System.Numerics;

namespace Hush.Engine.Rendering;

/// <summary>Generates the unit meshes of every <see cref="PrimitiveKind"/>; built once and shared.</summary>
internal static class PrimitiveMeshes
{
    private const int Segments = 24;
    private const int Rings = 16;

    private static readonly MeshData?[] Cache = new MeshData?[Enum.GetValues<PrimitiveKind>().Length];

    /// <summary>The shared mesh of <paramref name="kind"/>; callers must not change it.</summary>
    public static MeshData Get(PrimitiveKind kind)
    {
        int i = (int)kind;
        if ((uint)i >= Cache.Length)
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown primitive");
        return Cache[i] ??= Build(kind);
    }

    public static MeshData Build(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Box => Box(Vector3.One),
        PrimitiveKind.Sphere => Capsule(0.5f, 0f),
        PrimitiveKind.Capsule => Capsule(0.5f, 0.5f),
        PrimitiveKind.Cylinder => Cylinder(0.5f, 2f),
        PrimitiveKind.Plane => Plane(10f),
        PrimitiveKind.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown primitive"),
    };

    /// <summary>A box of <paramref name="size"/> centred on the origin, texture 0..1 on every face.</summary>
    public static MeshData Box(Vector3 size)
    {
        var b = new MeshBuilder();
        AddBox(b, Matrix4x4.CreateScale(size), Rgba32.White, Vector2.One, Vector3.Zero);
        return b.Build();
    }

    /// <summary>
    /// Adds the six faces of a unit box moved by <paramref name="transform"/>. Texture coordinates are the
    /// face's local coordinates times <paramref name="uvScale"/>, so a caller passing the box's size gets
    /// textures at the same density on every box; <paramref name="uvOffset"/> shifts them per axis.
    /// </summary>
    public static void AddBox(MeshBuilder b, in Matrix4x4 transform, Rgba32 color, Vector2 uvScale, Vector3 uvOffset, Vector3 sizeForUv = default)
    {
        var size = sizeForUv == default ? Vector3.One : sizeForUv;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int axis = 0; axis < 3; axis++)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                var n = Axis(axis) * side;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                // Walls read better with the texture upright: on side faces v runs along y.
                if (axis != 1)
                {
                    u = axis == 0 ? Vector3.UnitZ : Vector3.UnitX;
                    v = Vector3.UnitY;
                }
                var worldNormal = Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix));
                int first = b.VertexCount;
                for (int corner = 0; corner < 4; corner++)
                {
                    float cu = corner is 1 or 2 ? 0.5f : -0.5f;
                    float cv = corner >= 2 ? 0.5f : -0.5f;
                    var local = n * 0.5f + u * cu + v * cv;
                    var uv = new Vector2(
                        (cu + 0.5f) * Vector3.Dot(Abs(u), size) * uvScale.X + Vector3.Dot(Abs(u), uvOffset),
                        (0.5f - cv) * Vector3.Dot(Abs(v), size) * uvScale.Y + Vector3.Dot(Abs(v), uvOffset));
                    b.AddVertex(Vector3.Transform(local, transform), worldNormal, uv, color);
                }
                b.AddQuad(first, first + 1, first + 2, first + 3, worldNormal);
            }
        }
    }

    /// <summary>A capsule of <paramref name="radius"/> whose hemisphere centres sit at ±<paramref name="halfSegment"/>
    /// on y; a zero segment makes a sphere.</summary>
    public static MeshData Capsule(float radius, float halfSegment)
    {
        var b = new MeshBuilder();
        int rows = Rings + (halfSegment > 0 ? 1 : 0);
        for (int ring = 0; ring <= rows; ring++)
        {
            // The equator ring is emitted twice for a capsule, once per hemisphere.
            int r = halfSegment > 0 && ring > Rings / 2 ? ring - 1 : ring;
            float lat = MathF.PI * r / Rings - MathF.PI / 2f;
            float y = MathF.Sin(lat) * radius + (halfSegment > 0 ? (ring <= Rings / 2 ? -halfSegment : halfSegment) : 0f);
            float ringRadius = MathF.Cos(lat) * radius;
            for (int s = 0; s <= Segments; s++)
            {
                float lon = 2f * MathF.PI * s / Segments;
                var dir = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                var pos = new Vector3(MathF.Sin(lon) * ringRadius, y, MathF.Cos(lon) * ringRadius);
                b.AddVertex(pos, dir, new Vector2((float)s / Segments, 1f - (float)ring / rows), Rgba32.White);
            }
        }
        int stride = Segments + 1;
        for (int ring = 0; ring < rows; ring++)
        {
            for (int s = 0; s < Segments; s++)
            {
                int a = ring * stride + s;
                int c = a + stride;
                var outward = MidNormal(b, a, c + 1);
                if (ring > 0)
                    b.AddTriangle(a, a + 1, c + 1, outward);
                if (ring < rows - 1)
                    b.AddTriangle(a, c + 1, c, outward);
            }
        }
        return b.Build();
    }

    /// <summary>A capped cylinder of <paramref name="radius"/> and <paramref name="height"/> along y.</summary>
    public static MeshData Cylinder(float radius, float height)
    {
        var b = new MeshBuilder();
        float h = height / 2f;
        for (int s = 0; s <= Segments; s++)
        {
            float lon = 2f * MathF.PI * s / Segments;
            var n = new Vector3(MathF.Sin(lon), 0f, MathF.Cos(lon));
            b.AddVertex(n * radius - Vector3.UnitY * h, n, new Vector2((float)s / Segments, 1f), Rgba32.White);
            b.AddVertex(n * radius + Vector3.UnitY * h, n, new Vector2((float)s / Segments, 0f), Rgba32.White);
        }
        for (int s = 0; s < Segments; s++)
        {
            int a = s * 2;
            var outward = MidNormal(b, a, a + 3);
            b.AddQuad(a, a + 2, a + 3, a + 1, outward);
        }
        for (int cap = -1; cap <= 1; cap += 2)
        {
            var n = Vector3.UnitY * cap;
            int center = b.AddVertex(n * h, n, new Vector2(0.5f, 0.5f), Rgba32.White);
            int first = b.VertexCount;
            for (int s = 0; s <= Segments; s++)
            {
                float lon = 2f * MathF.PI * s / Segments;
                var rim = new Vector3(MathF.Sin(lon), 0f, MathF.Cos(lon));
                b.AddVertex(rim * radius + n * h, n, new Vector2(0.5f + rim.X * 0.5f, 0.5f - rim.Z * 0.5f), Rgba32.White);
            }
            for (int s = 0; s < Segments; s++)
                b.AddTriangle(center, first + s, first + s + 1, n);
        }
        return b.Build();
    }

    /// <summary>A square of side <paramref name="size"/> in the x-z plane facing up.</summary>
    public static MeshData Plane(float size)
    {
        var b = new MeshBuilder();
        float h = size / 2f;
        int first = b.VertexCount;
        b.AddVertex(new Vector3(-h, 0, -h), Vector3.UnitY, new Vector2(0, 1), Rgba32.White);
        b.AddVertex(new Vector3(h, 0, -h), Vector3.UnitY, new Vector2(1, 1), Rgba32.White);
        b.AddVertex(new Vector3(h, 0, h), Vector3.UnitY, new Vector2(1, 0), Rgba32.White);
        b.AddVertex(new Vector3(-h, 0, h), Vector3.UnitY, new Vector2(0, 0), Rgba32.White);
        b.AddQuad(first, first + 1, first + 2, first + 3, Vector3.UnitY);
        return b.Build();
    }

    /// <summary>A unit square in the x-y plane facing +z; texture v runs down, as on a wall.</summary>
    public static MeshData Quad()
    {
        var b = new MeshBuilder();
        var n = Vector3.UnitZ;
        int first = b.VertexCount;
        b.AddVertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1), Rgba32.White);
        b.AddVertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1), Rgba32.White);
        b.AddVertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0), Rgba32.White);
        b.AddVertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0), Rgba32.White);
        b.AddQuad(first, first + 1, first + 2, first + 3, n);
        return b.Build();
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    private static Vector3 MidNormal(MeshBuilder b, int a, int c) => b.NormalOf(a) + b.NormalOf(c);
}
