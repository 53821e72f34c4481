using Hush.Engine.Audio.Synthesis;

namespace Hush.Game.Content.Sounds;

internal static partial class SoundRecipes
{
    // Glazed earthenware: stiff and bright, its modes far from harmonic, dying fast once cracked.
    private static readonly Mode[] Ceramic =
    [
        new(1320, 0.09f, 1.0f), new(2870, 0.07f, 0.8f), new(4410, 0.05f, 0.6f), new(6150, 0.04f, 0.45f), new(8020, 0.03f, 0.3f),
    ];

    /// <summary>
    /// A vase shattering on floorboards: the body's dull knock on the boards, the crack, then a scatter of shards
    /// of falling size (each ringing higher) skittering away, in a small room.
    /// </summary>
    public static float[] VaseShatter(ref SynthRandom rng)
    {
        var output = Sfx.Buffer(1.4f);
        Sfx.Thump(output, 0.002f, 0.8f, 140f, 60f, 0.02f, 0.001f, 0.06f);
        Sfx.NoiseBurst(output, 0.004f, 0.9f, 0.0003f, 0.03f, Biquad.HighPass(1800f, 0.7f, Sfx.Rate), ref rng);
        Sfx.Strike(output, 0.005f, new ModalBody(Ceramic, Sfx.Rate, rng.Range(0.9f, 1.1f)), 0.9f, 0.0003f, ref rng, 0.4f);

        float at = 0.03f;
        for (int shard = 0; shard < 18; shard++)
        {
            at += rng.Range(0.008f, 0.05f) * (1f + shard * 0.08f);
            float size = 1f - shard / 22f;
            var body = new ModalBody(Ceramic, Sfx.Rate, rng.Range(1.3f, 2.6f) / size, 0.6f);
            Sfx.Strike(output, at, body, 0.5f * size * rng.Range(0.5f, 1f), 0.0002f, ref rng, 0.3f);
        }

        Sfx.Room(output, 0.22f, 0.7f, 0.45f);
        Mastering.Normalize(output, 1f);
        return Mastering.Finish(output, 0.85f, 0.001f, 0.08f);
    }
}
