/*
 * Pairs each clip name that SoundCatalog synthesizes with its caption wording, single sounds first
 * and footstep variants last. Both lists take their keys from SoundNames, so a changed name string
 * carries through to both, but a new single sound in the catalog needs its own entry here too.
 */
using Hush.Engine.Audio;

namespace Hush.Game.Content.Sounds;

/// <summary>What each of the game's sounds reads as in a caption (see <see cref="CaptionService"/>).</summary>
public static class SoundCaptions
{
    /// <summary>The captions by clip name.</summary>
    public static IEnumerable<KeyValuePair<string, CaptionText>> All
    {
        // Runs as an iterator: nothing is stored, and each enumeration executes the body again and
        // builds new pairs.
        get
        {
            yield return new(SoundNames.DoorOpen, new("a door creaks"));
            yield return new(SoundNames.DoorClose, new("a door shuts"));
            yield return new(SoundNames.DoorRattle, new("a locked door rattles"));
            yield return new(SoundNames.UnlockClick, new("a lock clicks"));
            yield return new(SoundNames.KeyPickup, new("something is picked up"));
            // One's own body is no news; the same sounds from elsewhere are.
            yield return new(SoundNames.Jump, new("a thud", QuietAtListener: true));
            yield return new(SoundNames.LegBreak, new("bones crack"));
            yield return new(SoundNames.HunterCatch, new("a hideous cry"));
            yield return new(SoundNames.Blow, new("a heavy blow"));
            yield return new(SoundNames.DangerDrone, new("a low drone swells"));
            yield return new(SoundNames.JumpScare, new("a piercing screech"));
            yield return new(SoundNames.Heartbeat, new("your heart pounds"));
            yield return new(SoundNames.PistolShot, new("a gunshot"));
            yield return new(SoundNames.PistolReload, new("a gun is reloaded"));
            yield return new(SoundNames.CasingClink, new("a casing clinks", QuietAtListener: true));
            yield return new(SoundNames.AmmoPickup, new("ammunition rattles"));
            yield return new(SoundNames.VaseShatter, new("a vase shatters"));
            // Counts from 1 because FootstepWood throws below 1 or above FootstepWoodVariants.
            // With 6 variants this yields footstep_wood_1 to footstep_wood_6, all worded alike;
            // SoundCatalog loops to the same constant, so raising it extends both.
            for (int v = 1; v <= SoundNames.FootstepWoodVariants; v++)
                yield return new(SoundNames.FootstepWood(v), new("footsteps", QuietAtListener: true));
        }
    }
}
