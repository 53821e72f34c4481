namespace Hush.Engine.Audio.Synthesis;

/// <summary>One vibrating mode of a struck object: a two-pole resonator that rings with a set decay.</summary>
public struct Resonator
{
    private readonly float _b, _a1, _a2;
    private float _y1, _y2;

    /// <param name="frequency">Ring frequency in Hz.</param>
    /// <param name="t60">Seconds for the ring to fall by 60 dB.</param>
    /// <param name="gain">Amplitude of the ring after a unit impulse.</param>
    /// <param name="sampleRate">Samples per second.</param>
    public Resonator(float frequency, float t60, float gain, int sampleRate)
    {
        double w = 2 * Math.PI * Math.Min(frequency, sampleRate * 0.45) / sampleRate;
        double r = Math.Exp(-6.907755 / (Math.Max(t60, 1e-4) * sampleRate));
        _b = (float)(gain * Math.Sin(w)); // unit impulse → sine of amplitude `gain`
        _a1 = (float)(2 * r * Math.Cos(w));
        _a2 = (float)(-r * r);
    }

    /// <summary>Rings one sample on, with <paramref name="x"/> as the force.</summary>
    public float Process(float x)
    {
        float y = (_b * x) + (_a1 * _y1) + (_a2 * _y2);
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}

/// <summary>A frequency, decay and level of one mode.</summary>
public readonly record struct Mode(float Frequency, float T60, float Gain);

/// <summary>Modal synthesis: a struck body is a bank of resonators excited by the same force.</summary>
public sealed class ModalBody
{
    private readonly Resonator[] _modes;

    /// <summary>A body of <paramref name="modes"/>, tuned by <paramref name="frequencyScale"/> and damped by <paramref name="decayScale"/>.</summary>
    public ModalBody(ReadOnlySpan<Mode> modes, int sampleRate, float frequencyScale = 1f, float decayScale = 1f)
    {
        _modes = new Resonator[modes.Length];
        for (int i = 0; i < modes.Length; i++)
        {
            Mode m = modes[i];
            _modes[i] = new Resonator(m.Frequency * frequencyScale, m.T60 * decayScale, m.Gain, sampleRate);
        }
    }

    /// <summary>Every mode rung one sample on by the force <paramref name="x"/>, summed.</summary>
    public float Process(float x)
    {
        float sum = 0;
        for (int i = 0; i < _modes.Length; i++)
        {
            sum += _modes[i].Process(x);
        }

        return sum;
    }

    /// <summary>Runs an excitation buffer through the body, adding the ringing into <paramref name="output"/>.</summary>
    public void Render(ReadOnlySpan<float> excitation, Span<float> output, float gain = 1f)
    {
        for (int i = 0; i < output.Length; i++)
        {
            float x = i < excitation.Length ? excitation[i] : 0f;
            output[i] += gain * Process(x);
        }
    }
}
