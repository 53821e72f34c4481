using Hush.Engine.Audio;
using Hush.Engine.Audio.Synthesis;

namespace Hush.Game.Content.Sounds;

/// <summary>
/// Every sound of the game, in synthesis order: the costliest first so parallel work balances. The bank made from
/// them is synthesized on first use and kept for the process.
/// </summary>
public static class SoundCatalog
{
    /// <summary>The seed the game's bank is made with.</summary>
    public const int DefaultSeed = 0x48757368;

    /// <summary>The recipes by name.</summary>
    public static readonly NamedSoundRecipe[] Recipes = Build();

    private static readonly Lazy<SoundBank> DefaultBank = new(() => SoundBank.Generate(Recipes, DefaultSeed));

    /// <summary>The game's bank, synthesized on first use with <see cref="DefaultSeed"/>.</summary>
    public static SoundBank Default => DefaultBank.Value;

    /// <summary>Names of every sound, in the order of <see cref="Recipes"/>.</summary>
    public static IReadOnlyList<string> AllNames { get; } = [.. Recipes.Select(r => r.Name)];

    /// <summary>Synthesizes the sound named <paramref name="name"/> on the calling thread.</summary>
    /// <exception cref="ArgumentException">No sound has that name.</exception>
    public static SoundClip Synthesize(string name, int seed)
    {
        int index = Array.FindIndex(Recipes, r => r.Name == name);
        if (index < 0) throw new ArgumentException($"No sound is named '{name}'; see SoundCatalog.AllNames for the list.", nameof(name));
        return SoundBank.Synthesize(Recipes[index], seed);
    }

    private static NamedSoundRecipe[] Build()
    {
        var list = new List<NamedSoundRecipe>
        {
            new(SoundNames.DangerDrone, SoundRecipes.DangerDrone),
            new(SoundNames.JumpScare, SoundRecipes.JumpScare),
            new(SoundNames.HunterCatch, SoundRecipes.HunterCatch),
            new(SoundNames.DoorOpen, SoundRecipes.DoorOpen),
            new(SoundNames.PistolShot, SoundRecipes.PistolShot),
            new(SoundNames.PistolReload, SoundRecipes.PistolReload),
            new(SoundNames.LegBreak, SoundRecipes.LegBreak),
            new(SoundNames.DoorClose, SoundRecipes.DoorClose),
            new(SoundNames.KeyPickup, SoundRecipes.KeyPickup),
            new(SoundNames.CasingClink, SoundRecipes.CasingClink),
            new(SoundNames.DoorRattle, SoundRecipes.DoorRattle),
            new(SoundNames.Heartbeat, SoundRecipes.Heartbeat),
            new(SoundNames.Blow, SoundRecipes.Blow),
            new(SoundNames.Jump, SoundRecipes.Jump),
            new(SoundNames.AmmoPickup, SoundRecipes.AmmoPickup),
            new(SoundNames.VaseShatter, SoundRecipes.VaseShatter),
            new(SoundNames.UnlockClick, SoundRecipes.UnlockClick),
        };
        for (int v = 1; v <= SoundNames.FootstepWoodVariants; v++)
        {
            int variant = v;
            list.Add(new(SoundNames.FootstepWood(v), (ref SynthRandom rng) => SoundRecipes.Footstep(ref rng, variant)));
        }

        return [.. list];
    }
}
