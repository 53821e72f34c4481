using System.Text.Json.Nodes;

namespace Hush.Engine.Scenes;

/// <summary>
/// The scenes the app may load, from "build.json" in the content folder: <c>{ "scenes": [ "LoadScene", "MainMenu", "House" ] }</c>.
/// The first is the start scene. Scene names reach the loader from the settings store, which is outside input, so
/// nothing else is ever loaded by name. An optional <c>"fixtures"</c> list names test scenes that only the headless
/// runner and the tests load; the game never offers them.
/// </summary>
public sealed class BuildList
{
    /// <summary>The file's path inside the content folder.</summary>
    public const string FileName = "build.json";

    private readonly List<string> _scenes;
    private readonly List<string> _fixtures;

    /// <summary>Creates a list from names; the first is the start scene.</summary>
    public BuildList(IEnumerable<string> scenes, IEnumerable<string>? fixtures = null)
    {
        _scenes = [.. scenes];
        _fixtures = fixtures is null ? [] : [.. fixtures];
    }

    /// <summary>The scene names in order.</summary>
    public IReadOnlyList<string> Scenes => _scenes;

    /// <summary>Test scenes: loaded by name only where fixtures are allowed (the headless runner, the tests).</summary>
    public IReadOnlyList<string> Fixtures => _fixtures;

    /// <summary>Whether <paramref name="name"/> is a test scene.</summary>
    public bool IsFixture(string name) => _fixtures.Contains(name);

    /// <summary>The first scene, or null for an empty list.</summary>
    public string? StartScene => _scenes.Count > 0 ? _scenes[0] : null;

    /// <summary>Whether <paramref name="name"/> is listed (names are case-sensitive).</summary>
    public bool Contains(string name) => _scenes.Contains(name);

    /// <summary>Reads the list from the content folder.</summary>
    /// <exception cref="LevelDataException">The file is missing or not a list of names.</exception>
    public static BuildList Load(IContentSource content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var where = content.Describe(FileName);
        string? text;
        try
        {
            text = content.ReadText(FileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException($"{where}: cannot be read: {ex.Message}");
        }
        if (text is null)
        {
            var folder = content is FolderContent f ? $" in the content folder '{f.Root}'" : "";
            throw new LevelDataException($"{where}: the build list does not exist{folder}; write {{ \"scenes\": [ \"Start\", ... ] }} or point --content-dir at the game's content folder.");
        }
        var root = LevelJson.Parse(text, where);
        if (root is not JsonObject obj || obj["scenes"] is not JsonArray list)
            throw new LevelDataException($"{where}: the build list is written {{ \"scenes\": [ \"Start\", ... ] }}.");
        var names = Names(list, where);
        if (names.Count == 0)
            throw new LevelDataException($"{where}: the build list names no scene, so there is nothing to start; list the start scene first: {{ \"scenes\": [ \"House\" ] }}.");
        List<string>? fixtures = null;
        if (obj["fixtures"] is { } fixtureNode)
        {
            if (fixtureNode is not JsonArray fixtureList)
                throw new LevelDataException($"{where}: the test scenes are written \"fixtures\": [ \"TestRoom\", ... ].");
            fixtures = Names(fixtureList, where);
        }
        return new BuildList(names, fixtures);
    }

    private static List<string> Names(JsonArray list, string where)
    {
        var names = new List<string>();
        foreach (var item in list)
        {
            if (!LevelJson.IsString(item) || item!.GetValue<string>().Length == 0)
                throw new LevelDataException($"{where}: each scene is a name in quotes, not {LevelJson.Describe(item)}.");
            var name = item.GetValue<string>();
            if (name.Contains('/', StringComparison.Ordinal) || ContentNames.Problem(name) is not null)
                throw new LevelDataException($"{where}: '{name}' is a scene name, not a path; the file is scenes/NAME.json.");
            names.Add(name);
        }
        return names;
    }
}
