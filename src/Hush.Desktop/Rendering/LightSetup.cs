using System.Numerics;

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
