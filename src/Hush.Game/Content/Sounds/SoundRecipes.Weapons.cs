using Hush.Engine.Audio.Synthesis;

namespace Hush.Game.Content.Sounds;

internal static partial class SoundRecipes
{
    private static readonly Mode[] GunSteel =
    [
        new(1900, 0.06f, 0.8f), new(3100, 0.05f, 1.0f), new(4600, 0.04f, 0.7f), new(6600, 0.03f, 0.45f), new(9100, 0.02f, 0.25f),
    ];

    private static readonly Mode[] Magazine =
    [
        new(1150, 0.04f, 1.0f), new(2300, 0.035f, 0.7f), new(3700, 0.03f, 0.5f), new(5200, 0.02f, 0.3f),
    ];

    // A thin brass tube rings long and high.
    private static readonly Mode[] BrassCasing =
    [
        new(3900, 0.35f, 1.0f), new(6250, 0.3f, 0.7f), new(8900, 0.22f, 0.5f), new(10700, 0.18f, 0.35f), new(13600, 0.12f, 0.2f),
    ];

    private static readonly Mode[] Cardboard =
    [
        new(220, 0.05f, 1.0f), new(380, 0.04f, 0.7f), new(610, 0.03f, 0.45f), new(1050, 0.02f, 0.25f),
    ];

    /// <summary>A pistol fired indoors: the supersonic crack, the muzzle blast and boom, the slide cycling and the room answering.</summary>
    public static float[] PistolShot(ref SynthRandom rng)
    {
        var output = Sfx.Buffer(1.5f);
        Sfx.NoiseBurst(output, 0.001f, 1f, 0.00005f, 0.0012f, Biquad.HighPass(1500f, 0.7f, Sfx.Rate), ref rng);
        Sfx.NoiseBurst(output, 0.0015f, 0.9f, 0.0005f, 0.025f, Biquad.LowPass(4500f, 0.7f, Sfx.Rate), ref rng);
        Sfx.Thump(output, 0.001f, 0.9f, 160f, 50f, 0.015f, 0.0008f, 0.07f);
        Sfx.Strike(output, 0.035f, new ModalBody(GunSteel, Sfx.Rate, rng.Range(0.95f, 1.05f)), 0.3f, 0.0002f, ref rng);

        // Reverberant tail whose brightness dies faster than its level, as in a furnished room.
        var tone = default(Biquad);
        int start = Sfx.At(0.004f);
        for (int i = start; i < output.Length; i++)
        {
            float t = Sfx.Time(i - start);
            if ((i & 31) == 0)
            {
                tone.SetLowPass(400f + (3600f * MathF.Exp(-t / 0.3f)), 0.7f, Sfx.Rate);
            }

            output[i] += 0.35f * Env.AttackDecay(t, 0.01f, 0.22f) * tone.Process(rng.NextSigned());
        }

        Sfx.Saturate(output, 1.8f);
        Sfx.Room(output, 0.35f, 0.9f, 0.3f);
        return Mastering.Finish(output, 0.98f, 0.0001f, 0.08f);
    }

    /// <summary>Magazine out, a fresh one in, the slide racked back and released.</summary>
    public static float[] PistolReload(ref SynthRandom rng)
    {
        var output = Sfx.Buffer(1.4f);
        Sfx.Strike(output, 0.05f, new ModalBody(GunSteel, Sfx.Rate, 1.3f, 0.5f), 0.7f, 0.0002f, ref rng);
        Scrape(output, 0.08f, 0.28f, 0.6f, 2600f, 1.5f, ref rng);

        float insert = rng.Range(0.6f, 0.66f);
        Sfx.Strike(output, insert, new ModalBody(Magazine, Sfx.Rate, rng.Range(0.95f, 1.05f)), 1f, 0.0004f, ref rng);
        Sfx.Thump(output, insert, 0.4f, 300f, 200f, 0.01f, 0.0005f, 0.015f);
        Sfx.Strike(output, insert + 0.02f, new ModalBody(GunSteel, Sfx.Rate, 1.5f, 0.5f), 0.35f, 0.0002f, ref rng);

        float rack = insert + rng.Range(0.28f, 0.32f);
        Scrape(output, rack, rack + 0.1f, 0.7f, 3400f, 1.8f, ref rng);
        // The recoil spring twangs as it compresses: a plucked, bright delay-line string.
        var spring = new KarplusStrong(rng.Range(1050f, 1150f), 0.08f, 0.4f, Sfx.Rate);
        spring.Pluck(ref rng, 0.15f);
        for (int i = Sfx.At(rack); i < Math.Min(output.Length, Sfx.At(rack + 0.2f)); i++)
        {
            output[i] += spring.Process();
        }

        float release = rack + 0.12f;
        Sfx.Strike(output, release, new ModalBody(GunSteel, Sfx.Rate, rng.Range(0.97f, 1.03f)), 1f, 0.00015f, ref rng);
        Sfx.Thump(output, release, 0.35f, 220f, 140f, 0.01f, 0.0005f, 0.02f);
        Sfx.Room(output, 0.12f, 0.45f, 0.4f);
        return Mastering.Finish(output, 0.8f, fadeOut: 0.04f);
    }

    /// <summary>A spent brass casing hitting the boards and bouncing a few times, each bounce shorter and softer.</summary>
    public static float[] CasingClink(ref SynthRandom rng)
    {
        var output = Sfx.Buffer(0.9f);
        var brass = new float[output.Length];
        var floor = new float[output.Length];
        float t = 0.002f; // after the fade-in, which would swallow a first click at zero
        float gap = rng.Range(0.14f, 0.17f);
        float force = 1f;
        for (int bounce = 0; bounce < 6; bounce++)
        {
            Sfx.Contact(brass, t, force, rng.Range(0.0001f, 0.0002f), ref rng);
            Sfx.Contact(floor, t, force * 0.3f, 0.0004f, ref rng);
            t += gap;
            gap *= rng.Range(0.55f, 0.7f);
            force *= rng.Range(0.5f, 0.65f);
        }

        new ModalBody(BrassCasing, Sfx.Rate, rng.Range(0.95f, 1.05f)).Render(brass, output);
        Mode[] boards = [new(900, 0.02f, 1f), new(1500, 0.015f, 0.6f)];
        new ModalBody(boards, Sfx.Rate).Render(floor, output);
        Sfx.Room(output, 0.1f, 0.4f, 0.4f);
        return Mastering.Finish(output, 0.6f, fadeOut: 0.05f);
    }

    /// <summary>A box of cartridges picked up: cardboard rustle and thud, the rounds clicking together inside.</summary>
    public static float[] AmmoPickup(ref SynthRandom rng)
    {
        var output = Sfx.Buffer(0.55f);
        Sfx.NoiseBurst(output, 0f, 0.25f, 0.02f, 0.05f, Biquad.BandPass(1800f, 0.8f, Sfx.Rate), ref rng);
        Sfx.Strike(output, 0.01f, new ModalBody(Cardboard, Sfx.Rate), 0.6f, 0.004f, ref rng, 0.3f);
        for (int round = 0; round < 3; round++)
        {
            var clicks = new float[output.Length];
            int count = rng.Next(3, 5);
            for (int c = 0; c < count; c++)
            {
                Sfx.Contact(clicks, rng.Range(0.02f, 0.22f), rng.Range(0.2f, 0.8f), 0.0001f, ref rng);
            }

            new ModalBody(BrassCasing, Sfx.Rate, rng.Range(0.75f, 0.95f), 0.2f).Render(clicks, output, 0.5f);
        }

        Sfx.Room(output, 0.08f, 0.35f, 0.4f);
        return Mastering.Finish(output, 0.65f, fadeOut: 0.04f);
    }

    /// <summary>Metal sliding on metal: band-passed noise chattering with the roughness of the surfaces.</summary>
    private static void Scrape(Span<float> output, float start, float end, float amplitude, float band, float q, ref SynthRandom rng)
    {
        var filter = Biquad.BandPass(band, q, Sfx.Rate);
        var chatter = new SmoothNoise(ref rng, 120f);
        for (int i = Sfx.At(start); i < Math.Min(output.Length, Sfx.At(end)); i++)
        {
            float t = Sfx.Time(i);
            float grain = 0.5f + (0.5f * MathF.Abs(chatter.Next(ref rng, Sfx.Rate)));
            output[i] += amplitude * Env.Window(t, start, end, 0.02f) * grain * filter.Process(rng.NextSigned());
        }
    }
}
