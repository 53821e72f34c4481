namespace Hush.Engine.Scenes;

/// <summary>
/// Where level data comes from: text files by a path relative to the content folder, such as "scenes/House.json".
/// The game reads a folder; tests may use <see cref="MemoryContent"/> to count reads or inject faults.
/// Background loads read scene files and the templates they use on a worker thread, so a source must allow reads
/// from another thread than the main loop.
/// </summary>
public interface IContentSource
{
    /// <summary>Whether the file exists.</summary>
    bool Exists(string relativePath);

    /// <summary>The whole text of the file, or null when it does not exist.</summary>
    /// <exception cref="IOException">The file exists but cannot be read.</exception>
    string? ReadText(string relativePath);

    /// <summary>How messages name the file, such as "content/scenes/House.json".</summary>
    string Describe(string relativePath);
}

/// <summary>Level data in a folder on disk.</summary>
public sealed class FolderContent : IContentSource
{
    private readonly string _label;

    /// <summary>Reads files below <paramref name="root"/>; messages name them "<paramref name="label"/>/relative/path".</summary>
    public FolderContent(string root, string label = "content")
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
        _label = label;
    }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    /// <inheritdoc />
    public bool Exists(string relativePath) => Inside(relativePath) is { } full && File.Exists(full);

    /// <inheritdoc />
    /// <remarks>A path that leads outside the content folder reads as a missing file; a file larger than
    /// <see cref="LevelLimits.MaxFileChars"/> bytes is refused after a bounded read.</remarks>
    public string? ReadText(string relativePath)
    {
        if (Inside(relativePath) is not { } full || !File.Exists(full)) return null;
        return IO.BoundedFile.ReadAllText(full, LevelLimits.MaxFileChars);
    }

    // Every name is checked before it becomes a path; this keeps even an unchecked one inside the folder.
    private string? Inside(string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath) || relativePath.Contains('\0', StringComparison.Ordinal) || Path.IsPathRooted(relativePath)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        var root = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    /// <inheritdoc />
    public string Describe(string relativePath) => _label + "/" + relativePath.Replace('\\', '/');

    /// <summary>
    /// The game's content folder: <c>HUSH_CONTENT_DIR</c> when set, else "content" beside the program, else the first
    /// "content" folder with a build list found walking up from the working directory. Null when there is none.
    /// </summary>
    public static FolderContent? FindDefault()
    {
        var fromEnv = Environment.GetEnvironmentVariable("HUSH_CONTENT_DIR");
        if (!string.IsNullOrEmpty(fromEnv)) return new FolderContent(fromEnv);
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, BuildList.FileName))) return new FolderContent(beside);
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, BuildList.FileName))) return new FolderContent(candidate);
        }
        return null;
    }
}

/// <summary>Level data held in memory; counts reads so tests can prove a file was never opened.</summary>
public sealed class MemoryContent : IContentSource
{
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

    /// <summary>Every path read so far, in order.</summary>
    public List<string> Reads { get; } = [];

    /// <summary>Adds or replaces a file.</summary>
    public MemoryContent Add(string relativePath, string text)
    {
        _files[relativePath] = text;
        return this;
    }

    /// <inheritdoc />
    public bool Exists(string relativePath) => _files.ContainsKey(relativePath);

    /// <inheritdoc />
    public string? ReadText(string relativePath)
    {
        lock (Reads) Reads.Add(relativePath); // background loads read on a worker
        return _files.GetValueOrDefault(relativePath);
    }

    /// <inheritdoc />
    public string Describe(string relativePath) => "content/" + relativePath;
}
