using System.Diagnostics.CodeAnalysis;
using Hush.Engine.Audio.Synthesis;

namespace Hush.Engine.Audio;

/// <summary>
/// Every sound of the game, synthesized by our own code at start-up and held in memory, looked up by name.
/// </summary>
/// <remarks>
/// Synthesis is deterministic: the same seed gives the same samples bit for bit, whatever the thread count,
/// because each sound draws from its own random stream seeded by the bank's seed and the sound's name.
/// </remarks>
public sealed class SoundBank
{
    /// <summary>Sample rate of every synthesized clip.</summary>
    public const int SampleRate = 44100;

    /// <summary>The seed the game's bank is made with.</summary>
    public const int DefaultSeed = 0x48757368;

    private static readonly Lazy<SoundBank> DefaultBank = new(() => Generate(DefaultSeed));

    private readonly Dictionary<string, SoundClip> _clips;
    private readonly SoundClip[] _ordered;

    private SoundBank(SoundClip[] clips)
    {
        _ordered = clips;
        _clips = new Dictionary<string, SoundClip>(clips.Length, StringComparer.Ordinal);
        foreach (SoundClip clip in clips)
        {
            _clips.Add(clip.Name, clip);
        }
    }

    /// <summary>The game's bank, synthesized on first use with <see cref="DefaultSeed"/> and kept for the process.</summary>
    public static SoundBank Default => DefaultBank.Value;

    /// <summary>Names of every sound a bank holds, in a fixed order.</summary>
    public static IReadOnlyList<string> AllNames { get; } = [.. SoundCatalog.Recipes.Select(r => r.Name)];

    /// <summary>The clips, in the order of <see cref="AllNames"/>.</summary>
    public IReadOnlyList<SoundClip> Clips => _ordered;

    /// <summary>Number of clips.</summary>
    public int Count => _ordered.Length;

    /// <summary>Synthesizes every sound, spread over the thread pool.</summary>
    /// <param name="seed">Seed of the random streams; different seeds give different variations of each sound.</param>
    public static SoundBank Generate(int seed)
    {
        var recipes = SoundCatalog.Recipes;
        var clips = new SoundClip[recipes.Length];
        Parallel.For(0, recipes.Length, i => clips[i] = Synthesize(i, seed));
        return new SoundBank(clips);
    }

    /// <summary>Synthesizes one sound on the calling thread (tools and measurements).</summary>
    /// <param name="name">One of <see cref="AllNames"/>.</param>
    /// <param name="seed">The bank's seed.</param>
    /// <exception cref="ArgumentException">No sound has that name.</exception>
    public static SoundClip Synthesize(string name, int seed)
    {
        int index = Array.FindIndex(SoundCatalog.Recipes, r => r.Name == name);
        if (index < 0)
        {
            throw new ArgumentException($"No sound is named '{name}'; see SoundBank.AllNames for the list.", nameof(name));
        }

        return Synthesize(index, seed);
    }

    /// <summary>The clip with the given name.</summary>
    /// <exception cref="KeyNotFoundException">No clip has that name.</exception>
    public SoundClip Get(string name)
    {
        if (TryGet(name, out SoundClip? clip))
        {
            return clip;
        }

        throw new KeyNotFoundException($"The sound bank has no clip '{name}'; use one of SoundNames or SoundBank.AllNames.");
    }

    /// <summary>Looks a clip up by name.</summary>
    public bool TryGet(string name, [NotNullWhen(true)] out SoundClip? clip) => _clips.TryGetValue(name, out clip);

    private static SoundClip Synthesize(int index, int seed)
    {
        (string name, SoundRecipe recipe) = SoundCatalog.Recipes[index];
        var rng = new SynthRandom(SynthRandom.SeedFor(seed, name));
        return new SoundClip(name, recipe(ref rng), SampleRate);
    }
}
