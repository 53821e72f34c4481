namespace Hush.Engine.Audio.Synthesis;

/// <summary>
/// Stick-slip friction, the physics of a creak: the surfaces stick, tension builds, they slip with a small
/// impulse, and the slip rate heard as pitch wanders with the pressure. The impulses ring the body's resonances.
/// </summary>
public static class Friction
{
    /// <param name="output">Buffer the creak is added into.</param>
    /// <param name="at">Start time in seconds.</param>
    /// <param name="duration">Length in seconds.</param>
    /// <param name="rateFrom">Slip rate (Hz) at the start.</param>
    /// <param name="rateTo">Slip rate (Hz) at the end.</param>
    /// <param name="wander">Relative slow wander of the rate (0.3 = ±30 %).</param>
    /// <param name="amplitude">Peak impulse size.</param>
    /// <param name="body">Resonances the impulses excite.</param>
    /// <param name="rng">Random source.</param>
    /// <param name="groan">How strongly the pressure surges (0 = steady).</param>
    public static void Creak(Span<float> output, float at, float duration, float rateFrom, float rateTo, float wander, float amplitude, ModalBody body, ref SynthRandom rng, float groan = 0.6f)
    {
        int start = Sfx.At(at);
        int length = Math.Min(Sfx.At(duration), output.Length - start);
        var drift = new SmoothNoise(ref rng, 5f);
        var pressure = new SmoothNoise(ref rng, 3.5f);
        float phase = 0f;
        var excitation = new float[output.Length - start];
        for (int i = 0; i < length; i++)
        {
            float u = (float)i / length;
            float rate = (rateFrom + ((rateTo - rateFrom) * Env.SmoothStep(u))) * (1f + (wander * drift.Next(ref rng, Sfx.Rate)));
            phase += rate / Sfx.Rate;
            if (phase < 1f)
            {
                continue;
            }

            phase -= 1f;
            float surge = Math.Max(0f, 1f - groan + (groan * (0.5f + (0.5f * pressure.Next(ref rng, Sfx.Rate)))));
            float edge = Env.Window(u, 0f, 1f, 0.12f);
            // Slips are irregular in size: that roughness is what makes it wood and not a buzzer.
            excitation[i] += amplitude * edge * surge * (0.55f + (0.45f * rng.NextFloat())) * (rng.NextFloat() < 0.5f ? 1f : -0.6f);
            phase += 0.04f * rng.NextSigned();
        }

        body.Render(excitation, output[start..]);
    }
}
