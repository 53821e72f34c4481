namespace Hush.Engine.Audio.Synthesis;

/// <summary>Building blocks shared by the recipes: buffers, strikes, noise bursts and mixing.</summary>
public static class Sfx
{
    /// <summary>Samples per second of every buffer.</summary>
    public const int Rate = SoundBank.SampleRate;

    /// <summary>A silent buffer <paramref name="seconds"/> long.</summary>
    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>The sample index at <paramref name="seconds"/>.</summary>
    public static int At(float seconds) => (int)(seconds * Rate);

    /// <summary>The time in seconds of sample <paramref name="sample"/>.</summary>
    public static float Time(int sample) => (float)sample / Rate;

    /// <summary>
    /// Adds a contact force to an excitation buffer: a half-sine pulse of <paramref name="contact"/> seconds
    /// (short = hard and bright, long = soft and dull), roughened by a share of noise for scraping surfaces.
    /// The pulse carries the same momentum whatever its length, so a unit force rings a unit mode at low frequency.
    /// </summary>
    public static void Contact(Span<float> excitation, float at, float force, float contact, ref SynthRandom rng, float roughness = 0f)
    {
        int start = At(at);
        int length = Math.Max(1, At(contact));
        float scale = force * MathF.PI * 0.5f / length; // the half-sine sums to 2·length/π
        for (int i = 0; i < length && start + i < excitation.Length; i++)
        {
            float pulse = MathF.Sin(MathF.PI * (i + 0.5f) / length);
            excitation[start + i] += scale * pulse * (1f - roughness + (roughness * rng.NextSigned()));
        }
    }

    /// <summary>Strikes a modal body once; the body keeps ringing to the end of <paramref name="output"/>.</summary>
    public static void Strike(Span<float> output, float at, ModalBody body, float force, float contact, ref SynthRandom rng, float roughness = 0f)
    {
        var excitation = new float[output.Length];
        Contact(excitation, at, force, contact, ref rng, roughness);
        body.Render(excitation, output);
    }

    /// <summary>Adds filtered noise with an attack and exponential decay starting at <paramref name="at"/>.</summary>
    public static void NoiseBurst(Span<float> output, float at, float amplitude, float attack, float tau, Biquad filter, ref SynthRandom rng)
    {
        int start = At(at);
        int end = Math.Min(output.Length, start + At(attack + (tau * 7f)));
        for (int i = start; i < end; i++)
        {
            float t = Time(i - start);
            output[i] += amplitude * Env.AttackDecay(t, attack, tau) * filter.Process(rng.NextSigned());
        }
    }

    /// <summary>Adds a sine whose pitch glides exponentially, decaying: the body of thumps and booms.</summary>
    public static void Thump(Span<float> output, float at, float amplitude, float fromHz, float toHz, float glideTau, float attack, float tau)
    {
        int start = At(at);
        int end = Math.Min(output.Length, start + At(attack + (tau * 7f)));
        var osc = default(SineOscillator);
        for (int i = start; i < end; i++)
        {
            float t = Time(i - start);
            output[i] += amplitude * Env.AttackDecay(t, attack, tau) * osc.Next(Env.Glide(t, fromHz, toHz, glideTau), Rate);
        }
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="output"/> at a time offset.</summary>
    public static void Mix(Span<float> output, ReadOnlySpan<float> source, float at, float gain)
    {
        int start = At(at);
        int count = Math.Min(source.Length, output.Length - start);
        for (int i = 0; i < count; i++)
        {
            output[start + i] += gain * source[i];
        }
    }

    /// <summary>Gentle saturation: adds harmonics and tames peaks without hard clipping.</summary>
    public static void Saturate(Span<float> buffer, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
        }
    }

    /// <summary>A small room: four feedback combs in parallel into two all-passes (Schroeder), mixed in.</summary>
    public static void Room(Span<float> buffer, float mix, float t60, float damping)
    {
        ReadOnlySpan<float> combDelays = [0.0297f, 0.0371f, 0.0411f, 0.0437f];
        var wet = new float[buffer.Length];
        foreach (float delaySeconds in combDelays)
        {
            int delay = At(delaySeconds);
            float feedback = MathF.Pow(0.001f, delaySeconds / t60);
            var line = new float[delay];
            int index = 0;
            float low = 0f;
            for (int i = 0; i < buffer.Length; i++)
            {
                float y = line[index];
                low += (1f - damping) * (y - low); // absorbent walls: highs die first
                line[index] = buffer[i] + (low * feedback);
                index = index + 1 == delay ? 0 : index + 1;
                wet[i] += y * 0.25f;
            }
        }

        AllPass(wet, At(0.005f), 0.7f);
        AllPass(wet, At(0.0017f), 0.7f);
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] += mix * wet[i];
        }
    }

    private static void AllPass(Span<float> buffer, int delay, float gain)
    {
        var line = new float[delay];
        int index = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float delayed = line[index];
            float input = buffer[i];
            float output = delayed - (gain * input);
            line[index] = input + (gain * output);
            index = index + 1 == delay ? 0 : index + 1;
            buffer[i] = output;
        }
    }
}
