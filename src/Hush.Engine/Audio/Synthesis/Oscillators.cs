namespace Hush.Engine.Audio.Synthesis;

/// <summary>Band-limited sawtooth (PolyBLEP): a voice-like buzz without the aliasing of a naive ramp.</summary>
public struct SawOscillator
{
    private float _phase;

    /// <summary>Starts at <paramref name="phase"/> (0 to 1).</summary>
    public SawOscillator(float phase) => _phase = phase;

    /// <summary>Next sample at <paramref name="frequency"/> Hz.</summary>
    public float Next(float frequency, int sampleRate)
    {
        float dt = frequency / sampleRate;
        float value = (2f * _phase) - 1f - PolyBlep(_phase, dt);
        _phase += dt;
        if (_phase >= 1f)
        {
            _phase -= 1f;
        }

        return value;
    }

    private static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }
}

/// <summary>Sine oscillator with a running phase, so its frequency may glide.</summary>
public struct SineOscillator
{
    private double _phase;

    /// <summary>Starts at <paramref name="phase"/> radians.</summary>
    public SineOscillator(double phase) => _phase = phase;

    /// <summary>Next sample; <paramref name="phaseOffset"/> (radians) allows phase modulation (FM).</summary>
    public float Next(float frequency, int sampleRate, float phaseOffset = 0f)
    {
        float value = MathF.Sin((float)_phase + phaseOffset);
        _phase += 2 * Math.PI * frequency / sampleRate;
        if (_phase > 2 * Math.PI)
        {
            _phase -= 2 * Math.PI;
        }

        return value;
    }
}

/// <summary>Slowly wandering random value: linear interpolation between random points, for jitter and drift.</summary>
public struct SmoothNoise
{
    private readonly float _rate;
    private float _from, _to, _t;

    /// <summary>Wanders to a new random point <paramref name="rate"/> times per second.</summary>
    public SmoothNoise(ref SynthRandom rng, float rate)
    {
        _rate = rate;
        _from = rng.NextSigned();
        _to = rng.NextSigned();
        _t = 0;
    }

    /// <summary>Next value in -1..1.</summary>
    public float Next(ref SynthRandom rng, int sampleRate)
    {
        _t += _rate / sampleRate;
        if (_t >= 1f)
        {
            _t -= 1f;
            _from = _to;
            _to = rng.NextSigned();
        }

        return _from + ((_to - _from) * Env.SmoothStep(_t));
    }
}
