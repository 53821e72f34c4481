using Hush.Engine.Audio.Synthesis;

namespace Hush.Game.Content.Sounds;

internal static partial class SoundRecipes
{
    /// <summary>Loop length of the drone; every tone and modulation completes whole cycles in it.</summary>
    public const float DroneSeconds = 8f;

    // (cycles per loop, level): 440 cycles in 8 s = 55 Hz. Close pairs beat slowly; the tritone and minor second unsettle.
    private static readonly (int Cycles, float Level)[] DroneTones =
    [
        (220, 0.35f), (440, 0.5f), (443, 0.4f), (466, 0.2f), (622, 0.18f), (881, 0.15f), (7040, 0.02f), (7459, 0.015f),
    ];

    /// <summary>
    /// A low danger drone that loops seamlessly: the tones are exactly periodic in the loop and the rumbling noise
    /// bed is rendered past the end and cross-faded back into the start.
    /// </summary>
    public static float[] DangerDrone(ref SynthRandom rng)
    {
        int n = Sfx.At(DroneSeconds);
        int overlap = Sfx.At(1f);
        var output = new float[n];

        // Phases from integer arithmetic: (cycles · i mod n) / n repeats exactly every n samples. Each sample
        // depends on its index alone, so the tones are rendered in parallel slices (the drone is the longest sound).
        const int slice = 16384;
        Parallel.For(0, (n + slice - 1) / slice, part =>
        {
            int end = Math.Min(n, (part + 1) * slice);
            for (int i = part * slice; i < end; i++)
            {
                output[i] = DroneTone(i, n);
            }
        });

        var bed = new float[n + overlap];
        var rumble = Biquad.LowPass(250f, 0.9f, Sfx.Rate);
        var wind = Biquad.BandPass(700f, 4f, Sfx.Rate);
        for (int i = 0; i < bed.Length; i++)
        {
            float lfo = MathF.Sin(2 * MathF.PI * i / n);
            if ((i & 63) == 0)
            {
                rumble.SetLowPass(300f + (120f * lfo), 0.9f, Sfx.Rate);
                wind.SetBandPass(700f + (250f * MathF.Sin(2 * MathF.PI * 3 * i / n)), 4f, Sfx.Rate);
            }

            float white = rng.NextSigned();
            bed[i] = (0.9f * rumble.Process(white) * (0.7f + (0.3f * lfo))) + (0.12f * wind.Process(white) * (0.5f - (0.5f * lfo)));
        }

        // Equal-power cross-fade (the two ends are uncorrelated noise): the sample after the last is bed[n], as played.
        for (int i = 0; i < n; i++)
        {
            float noise = bed[i];
            if (i < overlap)
            {
                float x = (float)i / overlap * MathF.PI * 0.5f;
                noise = (bed[i] * MathF.Sin(x)) + (bed[n + i] * MathF.Cos(x));
            }

            output[i] += noise;
        }

        Mastering.RemoveMean(output);
        Mastering.Normalize(output, 0.7f);
        return output;
    }

    private static float DroneTone(int i, int n)
    {
        float slow = MathF.Sin(2 * MathF.PI * i / n);
        float faster = MathF.Sin(2 * MathF.PI * 2 * i / n);
        float sum = 0f;
        for (int k = 0; k < DroneTones.Length; k++)
        {
            (int cycles, float level) = DroneTones[k];
            float phase = (float)((long)cycles * i % n) / n;
            float swell = k >= 6 ? 0.5f + (0.5f * faster) : 1f; // the high whine comes and goes
            sum += level * swell * MathF.Sin(2 * MathF.PI * phase);
        }

        return MathF.Tanh(1.3f * sum) * (0.8f + (0.2f * slow));
    }
}
