using Hush.Engine.Audio.Synthesis;

namespace Hush.Game.Content.Sounds;

internal static partial class SoundRecipes
{
    // The hinge and the door's panel formants that a creak rings.
    private static readonly Mode[] HingePanel =
    [
        new(640, 0.06f, 1.0f), new(1130, 0.05f, 0.8f), new(1870, 0.04f, 0.55f), new(2900, 0.03f, 0.35f), new(4200, 0.02f, 0.18f),
    ];

    private static readonly Mode[] PanelGroan =
    [
        new(240, 0.08f, 1.0f), new(410, 0.07f, 0.7f), new(690, 0.05f, 0.4f),
    ];

    // A heavy wooden door slab meeting its frame.
    private static readonly Mode[] DoorSlab =
    [
        new(74, 0.28f, 1.0f), new(118, 0.22f, 0.8f), new(191, 0.16f, 0.6f), new(305, 0.11f, 0.5f),
        new(482, 0.08f, 0.35f), new(760, 0.055f, 0.2f), new(1210, 0.035f, 0.12f),
    ];

    // Small steel parts: latch, bolt, handle.
    private static readonly Mode[] Latch =
    [
        new(2310, 0.05f, 1.0f), new(3640, 0.04f, 0.7f), new(5230, 0.03f, 0.5f), new(7410, 0.02f, 0.3f),
    ];

    private static readonly Mode[] Handle =
    [
        new(1720, 0.07f, 1.0f), new(2660, 0.06f, 0.7f), new(3910, 0.045f, 0.5f), new(5630, 0.03f, 0.3f),
    ];

    /// <summary>The latch lets go and the old hinge creaks in long, uneven groans as the door swings.</summary>
    public static float[] DoorOpen(ref SynthRandom rng)
    {
        var output = Sfx.Buffer(1.7f);
        Sfx.Strike(output, 0.01f, new ModalBody(Latch, Sfx.Rate, rng.Range(0.95f, 1.05f)), 0.35f, 0.0002f, ref rng);
        Sfx.Strike(output, 0.045f, new ModalBody(Latch, Sfx.Rate, 0.9f), 0.15f, 0.0003f, ref rng);

        var hinge = new ModalBody(HingePanel, Sfx.Rate, rng.Range(0.92f, 1.08f));
        Friction.Creak(output, 0.12f, 1.35f, rng.Range(50f, 65f), rng.Range(200f, 250f), 0.5f, 0.55f, hinge, ref rng, 0.8f);
        var groan = new ModalBody(PanelGroan, Sfx.Rate);
        Friction.Creak(output, 0.2f, 1.1f, 38f, 70f, 0.3f, 0.35f, groan, ref rng, 0.8f);

        // The air the slab pushes.
        var swish = Sfx.Buffer(1.7f);
        Sfx.NoiseBurst(swish, 0.15f, 0.05f, 0.4f, 0.35f, Biquad.LowPass(500f, 0.7f, Sfx.Rate), ref rng);
        Sfx.Mix(output, swish, 0f, 1f);

        Sfx.Room(output, 0.2f, 0.6f, 0.4f);
        return Mastering.Finish(output, 0.8f, fadeOut: 0.05f);
    }

    /// <summary>A short creak as the door swings to, the thud of the slab into its frame and the latch snapping in.</summary>
    public static float[] DoorClose(ref SynthRandom rng)
    {
        var output = Sfx.Buffer(1.1f);
        var hinge = new ModalBody(HingePanel, Sfx.Rate, rng.Range(1.0f, 1.12f));
        Friction.Creak(output, 0.0f, 0.28f, rng.Range(130f, 150f), rng.Range(200f, 240f), 0.25f, 0.3f, hinge, ref rng, 0.5f);

        float impact = 0.3f;
        var slab = new float[output.Length];
        Sfx.Contact(slab, impact, 1f, 0.004f, ref rng, 0.25f);
        Sfx.Contact(slab, impact, 0.2f, 0.0003f, ref rng); // the edge hitting the stop: the bang's bite
        new ModalBody(DoorSlab, Sfx.Rate, rng.Range(0.95f, 1.05f)).Render(slab, output);
        Sfx.NoiseBurst(output, impact, 0.8f, 0.0005f, 0.01f, Biquad.BandPass(1200f, 0.7f, Sfx.Rate), ref rng);
        Sfx.Thump(output, impact, 0.6f, 95f, 55f, 0.03f, 0.002f, 0.11f);
        Sfx.NoiseBurst(output, impact - 0.004f, 0.25f, 0.004f, 0.03f, Biquad.LowPass(800f, 0.7f, Sfx.Rate), ref rng);
        Sfx.Strike(output, impact + 0.004f, new ModalBody(Latch, Sfx.Rate, rng.Range(0.97f, 1.03f)), 0.55f, 0.0002f, ref rng);
        Sfx.Strike(output, impact + 0.032f, new ModalBody(Latch, Sfx.Rate, 1.06f), 0.3f, 0.0002f, ref rng);

        Sfx.Room(output, 0.22f, 0.6f, 0.4f);
        return Mastering.Finish(output, 0.85f, fadeOut: 0.05f);
    }

    /// <summary>A locked door tried hard: the handle jerked up and down, the latch knocking in its keeper, the slab shaking.</summary>
    public static float[] DoorRattle(ref SynthRandom rng)
    {
        var output = Sfx.Buffer(0.85f);
        var metal = new float[output.Length];
        var wood = new float[output.Length];
        int knocks = rng.Next(6, 9);
        float t = 0.01f;
        for (int k = 0; k < knocks; k++)
        {
            bool push = k % 2 == 0; // the push knocks harder than the pull
            float force = (push ? 1f : 0.55f) * rng.Range(0.7f, 1f) * (1f - (0.05f * k));
            Sfx.Contact(metal, t, force, 0.0003f, ref rng, 0.2f);
            Sfx.Contact(wood, t + 0.001f, force * 0.8f, 0.004f, ref rng, 0.3f);
            Sfx.Contact(metal, t + rng.Range(0.006f, 0.014f), force * 0.3f, 0.0002f, ref rng);
            t += rng.Range(0.075f, 0.1f);
        }

        new ModalBody(Handle, Sfx.Rate, rng.Range(0.95f, 1.05f)).Render(metal, output, 0.7f);
        new ModalBody(DoorSlab, Sfx.Rate, 1.1f, 0.5f).Render(wood, output, 1f);
        Sfx.Room(output, 0.18f, 0.5f, 0.4f);
        return Mastering.Finish(output, 0.8f, fadeOut: 0.04f);
    }

    /// <summary>A key turning in the lock: a scrape over the pins, then the bolt clicking back and stopping.</summary>
    public static float[] UnlockClick(ref SynthRandom rng)
    {
        var output = Sfx.Buffer(0.45f);
        Sfx.NoiseBurst(output, 0f, 0.12f, 0.03f, 0.03f, Biquad.BandPass(4000f, 2f, Sfx.Rate), ref rng);
        var pins = new float[output.Length];
        for (int i = 0; i < 4; i++)
        {
            Sfx.Contact(pins, 0.02f + (i * rng.Range(0.015f, 0.022f)), rng.Range(0.15f, 0.3f), 0.0001f, ref rng);
        }

        new ModalBody(Latch, Sfx.Rate, 1.7f, 0.4f).Render(pins, output);

        float bolt = 0.13f;
        Sfx.Strike(output, bolt, new ModalBody(Latch, Sfx.Rate, rng.Range(0.8f, 0.88f)), 1f, 0.0002f, ref rng);
        Sfx.Thump(output, bolt, 0.35f, 380f, 250f, 0.01f, 0.0005f, 0.02f);
        Sfx.Strike(output, bolt + 0.002f, new ModalBody(DoorSlab, Sfx.Rate, 1.6f, 0.3f), 0.3f, 0.002f, ref rng);
        Sfx.Strike(output, bolt + rng.Range(0.045f, 0.06f), new ModalBody(Latch, Sfx.Rate, 0.95f, 0.7f), 0.4f, 0.0002f, ref rng);

        Sfx.Room(output, 0.12f, 0.4f, 0.4f);
        return Mastering.Finish(output, 0.7f);
    }

    /// <summary>A bunch of keys taken up: a few free-bar keys and their split ring knocking together.</summary>
    public static float[] KeyPickup(ref SynthRandom rng)
    {
        var output = Sfx.Buffer(0.75f);
        const int keys = 3;
        for (int key = 0; key < keys; key++)
        {
            // Free-free bar: partials at 1, 2.756, 5.404 and 8.933 times the fundamental.
            float f0 = rng.Range(1900f, 2900f);
            Mode[] modes =
            [
                new(f0, rng.Range(0.3f, 0.45f), 1f), new(f0 * 2.756f, 0.25f, 0.6f),
                new(f0 * 5.404f, 0.15f, 0.35f), new(f0 * 8.933f, 0.1f, 0.15f),
            ];
            var excitation = new float[output.Length];
            int hits = rng.Next(3, 5);
            for (int h = 0; h < hits; h++)
            {
                // A grab, then the bunch swinging in the hand.
                float at = h == 0 ? rng.Range(0.002f, 0.04f) : rng.Range(0.06f, 0.36f);
                Sfx.Contact(excitation, at, rng.Range(0.25f, 1f), 0.00015f, ref rng);
            }

            new ModalBody(modes, Sfx.Rate).Render(excitation, output, 0.6f);
        }

        Mode[] ring = [new(3420, 0.3f, 1f), new(5130, 0.25f, 0.6f), new(7610, 0.15f, 0.3f)];
        Sfx.Strike(output, 0.02f, new ModalBody(ring, Sfx.Rate), 0.5f, 0.0002f, ref rng);
        Sfx.NoiseBurst(output, 0f, 0.05f, 0.02f, 0.06f, Biquad.BandPass(2500f, 0.7f, Sfx.Rate), ref rng);
        return Mastering.Finish(output, 0.6f, fadeOut: 0.05f);
    }
}
