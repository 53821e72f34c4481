using Hush.Engine.Audio.Synthesis;

namespace Hush.Game.Content.Sounds;

internal static partial class SoundRecipes
{
    // A floorboard on joists: low, short-lived modes; the high ones die fastest.
    private static readonly Mode[] FloorBoard =
    [
        new(92, 0.10f, 1.0f), new(168, 0.08f, 0.8f), new(243, 0.07f, 0.7f), new(390, 0.055f, 0.5f),
        new(585, 0.045f, 0.5f), new(870, 0.035f, 0.45f), new(1340, 0.022f, 0.35f), new(2100, 0.014f, 0.25f), new(3150, 0.01f, 0.15f),
    ];

    private static readonly Mode[] BoardCreak =
    [
        new(720, 0.05f, 1.0f), new(1280, 0.04f, 0.7f), new(2050, 0.03f, 0.4f),
    ];

    /// <summary>A shoe on a wooden floor: heel strike, sole slap, the board's ring; some boards creak.</summary>
    public static float[] Footstep(ref SynthRandom rng, int variant)
    {
        var output = Sfx.Buffer(0.34f + rng.Range(0f, 0.06f));
        var excitation = new float[output.Length];
        float heel = 0.003f;
        float toe = heel + rng.Range(0.05f, 0.085f);
        float weight = rng.Range(0.85f, 1.1f);

        Sfx.Contact(excitation, heel, weight, rng.Range(0.0012f, 0.002f), ref rng, 0.35f);
        // The hard edge of the heel: a near-impulse that rings the board's upper modes, the "knock" of wood.
        Sfx.Contact(excitation, heel, weight * 0.25f, 0.0002f, ref rng);
        Sfx.Contact(excitation, toe, weight * 0.12f, 0.0002f, ref rng);
        Sfx.Contact(excitation, toe, weight * rng.Range(0.35f, 0.6f), rng.Range(0.0008f, 0.0012f), ref rng, 0.5f);
        var board = new ModalBody(FloorBoard, Sfx.Rate, rng.Range(0.88f, 1.15f), rng.Range(0.8f, 1.25f));
        board.Render(excitation, output, 0.9f);

        Sfx.Thump(output, heel, 0.45f * weight, 115f, 62f, 0.02f, 0.002f, 0.035f);
        Sfx.NoiseBurst(output, heel, 1.2f, 0.0005f, 0.006f, Biquad.BandPass(rng.Range(1500f, 2200f), 0.7f, Sfx.Rate), ref rng);
        Sfx.NoiseBurst(output, toe, 0.5f, 0.002f, 0.012f, Biquad.BandPass(rng.Range(3000f, 4200f), 1.2f, Sfx.Rate), ref rng);

        if (variant % 3 == 2)
        {
            var creak = new ModalBody(BoardCreak, Sfx.Rate, rng.Range(0.9f, 1.2f));
            Friction.Creak(output, toe + 0.01f, rng.Range(0.09f, 0.14f), rng.Range(260f, 340f), rng.Range(380f, 480f), 0.15f, 0.08f, creak, ref rng);
        }

        Sfx.Room(output, 0.14f, 0.35f, 0.45f);
        return Mastering.Finish(output, 0.6f);
    }
}
