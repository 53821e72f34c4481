namespace Hush.Engine.Audio.Synthesis;

/// <summary>
/// Karplus-Strong delay-line string: a plucked noise burst circulating through an averaging filter.
/// Driven through <see cref="Process"/> it also serves as a comb resonator for friction sounds.
/// </summary>
public sealed class KarplusStrong
{
    private readonly float[] _line;
    private readonly float _feedback;
    private readonly float _brightness;
    private int _index;
    private float _last;

    /// <param name="frequency">Pitch in Hz.</param>
    /// <param name="t60">Seconds to fall by 60 dB.</param>
    /// <param name="brightness">0 = classic two-point average (dull), 1 = no loss filter (bright).</param>
    /// <param name="sampleRate">Samples per second.</param>
    public KarplusStrong(float frequency, float t60, float brightness, int sampleRate)
    {
        int length = Math.Max(2, (int)MathF.Round(sampleRate / frequency));
        _line = new float[length];
        float loopsPerT60 = t60 * sampleRate / length;
        _feedback = MathF.Pow(0.001f, 1f / Math.Max(loopsPerT60, 1f));
        _brightness = Math.Clamp(brightness, 0f, 1f);
    }

    /// <summary>Fills the line with a noise burst, the classic pluck.</summary>
    public void Pluck(ref SynthRandom rng, float amplitude)
    {
        for (int i = 0; i < _line.Length; i++)
        {
            _line[i] += amplitude * rng.NextSigned();
        }
    }

    /// <summary>The next sample of the string, with <paramref name="input"/> added to its loop.</summary>
    public float Process(float input = 0f)
    {
        float current = _line[_index];
        // One-zero low-pass in the loop; brightness blends toward no filtering.
        float filtered = (_brightness * current) + ((1f - _brightness) * 0.5f * (current + _last));
        _last = current;
        _line[_index] = (filtered * _feedback) + input;
        _index = _index + 1 == _line.Length ? 0 : _index + 1;
        return current;
    }
}
