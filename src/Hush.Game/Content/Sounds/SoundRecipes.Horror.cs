/*
 * Synthesises two one-shot horror sounds as sample buffers. Each method fills its buffer one
 * sample at a time, then reshapes it in place with saturation and room before the finishing pass
 * returns it. Oscillators, smooth noise and filters carry state from sample to sample, so each
 * must advance once per sample, in order. The caller's generator is passed by reference and is
 * drawn from during set-up and in the loops, so adding or reordering a draw changes what every
 * later draw yields.
 */
using Hush.Engine.Audio.Synthesis;

namespace Hush.Game.Content.Sounds;

internal static partial class SoundRecipes
{
    /// <summary>
    /// The hunter's cry on catching the player: a rough, roaring scream. Three buzzing glottal sources
    /// (one an octave down for size) with jitter and growl, shaped by an "aah" that darkens to "oh".
    /// </summary>
    public static float[] HunterCatch(ref SynthRandom rng)
    {
        const float duration = 1.8f;
        var output = Sfx.Buffer(duration);
        var main = new SawOscillator(0f);
        var detuned = new SawOscillator(0.3f);
        var sub = new SawOscillator(0.6f);
        var vibrato = default(SineOscillator);
        var jitter = new SmoothNoise(ref rng, 22f);
        var growl = new SmoothNoise(ref rng, 70f);
        var f1 = Biquad.BandPass(750f, 5f, Sfx.Rate);
        var f2 = Biquad.BandPass(1150f, 6f, Sfx.Rate);
        var f3 = Biquad.BandPass(2500f, 8f, Sfx.Rate);
        var f4 = Biquad.BandPass(3500f, 8f, Sfx.Rate);
        float peakPitch = rng.Range(185f, 215f);
        for (int i = 0; i < output.Length; i++)
        {
            float t = Sfx.Time(i);
            // Both ramps rely on SmoothStep holding 0 before and 1 after its span: rise completes
            // at 0.22 s, fall runs from 0.8 s to 1.75 s.
            float rise = Env.SmoothStep(t / 0.22f);
            float fall = Env.SmoothStep((t - 0.8f) / 0.95f);
            // Climbs from 120 Hz to the peak, then sinks to 85 Hz whatever peak was drawn: with
            // 200, 120 + 80 - 115 = 85.
            float pitch = (120f + ((peakPitch - 120f) * rise)) - ((peakPitch - 85f) * fall);
            pitch *= 1f + (0.025f * vibrato.Next(5.5f, Sfx.Rate)) + (0.03f * jitter.Next(ref rng, Sfx.Rate));

            // Retuning every 64th sample, the first included, spares recomputing coefficients each
            // time; the steps stay small because fall moves slowly. The lower formants end at 530
            // and 820 Hz.
            if ((i & 63) == 0)
            {
                // The mouth closes as the breath runs out: "aah" toward "oh".
                f1.SetBandPass(750f - (220f * fall), 5f, Sfx.Rate);
                f2.SetBandPass(1150f - (330f * fall), 6f, Sfx.Rate);
            }

            float roughness = 1f + (0.5f * growl.Next(ref rng, Sfx.Rate));
            float source = roughness * (main.Next(pitch, Sfx.Rate) + (0.7f * detuned.Next(pitch * 1.031f, Sfx.Rate)) + (0.6f * sub.Next(pitch * 0.5f, Sfx.Rate)));
            source += 0.35f * rng.NextSigned(); // breath
            float voice = (1.0f * f1.Process(source)) + (0.7f * f2.Process(source)) + (0.45f * f3.Process(source)) + (0.3f * f4.Process(source));
            // Full level lasts until 1.15 s; the decay then reaches about 0.03 at the buffer's
            // end, leaving little for the final fade to cut.
            float envelope = Env.SmoothStep(t / 0.06f) * (t < 1.15f ? 1f : MathF.Exp(-(t - 1.15f) / 0.18f));
            output[i] = voice * envelope;
        }

        // Levelling first gives the saturation the same input level whatever the random draws;
        // done afterwards, its distortion would vary between cries.
        Mastering.Normalize(output, 1f);
        Sfx.Saturate(output, 2.5f);
        Sfx.Room(output, 0.25f, 0.9f, 0.35f);
        return Mastering.Finish(output, 0.9f, 0.002f, 0.05f);
    }

    /// <summary>
    /// The jump-scare stinger: a sudden wall of shrieking, inharmonic FM voices bending upward, a rasping
    /// noise band and a low impact underneath.
    /// </summary>
    public static float[] JumpScare(ref SynthRandom rng)
    {
        const float duration = 1.6f;
        var output = Sfx.Buffer(duration);
        const int voices = 4;
        Span<SineOscillator> carriers = stackalloc SineOscillator[voices];
        Span<SineOscillator> modulators = stackalloc SineOscillator[voices];
        Span<SineOscillator> vibratos = stackalloc SineOscillator[voices];
        Span<float> pitches = stackalloc float[voices];
        for (int v = 0; v < voices; v++)
        {
            carriers[v] = new SineOscillator(rng.Range(0f, 6.28f));
            vibratos[v] = new SineOscillator(rng.Range(0f, 6.28f));
            // Before the 2 % scatter the voices sit near 1450, 1541, 1633 and 1724 Hz, too close
            // to form a chord.
            pitches[v] = 1450f * (1f + (0.063f * v)) * rng.Range(0.98f, 1.02f);
        }

        var rasp = Biquad.BandPass(3200f, 2.5f, Sfx.Rate);
        var flutter = default(SineOscillator);
        for (int i = 0; i < output.Length; i++)
        {
            float t = Sfx.Time(i);
            // Jumps from 0.85 to full pitch within 0.12 s, then creeps up to 1.08 at the end.
            float bend = (0.85f + (0.15f * Env.SmoothStep(t / 0.12f))) * (1f + (0.08f * t / duration));
            float index = (4f * MathF.Exp(-t / 0.5f)) + 1.5f;
            float shriek = 0f;
            for (int v = 0; v < voices; v++)
            {
                float carrier = pitches[v] * bend * (1f + (0.04f * vibratos[v].Next(9f + v, Sfx.Rate)));
                // The ratio of about the square root of two keeps the sidebands off the carrier's
                // harmonics, and the falling index (5.5 toward 1.5) thins them over time.
                float modulator = modulators[v].Next(carrier * 1.4142f, Sfx.Rate);
                shriek += carriers[v].Next(carrier, Sfx.Rate, index * modulator);
            }

            float noise = rasp.Process(rng.NextSigned()) * (1f + (0.8f * flutter.Next(27f, Sfx.Rate)));
            float envelope = Env.SmoothStep(t / 0.008f) * (t < 0.7f ? 1f : MathF.Exp(-(t - 0.7f) / 0.3f));
            output[i] = envelope * ((0.22f * shriek) + (1.2f * noise));
        }

        // The impact is added before saturation so that it is distorted together with the shriek
        // and shares its room.
        Sfx.Thump(output, 0f, 0.9f, 120f, 38f, 0.06f, 0.002f, 0.25f);
        Sfx.NoiseBurst(output, 0f, 0.6f, 0.001f, 0.08f, Biquad.LowPass(900f, 0.7f, Sfx.Rate), ref rng);
        Sfx.Saturate(output, 2.2f);
        Sfx.Room(output, 0.2f, 1.0f, 0.3f);
        return Mastering.Finish(output, 0.97f, 0.001f, 0.05f);
    }
}
