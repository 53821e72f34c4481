namespace Hush.Desktop.Window;

/// <summary>The player's persistent data folder (saves, settings, screenshots).</summary>
internal static class DataFolder
{
    /// <summary>~/.local/share/Hush on Linux, %LOCALAPPDATA%\Hush on Windows; created on first use.</summary>
    public static string Path
    {
        get
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(root))
                root = AppContext.BaseDirectory;
            var path = System.IO.Path.Combine(root, "Hush");
            Directory.CreateDirectory(path);
            return path;
        }
    }
}
