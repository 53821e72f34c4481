namespace Hush.Engine.Audio.Synthesis;

/// <summary>The last step of every one-shot recipe: no DC, no clicks at the edges, a set peak level.</summary>
public static class Mastering
{
    /// <summary>
    /// Removes DC (high-pass at 20 Hz, then the leftover mean), fades the edges with raised-cosine ramps
    /// and scales the peak to <paramref name="peak"/>.
    /// </summary>
    public static float[] Finish(float[] buffer, float peak, float fadeIn = 0.0005f, float fadeOut = 0.01f)
    {
        Biquad.HighPass(20f, 0.707f, Sfx.Rate).Process(buffer);
        RemoveMean(buffer);
        Fade(buffer, fadeIn, fadeOut);
        Normalize(buffer, peak);
        return buffer;
    }

    /// <summary>Removes any constant offset, so the sound starts and ends at rest.</summary>
    public static void RemoveMean(Span<float> buffer)
    {
        double sum = 0;
        foreach (float s in buffer)
        {
            sum += s;
        }

        float mean = (float)(sum / Math.Max(1, buffer.Length));
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] -= mean;
        }
    }

    /// <summary>Smooth fades of <paramref name="fadeIn"/> and <paramref name="fadeOut"/> seconds at the two ends.</summary>
    public static void Fade(Span<float> buffer, float fadeIn, float fadeOut)
    {
        int rampIn = Math.Min(buffer.Length / 2, Math.Max(1, Sfx.At(fadeIn)));
        int rampOut = Math.Min(buffer.Length / 2, Math.Max(1, Sfx.At(fadeOut)));
        for (int i = 0; i < rampIn; i++)
        {
            buffer[i] *= Env.SmoothStep((float)i / rampIn);
        }

        for (int i = 0; i < rampOut; i++)
        {
            buffer[buffer.Length - 1 - i] *= Env.SmoothStep((float)i / rampOut);
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(Span<float> buffer, float peak)
    {
        float max = 0f;
        foreach (float s in buffer)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max <= 0f)
        {
            return;
        }

        float gain = peak / max;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
        }
    }
}
