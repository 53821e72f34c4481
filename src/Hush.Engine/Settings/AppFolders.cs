namespace Hush.Engine.Settings;

/// <summary>
/// Where the game keeps its files: settings in the config folder, the save file and screenshots in the data folder.
/// A command-line option wins, then an environment variable (so tests and runs can use a temporary folder), then the
/// XDG base directories, then the defaults below the home folder.
/// </summary>
public static class AppFolders
{
    /// <summary>Environment variable that overrides the config folder.</summary>
    public const string ConfigVariable = "HUSH_CONFIG_DIR";

    /// <summary>Environment variable that overrides the data folder.</summary>
    public const string DataVariable = "HUSH_DATA_DIR";

    /// <summary>
    /// The settings folder: <paramref name="option"/>, else <c>$HUSH_CONFIG_DIR</c>, else <c>$XDG_CONFIG_HOME/hush</c>,
    /// else <c>~/.config/hush</c>. <paramref name="environment"/> reads variables (the process's by default).
    /// </summary>
    public static string ConfigFolder(string? option = null, Func<string, string?>? environment = null) =>
        Resolve(option, ConfigVariable, "XDG_CONFIG_HOME", ".config", environment);

    /// <summary>
    /// The persistent data folder: <paramref name="option"/>, else <c>$HUSH_DATA_DIR</c>, else <c>$XDG_DATA_HOME/hush</c>,
    /// else <c>~/.local/share/hush</c>.
    /// </summary>
    public static string DataFolder(string? option = null, Func<string, string?>? environment = null) =>
        Resolve(option, DataVariable, "XDG_DATA_HOME", Path.Combine(".local", "share"), environment);

    private static string Resolve(string? option, string ownVariable, string xdgVariable, string homeRelative, Func<string, string?>? environment)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(option)) return Path.GetFullPath(option);
        if (environment(ownVariable) is { Length: > 0 } own) return Path.GetFullPath(own);
        // The XDG rules say a relative value is invalid and must be ignored.
        if (environment(xdgVariable) is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "hush");
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, homeRelative, "hush");
    }
}
