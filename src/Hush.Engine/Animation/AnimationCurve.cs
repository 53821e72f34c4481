namespace Hush.Engine.Animation;

/// <summary>How a curve moves from one key to the next.</summary>
public enum KeyInterpolation
{
    /// <summary>A straight line to the next key.</summary>
    Linear,
    /// <summary>A cubic through the neighbouring keys (flat at the ends), so motion eases in and out.</summary>
    Smooth,
    /// <summary>Holds the key's value until the next key (used for on/off flags).</summary>
    Step,
}

/// <summary>One key of a curve: a value at a time, and how the curve leaves it.</summary>
public readonly record struct CurveKey(float Time, float Value, KeyInterpolation Interpolation = KeyInterpolation.Linear);

/// <summary>
/// A float over time made of keys in increasing time order. Before the first key it holds the first value, after the
/// last key the last value. Evaluation does a binary search and allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    private readonly CurveKey[] _keys;
    private readonly float[] _tangents;

    /// <summary>Makes a curve from keys; they are sorted by time. At least one key is needed.</summary>
    public AnimationCurve(params CurveKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _keys = (CurveKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
        _tangents = new float[_keys.Length];
        ComputeTangents();
    }

    /// <summary>The keys in time order.</summary>
    public ReadOnlySpan<CurveKey> Keys => _keys;

    /// <summary>The time of the last key.</summary>
    public float EndTime => _keys[^1].Time;

    /// <summary>A two-key linear curve from <paramref name="from"/> at 0 to <paramref name="to"/> at <paramref name="duration"/>.</summary>
    public static AnimationCurve Linear(float duration, float from, float to) =>
        new(new CurveKey(0f, from), new CurveKey(duration, to));

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time || keys.Length == 1) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;

        // Largest i with keys[i].Time <= time.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[lo + 1];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float u = (time - a.Time) / span;
        switch (a.Interpolation)
        {
            case KeyInterpolation.Step:
                return a.Value;
            case KeyInterpolation.Smooth:
                {
                    // Cubic Hermite with tangents in value per second.
                    float u2 = u * u, u3 = u2 * u;
                    float h00 = 2f * u3 - 3f * u2 + 1f;
                    float h10 = u3 - 2f * u2 + u;
                    float h01 = -2f * u3 + 3f * u2;
                    float h11 = u3 - u2;
                    return h00 * a.Value + h10 * span * _tangents[lo] + h01 * b.Value + h11 * span * _tangents[lo + 1];
                }
            default:
                return a.Value + (b.Value - a.Value) * u;
        }
    }

    private void ComputeTangents()
    {
        // Catmull-Rom slopes inside, flat at both ends so a smooth clip starts and stops at rest.
        for (int i = 1; i < _keys.Length - 1; i++)
        {
            float dt = _keys[i + 1].Time - _keys[i - 1].Time;
            _tangents[i] = dt > 0f ? (_keys[i + 1].Value - _keys[i - 1].Value) / dt : 0f;
        }
    }
}
