using Hush.Engine.Audio.Synthesis;

namespace Hush.Game.Content.Sounds;

internal static partial class SoundRecipes
{
    // A floor taking a whole body: lower and longer than a step.
    private static readonly Mode[] HeavyFloor =
    [
        new(68, 0.2f, 1.0f), new(121, 0.16f, 0.8f), new(197, 0.12f, 0.6f), new(318, 0.08f, 0.45f), new(530, 0.05f, 0.3f), new(880, 0.03f, 0.15f),
    ];

    private static readonly Mode[] Chest =
    [
        new(85, 0.14f, 1f), new(142, 0.1f, 0.7f), new(231, 0.07f, 0.45f), new(390, 0.04f, 0.25f),
    ];

    /// <summary>Pushing off a wooden floor: a scuff and a board thump, the clothes swishing and a short breath out.</summary>
    public static float[] Jump(ref SynthRandom rng)
    {
        var output = Sfx.Buffer(0.55f);
        Sfx.NoiseBurst(output, 0f, 0.22f, 0.003f, 0.02f, Biquad.BandPass(2200f, 0.9f, Sfx.Rate), ref rng);
        Sfx.Strike(output, 0.005f, new ModalBody(FloorBoard, Sfx.Rate, 0.95f), 0.6f, 0.004f, ref rng, 0.3f);
        Sfx.Thump(output, 0.005f, 0.4f, 100f, 60f, 0.02f, 0.002f, 0.04f);

        // Cloth: noise through a band that sweeps up with the body's rise and back down.
        var sweep = Biquad.BandPass(500f, 1.2f, Sfx.Rate);
        for (int i = Sfx.At(0.04f); i < Sfx.At(0.42f); i++)
        {
            float t = Sfx.Time(i);
            if ((i & 31) == 0)
            {
                sweep.SetBandPass(500f + (900f * MathF.Sin(MathF.PI * (t - 0.04f) / 0.38f)), 1.2f, Sfx.Rate);
            }

            output[i] += 0.3f * Env.Window(t, 0.04f, 0.42f, 0.12f) * sweep.Process(rng.NextSigned());
        }

        Breath(output, 0.03f, 0.16f, 0.35f, 135f, 0.12f, ref rng);
        return Mastering.Finish(output, 0.6f, fadeOut: 0.03f);
    }

    /// <summary>The fall: the landing, bone snapping in a quick run of fractures, then the body hitting the boards.</summary>
    public static float[] LegBreak(ref SynthRandom rng)
    {
        var output = Sfx.Buffer(1.15f);
        Sfx.Thump(output, 0f, 0.8f, 85f, 45f, 0.05f, 0.003f, 0.09f);
        Sfx.Strike(output, 0f, new ModalBody(HeavyFloor, Sfx.Rate), 0.9f, 0.008f, ref rng, 0.3f);
        Sfx.NoiseBurst(output, 0f, 0.3f, 0.002f, 0.04f, Biquad.LowPass(500f, 0.7f, Sfx.Rate), ref rng);

        // Crack: one sharp break followed by splintering micro-fractures, each a dry broadband tick.
        var crack = new float[output.Length];
        float t = 0.014f;
        for (int k = 0; k < 7; k++)
        {
            float size = k == 0 ? 1f : rng.Range(0.25f, 0.7f);
            Sfx.NoiseBurst(crack, t, size, 0.0001f, rng.Range(0.0015f, 0.004f), Biquad.BandPass(rng.Range(1800f, 4500f), 1.2f, Sfx.Rate), ref rng);
            Sfx.Contact(crack, t, size * 0.5f, 0.0002f, ref rng);
            t += rng.Range(0.003f, 0.008f);
        }

        Mode[] bone = [new(950, 0.03f, 1f), new(1630, 0.025f, 0.7f), new(2620, 0.02f, 0.5f)];
        var boneBody = new ModalBody(bone, Sfx.Rate);
        for (int i = 0; i < output.Length; i++)
        {
            output[i] += crack[i] + (0.5f * boneBody.Process(crack[i]));
        }

        float fall = rng.Range(0.28f, 0.34f);
        Sfx.Thump(output, fall, 0.7f, 70f, 40f, 0.05f, 0.006f, 0.12f);
        Sfx.Strike(output, fall, new ModalBody(HeavyFloor, Sfx.Rate, 0.9f), 0.8f, 0.012f, ref rng, 0.4f);
        Sfx.NoiseBurst(output, fall, 0.25f, 0.01f, 0.06f, Biquad.LowPass(1200f, 0.7f, Sfx.Rate), ref rng);

        Sfx.Room(output, 0.16f, 0.6f, 0.4f);
        return Mastering.Finish(output, 0.9f, fadeOut: 0.05f);
    }

    /// <summary>A heavy blow to the body: a deep punch, the smack of contact and a short crack.</summary>
    public static float[] Blow(ref SynthRandom rng)
    {
        var output = Sfx.Buffer(0.8f);
        Sfx.Thump(output, 0.001f, 1f, 140f, 45f, 0.03f, 0.001f, 0.09f);
        Sfx.NoiseBurst(output, 0.001f, 1.6f, 0.0003f, 0.015f, Biquad.BandPass(1100f, 0.8f, Sfx.Rate), ref rng);
        Sfx.NoiseBurst(output, 0.001f, 0.8f, 0.0001f, 0.003f, Biquad.HighPass(3500f, 0.7f, Sfx.Rate), ref rng);
        Sfx.NoiseBurst(output, 0.003f, 0.6f, 0.002f, 0.05f, Biquad.LowPass(350f, 0.9f, Sfx.Rate), ref rng);
        Sfx.Strike(output, 0.001f, new ModalBody(Chest, Sfx.Rate, rng.Range(0.9f, 1.1f)), 0.8f, 0.01f, ref rng, 0.3f);
        Sfx.Saturate(output, 2.5f);
        Sfx.Room(output, 0.15f, 0.5f, 0.4f);
        return Mastering.Finish(output, 0.95f, fadeOut: 0.04f);
    }

    /// <summary>A heartbeat: the low "lub" and the slightly higher, shorter "dub", muffled as heard from inside.</summary>
    public static float[] Heartbeat(ref SynthRandom rng)
    {
        var output = Sfx.Buffer(0.95f);
        Sfx.Thump(output, 0.04f, 1f, 78f, 42f, 0.03f, 0.006f, 0.055f);
        Sfx.NoiseBurst(output, 0.04f, 0.5f, 0.005f, 0.04f, Biquad.LowPass(160f, 0.7f, Sfx.Rate), ref rng);
        float dub = 0.04f + rng.Range(0.27f, 0.3f);
        Sfx.Thump(output, dub, 0.75f, 98f, 55f, 0.02f, 0.004f, 0.04f);
        Sfx.NoiseBurst(output, dub, 0.4f, 0.004f, 0.03f, Biquad.LowPass(200f, 0.7f, Sfx.Rate), ref rng);
        Biquad.LowPass(260f, 0.7f, Sfx.Rate).Process(output);
        return Mastering.Finish(output, 0.85f, fadeOut: 0.05f);
    }

    /// <summary>Breath through a voice's formants: mostly noise, with a touch of voicing for a grunt.</summary>
    private static void Breath(Span<float> output, float at, float duration, float amplitude, float pitch, float voicing, ref SynthRandom rng)
    {
        var f1 = Biquad.BandPass(700f, 5f, Sfx.Rate);
        var f2 = Biquad.BandPass(1220f, 6f, Sfx.Rate);
        var f3 = Biquad.BandPass(2600f, 7f, Sfx.Rate);
        var glottis = default(SawOscillator);
        int start = Sfx.At(at);
        int end = Math.Min(output.Length, start + Sfx.At(duration));
        for (int i = start; i < end; i++)
        {
            float t = Sfx.Time(i - start);
            float env = Env.AttackDecay(t, 0.025f, duration * 0.35f);
            float source = (0.8f * rng.NextSigned()) + (voicing * glottis.Next(pitch * (1f - (0.4f * t / duration)), Sfx.Rate) * Env.Decay(t, 0.05f));
            output[i] += amplitude * env * ((1.2f * f1.Process(source)) + (0.8f * f2.Process(source)) + (0.5f * f3.Process(source)));
        }
    }
}
