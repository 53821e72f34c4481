namespace Hush.Tests.Desktop;

internal static class TestContent
{
    /// <summary>A copy of the game's content in a temporary folder whose build list holds <paramref name="scene"/> alone: a check scene the game does not ship in its list.</summary>
    public static string StartingIn(string scene)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"hush-content-{Guid.NewGuid():N}");
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(folder, "build.json"), $$"""{ "scenes": [ "{{scene}}" ] }""");
        return folder;
    }
}
