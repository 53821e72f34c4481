namespace Hush.Tests.Support;

/// <summary>The game's real content folder, and copies of it that a test may change.</summary>
internal static class GameContent
{
    /// <summary>The content folder of the source tree.</summary>
    public static string Folder { get; } = Find();

    /// <summary>The level-data files (text) below the content folder, as relative paths with '/', in order.</summary>
    public static IReadOnlyList<string> LevelFiles { get; } =
        [.. Directory.GetFiles(Folder, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Folder, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)];

    /// <summary>Copies the level data (not the fonts) into <paramref name="target"/>, which is made.</summary>
    public static string CopyTo(string target)
    {
        foreach (var file in LevelFiles)
        {
            var to = Path.Combine(target, file);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(Folder, file), to, overwrite: true);
        }
        return target;
    }

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Hush.sln"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the source tree's content folder was not found");
    }
}
