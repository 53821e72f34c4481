namespace Hush.Engine.Audio.Synthesis;

/// <summary>Second-order filter (RBJ cookbook), transposed direct form II.</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    /// <summary>Low-pass at <paramref name="frequency"/> Hz with resonance <paramref name="q"/>.</summary>
    public static Biquad LowPass(float frequency, float q, int sampleRate)
    {
        var f = default(Biquad);
        f.SetLowPass(frequency, q, sampleRate);
        return f;
    }

    /// <summary>High-pass at <paramref name="frequency"/> Hz with resonance <paramref name="q"/>.</summary>
    public static Biquad HighPass(float frequency, float q, int sampleRate)
    {
        var f = default(Biquad);
        f.SetHighPass(frequency, q, sampleRate);
        return f;
    }

    /// <summary>Band-pass with 0 dB gain at the centre.</summary>
    public static Biquad BandPass(float frequency, float q, int sampleRate)
    {
        var f = default(Biquad);
        f.SetBandPass(frequency, q, sampleRate);
        return f;
    }

    /// <summary>Peaking equaliser: <paramref name="gainDb"/> of boost or cut around <paramref name="frequency"/> Hz.</summary>
    public static Biquad Peaking(float frequency, float q, float gainDb, int sampleRate)
    {
        Prepare(frequency, q, sampleRate, out double cos, out double alpha);
        double a = Math.Pow(10, gainDb / 40);
        var f = default(Biquad);
        f.Set(1 + (alpha * a), -2 * cos, 1 - (alpha * a), 1 + (alpha / a), -2 * cos, 1 - (alpha / a));
        return f;
    }

    // Coefficients may be changed while running (swept filters) without resetting the state.
    /// <summary>Turns the filter into a low-pass, keeping its state.</summary>
    public void SetLowPass(float frequency, float q, int sampleRate)
    {
        Prepare(frequency, q, sampleRate, out double cos, out double alpha);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Turns the filter into a high-pass, keeping its state.</summary>
    public void SetHighPass(float frequency, float q, int sampleRate)
    {
        Prepare(frequency, q, sampleRate, out double cos, out double alpha);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Turns the filter into a band-pass, keeping its state.</summary>
    public void SetBandPass(float frequency, float q, int sampleRate)
    {
        Prepare(frequency, q, sampleRate, out double cos, out double alpha);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Filters one sample.</summary>
    public float Process(float x)
    {
        float y = (_b0 * x) + _z1;
        _z1 = (_b1 * x) - (_a1 * y) + _z2;
        _z2 = (_b2 * x) - (_a2 * y);
        return y;
    }

    /// <summary>Filters a buffer in place.</summary>
    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = Process(buffer[i]);
        }
    }

    private static void Prepare(float frequency, float q, int sampleRate, out double cos, out double alpha)
    {
        // Keep the centre safely below Nyquist so swept filters stay stable.
        double f = Math.Clamp(frequency, 10.0, sampleRate * 0.45);
        double w = 2 * Math.PI * f / sampleRate;
        cos = Math.Cos(w);
        alpha = Math.Sin(w) / (2 * q);
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = (float)(b0 / a0);
        _b1 = (float)(b1 / a0);
        _b2 = (float)(b2 / a0);
        _a1 = (float)(a1 / a0);
        _a2 = (float)(a2 / a0);
    }
}
