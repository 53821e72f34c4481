using System.Numerics;
using Hush.Engine.Rendering;

namespace Hush.Desktop.Rendering;

/// <summary>A point light as the renderer sees it, in engine coordinates.</summary>
internal struct PointLightInfo
{
    public Vector3 Position;
    public Vector3 Color;
    public float Intensity;
    public float Range;
}

/// <summary>The lights of one frame: ambient, the torch and the few point lights that reach the view.</summary>
/// <remarks>Reused every frame; choosing lights fills fixed arrays and allocates nothing.</remarks>
internal sealed class LightSetup
{
    public Vector3 Ambient = new(0.007f, 0.007f, 0.01f);

    public bool TorchOn;
    public Vector3 TorchPosition;
    public Vector3 TorchDirection = Vector3.UnitZ;
    public Vector3 TorchUp = Vector3.UnitY;
    public Vector3 TorchColor = new(1f, 0.9f, 0.75f);
    public float TorchIntensity = 8f;
    public float TorchRange = 18f;
    public float TorchInnerAngle = 9f;
    public float TorchOuterAngle = 21f;

    /// <summary>Whether the torch's shadow map was drawn this frame, and how world space maps into it.</summary>
    public bool ShadowOn;
    public Matrix4x4 ShadowMatrix;

    public Vector3 FogColor = new(0.0025f, 0.0028f, 0.004f);
    public float FogDensity = 0.1f;

    public readonly PointLightInfo[] Points = new PointLightInfo[ShaderSources.MaxPointLights];
    public int PointCount;

    private readonly float[] scores = new float[ShaderSources.MaxPointLights];

    /// <summary>Cosine of the half angle of the torch's faint spill, the widest it lights.</summary>
    public float TorchSpillCos => MathF.Cos(MathF.Min(TorchOuterAngle * 1.8f, 80f) * MathF.PI / 180f);

    /// <summary>
    /// The eight corners of the square pyramid round the torch's axis with half angle
    /// <paramref name="halfAngleDegrees"/>, cut at <paramref name="near"/> and <paramref name="far"/> along the axis
    /// (near ones first); it holds the cone of that angle out to <paramref name="far"/>. Up is the world's, as for the map.
    /// </summary>
    public void TorchCorners(float halfAngleDegrees, float near, float far, Span<Vector3> corners)
    {
        var forward = Vector3.Normalize(TorchDirection);
        var up = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.98f ? TorchUp : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var trueUp = Vector3.Cross(forward, right);
        float spread = MathF.Tan(Math.Clamp(halfAngleDegrees, 0f, 89f) * MathF.PI / 180f);
        for (int i = 0; i < 8; i++)
        {
            float depth = i < 4 ? near : far;
            float across = (i & 1) == 0 ? -spread : spread;
            float along = (i & 2) == 0 ? -spread : spread;
            corners[i] = TorchPosition + depth * (forward + across * right + along * trueUp);
        }
    }

    /// <summary>
    /// The chosen point lights whose range reaches into <paramref name="box"/>, one bit each (bit i for
    /// <see cref="Points"/>[i]); the others add nothing to its pixels.
    /// </summary>
    public int PointsReaching(in Aabb box)
    {
        int mask = 0;
        for (int i = 0; i < PointCount; i++)
        {
            ref readonly var p = ref Points[i];
            if (Vector3.DistanceSquared(Vector3.Clamp(p.Position, box.Min, box.Max), p.Position) < p.Range * p.Range)
                mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>
    /// Whether the torch's light (its spill cone out to its range) may reach into <paramref name="box"/>: tested
    /// with the box's bounding sphere, so a false answer is certain and a true one may light nothing.
    /// </summary>
    public bool TorchReaches(in Aabb box)
    {
        if (!TorchOn)
            return false;
        var center = box.Center;
        float radius = box.Extents.Length();
        var toCenter = center - TorchPosition;
        float distance2 = toCenter.LengthSquared();
        float reach = TorchRange + radius;
        if (distance2 > reach * reach)
            return false;
        if (distance2 <= radius * radius)
            return true;
        // Distance from the centre to the cone's surface: d·sin(angle off the axis − half angle).
        float cos = TorchSpillCos;
        float sin = MathF.Sqrt(MathF.Max(1f - cos * cos, 0f));
        float along = Vector3.Dot(toCenter, Vector3.Normalize(TorchDirection));
        float across = MathF.Sqrt(MathF.Max(distance2 - along * along, 0f));
        return across * cos - along * sin <= radius;
    }

    /// <summary>Keeps the point lights that most light the area around <paramref name="viewPosition"/>.</summary>
    public void ChoosePointLights(ReadOnlySpan<PointLightInfo> candidates, Vector3 viewPosition)
    {
        PointCount = 0;
        foreach (ref readonly var light in candidates)
        {
            if (light.Intensity <= 0 || light.Range <= 0)
                continue;
            float distance = Vector3.Distance(light.Position, viewPosition);
            // Beyond its range plus a room's depth a light cannot touch anything nearby that matters.
            if (distance > light.Range + 10f)
                continue;
            float score = light.Intensity * light.Range / (1f + distance * distance);
            Insert(light, score);
        }
    }

    private void Insert(in PointLightInfo light, float score)
    {
        int slot = PointCount;
        if (slot == Points.Length)
        {
            if (score <= scores[slot - 1])
                return;
            slot--;
        }
        else
        {
            PointCount++;
        }
        while (slot > 0 && scores[slot - 1] < score)
        {
            Points[slot] = Points[slot - 1];
            scores[slot] = scores[slot - 1];
            slot--;
        }
        Points[slot] = light;
        scores[slot] = score;
    }
}
