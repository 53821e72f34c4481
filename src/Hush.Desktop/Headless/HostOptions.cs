namespace Hush.Desktop.Headless;

/// <summary>What the command line says about where the game's files are and how a run starts.</summary>
internal sealed record HostOptions
{
    /// <summary>The scene to start in; null for the build list's start scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Seed of the game's random numbers.</summary>
    public int Seed { get; init; }

    /// <summary>Settings folder override.</summary>
    public string? ConfigDir { get; init; }

    /// <summary>Data folder override.</summary>
    public string? DataDir { get; init; }

    /// <summary>Content folder override.</summary>
    public string? ContentDir { get; init; }
}
