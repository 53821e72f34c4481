namespace Hush.Engine.Audio.Synthesis;

/// <summary>Envelope shapes as functions of time in seconds.</summary>
public static class Env
{
    /// <summary>Exponential decay with time constant <paramref name="tau"/>; 1 at t = 0, 0 before.</summary>
    public static float Decay(float t, float tau) => t < 0 ? 0f : MathF.Exp(-t / tau);

    /// <summary>Linear rise over <paramref name="attack"/> then exponential decay.</summary>
    public static float AttackDecay(float t, float attack, float tau)
    {
        if (t < 0)
        {
            return 0f;
        }

        return t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);
    }

    /// <summary>Smooth rise, hold and fall (raised-cosine edges) between <paramref name="start"/> and <paramref name="end"/>.</summary>
    public static float Window(float t, float start, float end, float edge)
    {
        if (t <= start || t >= end)
        {
            return 0f;
        }

        float rise = Math.Min(edge, (end - start) * 0.5f);
        if (t < start + rise)
        {
            return SmoothStep((t - start) / rise);
        }

        return t > end - rise ? SmoothStep((end - t) / rise) : 1f;
    }

    /// <summary>Raised-cosine 0 → 1 for x in 0..1.</summary>
    public static float SmoothStep(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return 0.5f - (0.5f * MathF.Cos(MathF.PI * x));
    }

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> with time constant <paramref name="tau"/>.</summary>
    public static float Glide(float t, float from, float to, float tau) => to + ((from - to) * MathF.Exp(-Math.Max(t, 0f) / tau));
}
