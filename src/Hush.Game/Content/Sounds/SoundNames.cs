namespace Hush.Game.Content.Sounds;

/// <summary>Names of the clips in the game's synthesized bank (<see cref="SoundCatalog"/>), as level data refers to them.</summary>
public static class SoundNames
{
    /// <summary>Number of wooden footstep variants, named "footstep_wood_1" upward.</summary>
    public const int FootstepWoodVariants = 6;

    /// <summary>Door swinging open on a creaking hinge.</summary>
    public const string DoorOpen = "door_open";

    /// <summary>Door swinging shut into its frame, latch snapping in.</summary>
    public const string DoorClose = "door_close";

    /// <summary>A locked door tried: handle and latch rattling.</summary>
    public const string DoorRattle = "door_rattle";

    /// <summary>A key turning a lock's bolt.</summary>
    public const string UnlockClick = "unlock_click";

    /// <summary>A bunch of keys picked up.</summary>
    public const string KeyPickup = "key_pickup";

    /// <summary>The player pushing off into a jump.</summary>
    public const string Jump = "jump";

    /// <summary>Legs breaking in a fall: crack and thud.</summary>
    public const string LegBreak = "leg_break";

    /// <summary>The hunter's cry when it catches the player.</summary>
    public const string HunterCatch = "hunter_catch";

    /// <summary>The hunter's heavy blow.</summary>
    public const string Blow = "blow";

    /// <summary>The low danger drone; loops seamlessly.</summary>
    public const string DangerDrone = "danger_drone";

    /// <summary>The jump-scare screech.</summary>
    public const string JumpScare = "jump_scare";

    /// <summary>One heartbeat ("lub-dub").</summary>
    public const string Heartbeat = "heartbeat";

    /// <summary>A pistol shot indoors.</summary>
    public const string PistolShot = "pistol_shot";

    /// <summary>A pistol reloaded: magazine out and in, slide racked.</summary>
    public const string PistolReload = "pistol_reload";

    /// <summary>A spent casing bouncing on the floor.</summary>
    public const string CasingClink = "casing_clink";

    /// <summary>A box of ammunition picked up.</summary>
    public const string AmmoPickup = "ammo_pickup";

    /// <summary>A vase shattering on the floor.</summary>
    public const string VaseShatter = "vase_shatter";

    /// <summary>The name of a wooden footstep variant.</summary>
    /// <param name="variant">1 to <see cref="FootstepWoodVariants"/>.</param>
    /// <exception cref="ArgumentOutOfRangeException">The variant is outside that range.</exception>
    public static string FootstepWood(int variant)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(variant, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(variant, FootstepWoodVariants);
        return FootstepWoodNames[variant - 1];
    }

    private static readonly string[] FootstepWoodNames =
        [.. Enumerable.Range(1, FootstepWoodVariants).Select(v => $"footstep_wood_{v}")];
}
