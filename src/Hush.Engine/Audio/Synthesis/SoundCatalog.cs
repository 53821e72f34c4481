/*
 * Pairs each sound name with the recipe that synthesizes it, in one table built when the class is
 * initialised. A recipe takes its random stream by ref because SynthRandom is a struct: a copy
 * would leave the caller's stream where it was.
 */
namespace Hush.Engine.Audio.Synthesis;

/// <summary>Synthesizes one sound's samples from its own random stream.</summary>
internal delegate float[] SoundRecipe(ref SynthRandom rng);

/// <summary>Every sound the bank makes, in synthesis order: the costliest first so parallel work balances.</summary>
internal static class SoundCatalog
{
    public static readonly (string Name, SoundRecipe Recipe)[] Recipes = Build();

    private static (string, SoundRecipe)[] Build()
    {
        var list = new List<(string, SoundRecipe)>
        {
            (SoundNames.DangerDrone, SoundRecipes.DangerDrone),
            (SoundNames.JumpScare, SoundRecipes.JumpScare),
            (SoundNames.HunterCatch, SoundRecipes.HunterCatch),
            (SoundNames.DoorOpen, SoundRecipes.DoorOpen),
            (SoundNames.PistolShot, SoundRecipes.PistolShot),
            (SoundNames.PistolReload, SoundRecipes.PistolReload),
            (SoundNames.LegBreak, SoundRecipes.LegBreak),
            (SoundNames.DoorClose, SoundRecipes.DoorClose),
            (SoundNames.KeyPickup, SoundRecipes.KeyPickup),
            (SoundNames.CasingClink, SoundRecipes.CasingClink),
            (SoundNames.DoorRattle, SoundRecipes.DoorRattle),
            (SoundNames.Heartbeat, SoundRecipes.Heartbeat),
            (SoundNames.Blow, SoundRecipes.Blow),
            (SoundNames.Jump, SoundRecipes.Jump),
            (SoundNames.AmmoPickup, SoundRecipes.AmmoPickup),
            (SoundNames.UnlockClick, SoundRecipes.UnlockClick),
        };
        // Variants count from 1 up to and including FootstepWoodVariants, and the same number
        // picks both the name and the recipe.
        for (int v = 1; v <= SoundNames.FootstepWoodVariants; v++)
        {
            // A for loop has a single v that its lambdas would share; capturing it would hand
            // every footstep recipe the final value, FootstepWoodVariants + 1, so each pass
            // captures its own copy.
            int variant = v;
            list.Add((SoundNames.FootstepWood(v), (ref SynthRandom rng) => SoundRecipes.Footstep(ref rng, variant)));
        }

        return [.. list];
    }
}
