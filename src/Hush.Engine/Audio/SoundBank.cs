using System.Diagnostics.CodeAnalysis;
using Hush.Engine.Audio.Synthesis;

namespace Hush.Engine.Audio;

/// <summary>
/// A set of sounds synthesized from recipes at start-up and held in memory, looked up by name. The recipes are the
/// game's; the bank only runs them.
/// </summary>
/// <remarks>
/// Synthesis is deterministic: the same seed gives the same samples bit for bit, whatever the thread count,
/// because each sound draws from its own random stream seeded by the bank's seed and the sound's name.
/// </remarks>
public sealed class SoundBank
{
    /// <summary>Sample rate of every synthesized clip.</summary>
    public const int SampleRate = 44100;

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

    /// <summary>A bank without sounds, for runs that play none.</summary>
    public static SoundBank Empty { get; } = new([]);

    /// <summary>The clips, in the order of the recipes they were made from.</summary>
    public IReadOnlyList<SoundClip> Clips => _ordered;

    /// <summary>Number of clips.</summary>
    public int Count => _ordered.Length;

    /// <summary>Synthesizes every recipe, spread over the thread pool.</summary>
    /// <param name="recipes">Names and recipes; names must be distinct.</param>
    /// <param name="seed">Seed of the random streams; different seeds give different variations of each sound.</param>
    /// <exception cref="ArgumentException">Two recipes share a name.</exception>
    public static SoundBank Generate(IReadOnlyList<NamedSoundRecipe> recipes, int seed)
    {
        ArgumentNullException.ThrowIfNull(recipes);
        var clips = new SoundClip[recipes.Count];
        Parallel.For(0, recipes.Count, i => clips[i] = Synthesize(recipes[i], seed));
        return new SoundBank(clips);
    }

    /// <summary>Synthesizes one recipe on the calling thread (tools and measurements).</summary>
    /// <param name="recipe">The sound's name and recipe.</param>
    /// <param name="seed">The bank's seed.</param>
    public static SoundClip Synthesize(NamedSoundRecipe recipe, int seed)
    {
        ArgumentNullException.ThrowIfNull(recipe.Recipe);
        var rng = new SynthRandom(SynthRandom.SeedFor(seed, recipe.Name));
        return new SoundClip(recipe.Name, recipe.Recipe(ref rng), SampleRate);
    }

    /// <summary>The clip with the given name.</summary>
    /// <exception cref="KeyNotFoundException">No clip has that name.</exception>
    public SoundClip Get(string name)
    {
        if (TryGet(name, out SoundClip? clip))
        {
            return clip;
        }

        throw new KeyNotFoundException($"The sound bank has no clip '{name}'; see Clips for the names it holds.");
    }

    /// <summary>Looks a clip up by name.</summary>
    public bool TryGet(string name, [NotNullWhen(true)] out SoundClip? clip) => _clips.TryGetValue(name, out clip);
}

/// <summary>Synthesizes one sound's samples, at <see cref="SoundBank.SampleRate"/>, from its own random stream.</summary>
public delegate float[] SoundRecipe(ref SynthRandom rng);

/// <summary>A sound's name, as level data refers to it, and the recipe that makes it.</summary>
/// <param name="Name">The clip's name.</param>
/// <param name="Recipe">The recipe.</param>
public readonly record struct NamedSoundRecipe(string Name, SoundRecipe Recipe);
