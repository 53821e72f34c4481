using System.Diagnostics;
using Hush.Engine.Core;

namespace Hush.Engine.Scenes;

/// <summary>
/// Loads scenes by name from the content folder, at once or in the background, and finds templates by name.
/// Only scenes in the build list ("build.json") are loaded by name; any other name is refused with a log line
/// before a file is opened.
/// </summary>
/// <remarks>
/// Switches happen at the start of a frame (<see cref="Application.FrameStarting"/>): a scene loaded during frame N
/// replaces the current one from frame N+1, so the frame that asked for it finishes in the old scene.
/// A load that fails on bad level data logs one line naming the file, object, component and field, and leaves the
/// current scene running. A background load does its work before the switch, while the current scene runs: the
/// pure parts (reading and parsing, the navigation bake) on worker threads, the rest in slices of
/// <see cref="LoadSliceBudget"/> at the start of each frame, so the switch frame runs only the new scene's creation
/// and start steps. Scenes, objects and components are touched on the main loop only.
/// </remarks>
public sealed class SceneManager : ILevelServices
{
    private readonly Application _app;
    private readonly Dictionary<string, SceneObject> _templateAssets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _templatesBuilding = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _loads = [];
    private IContentSource? _content;
    private bool _contentSearched;
    private BuildList? _buildList;
    private LayerNames? _layers;
    private Scene? _pendingSwitch;

    internal SceneManager(Application app)
    {
        _app = app;
        _app.FrameStarting += OnFrameStarting;
        _app.SceneActivated += scene => _app.Trace.Write("scene", new TraceField("name", scene.Name));
        _app.Assets.AddResolver<SceneObject>(name => TryGetTemplate(name));
    }

    /// <summary>Component types by name; the host registers the game's assembly here.</summary>
    public ComponentTypeRegistry Types { get; } = new();

    /// <summary>
    /// Where scenes, templates, the build list and the layer names come from. Defaults to the game's content folder
    /// (see <see cref="FolderContent.FindDefault"/>); setting it forgets what was read from the old one.
    /// </summary>
    public IContentSource? Content
    {
        get
        {
            if (_content is null && !_contentSearched)
            {
                _contentSearched = true;
                _content = FolderContent.FindDefault();
            }
            return _content;
        }
        set
        {
            _content = value;
            _contentSearched = true;
            _buildList = null;
            _layers = null;
            _templateAssets.Clear();
        }
    }

    /// <summary>Whether the build list's test scenes load by name (the headless runner and the tests; not the game).</summary>
    public bool AllowFixtures { get; set; }

    /// <summary>The build list; empty (with a log line) when the content folder has none or it is damaged.</summary>
    public BuildList BuildList
    {
        get
        {
            if (_buildList is not null) return _buildList;
            var content = Content;
            if (content is null)
            {
                _app.Log.Error("No content folder found (set HUSH_CONTENT_DIR or run from the game's folder); no scene can be loaded.");
                return _buildList = new BuildList([]);
            }
            try
            {
                _buildList = BuildList.Load(content);
            }
            catch (LevelDataException ex)
            {
                _app.Log.Error(ex.Message);
                _buildList = new BuildList([]);
            }
            return _buildList;
        }
    }

    /// <summary>The layer names level data may use.</summary>
    public LayerNames Layers
    {
        get
        {
            if (_layers is not null) return _layers;
            if (Content is not { } content) return _layers = LayerNames.BuiltIn();
            try
            {
                _layers = LayerNames.Load(content);
            }
            catch (LevelDataException ex)
            {
                _app.Log.Error(ex.Message + " Using the built-in layer names.");
                _layers = LayerNames.BuiltIn();
            }
            return _layers;
        }
    }

    AssetRegistry ILevelServices.Assets => _app.Assets;

    /// <summary>The active scene, or null.</summary>
    public Scene? ActiveScene => _app.ActiveScene;

    /// <summary>
    /// How long a frame may spend on background loads' main-thread work (checking, building) before the frame goes
    /// on; reading, parsing and the navigation bake run on worker threads beside it.
    /// </summary>
    public TimeSpan LoadSliceBudget { get; set; } = TimeSpan.FromMilliseconds(8);

    /// <summary>
    /// Runs each stage of a background load whole, on the main thread, one stage a frame, so a load takes the same
    /// frames and reports the same progress on every run (the headless runner and tests that count frames).
    /// </summary>
    public bool DeterministicLoading { get; set; }

    /// <summary>True while a scene is waiting to switch in (loaded at once, or a background load that is ready).</summary>
    public bool IsSwitchPending => _pendingSwitch is not null;

    // ─── Loading by name ───────────────────────────────────────────────────────

    /// <summary>
    /// Loads the scene named <paramref name="name"/> now; it replaces the current scene at the start of the next
    /// frame. False (with a log line) when the name is not in the build list or the data are bad.
    /// </summary>
    public bool LoadScene(string name)
    {
        if (!Admit(name)) return false;
        try
        {
            var scene = Compile(name);
            CancelBackgroundLoads();
            _pendingSwitch = scene;
            return true;
        }
        catch (LevelDataException ex)
        {
            _app.Log.Error(ex.Message);
            return false;
        }
    }

    /// <summary>
    /// Starts loading the scene named <paramref name="name"/> in the background. Null (with a log line) when the name
    /// is not in the build list; data faults found later end the operation with <see cref="SceneLoadOperation.Error"/>.
    /// </summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!Admit(name)) return null;
        var op = new SceneLoadOperation(name);
        _loads.Add(op);
        return op;
    }

    private bool Admit(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            _app.Log.Error("A scene without a name cannot be loaded.");
            return false;
        }
        if (BuildList.Contains(name)) return true;
        if (BuildList.IsFixture(name))
        {
            if (AllowFixtures) return true;
            _app.Log.Error($"Scene '{LevelJson.Clip(name)}' is a test scene ({BuildList.FileName}, \"fixtures\"); only the headless runner loads it.");
            return false;
        }
        _app.Log.Error($"Scene '{LevelJson.Clip(name)}' is not in the build list ({BuildList.FileName}: {string.Join(", ", BuildList.Scenes)}); not loading it.");
        return false;
    }

    private Scene Compile(string name)
    {
        var content = Content ?? throw new LevelDataException("No content folder.");
        var reader = new LevelReader(content, Layers);
        var path = LevelReader.ScenePath(name);
        var roots = reader.ReadSceneFile(path);
        new LevelChecker(this, roots, content.Describe(path), isTemplateAsset: false).Check();
        return LevelBuilder.BuildScene(_app, name, roots);
    }

    private void CancelBackgroundLoads()
    {
        foreach (var op in _loads)
        {
            op.IsDone = true;
            op.Error ??= "replaced by a later load";
        }
        _loads.Clear();
    }

    private void OnFrameStarting()
    {
        // One budget per frame, shared by every load under way.
        long deadline = Stopwatch.GetTimestamp() + (long)(LoadSliceBudget.TotalSeconds * Stopwatch.Frequency);
        for (int i = 0; i < _loads.Count; i++)
        {
            if (!StepBackgroundLoad(_loads[i], deadline)) continue;
            _loads.RemoveAt(i);
            i--;
        }
        if (_pendingSwitch is { } scene)
        {
            _pendingSwitch = null;
            _app.SetActiveScene(scene);
        }
    }

    // True when the operation ends.
    private bool StepBackgroundLoad(SceneLoadOperation op, long deadline)
    {
        try
        {
            var work = op.Work ??= new SceneLoadWork(this, _app, op.SceneName);
            if (work.Scene is { } ready)
            {
                // The bar showed full for a frame; now the switch.
                if (!op.AllowSceneActivation) return false;
                _pendingSwitch = ready;
                op.Work = null;
                op.Progress = 1f;
                op.IsDone = true;
                return true;
            }
            work.Step(deadline, DeterministicLoading);
            op.Progress = MathF.Max(op.Progress, 0.9f * work.Fraction);
            return false;
        }
        catch (Exception ex)
        {
            // Bad data names its file and field; anything else (a file the system will not let us read) still only
            // ends this load: the current scene runs on.
            var message = ex is LevelDataException ? ex.Message : $"Scene '{op.SceneName}' could not be loaded: {ex.GetType().Name}: {ex.Message}";
            _app.Log.Error(message);
            op.Error = message;
            op.IsDone = true;
            op.Work = null;
            return true;
        }
    }

    // ─── Building outside the build list (tests, tools) ────────────────────────

    /// <summary>
    /// Builds a scene from level-data text without the build list, for tests and tools; templates still come from
    /// <see cref="Content"/>. The scene is not made active.
    /// </summary>
    /// <exception cref="LevelDataException">The data are bad; the message names file, object, component and field.</exception>
    public Scene BuildSceneFromText(string name, string json, string? where = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        where ??= $"scene '{name}'";
        var roots = NewReader().ReadSceneText(json, where);
        return BuildChecked(name, roots, where);
    }

    /// <summary>Builds a scene from a file anywhere on disk (the harness, the runner's tools). Not made active.</summary>
    /// <exception cref="LevelDataException">The file is missing or its data are bad.</exception>
    public Scene BuildSceneFromFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string text;
        try
        {
            text = IO.BoundedFile.ReadAllText(path, LevelLimits.MaxFileChars);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException($"{path}: cannot be read: {ex.Message}");
        }
        return BuildSceneFromText(Path.GetFileNameWithoutExtension(path), text, path);
    }

    /// <summary>Builds the scene a <see cref="SceneBuilder"/> describes, with the same checks as a file. Not made active.</summary>
    /// <exception cref="LevelDataException">The description is bad.</exception>
    public Scene Build(SceneBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var where = $"scene '{builder.Name}' (built in code)";
        return BuildChecked(builder.Name, builder.ToDrafts(NewReader(), where), where);
    }

    private Scene BuildChecked(string name, List<ObjectDraft> roots, string where)
    {
        new LevelChecker(this, roots, where, isTemplateAsset: false).Check();
        return LevelBuilder.BuildScene(_app, name, roots);
    }

    private LevelReader NewReader() => new(Content ?? new MemoryContent(), Layers);

    // ─── Templates ─────────────────────────────────────────────────────────────

    /// <summary>
    /// The template named <paramref name="name"/> ("templates/NAME.json"), built once as an object of no scene for
    /// <see cref="Scene.Instantiate"/>. Null, with a log line, when it is missing or bad.
    /// </summary>
    public SceneObject? TryGetTemplate(string name)
    {
        try
        {
            return ((ILevelServices)this).GetTemplateAsset(name, "template request");
        }
        catch (LevelDataException ex)
        {
            _app.Log.Error(ex.Message);
            return null;
        }
    }

    SceneObject ILevelServices.GetTemplateAsset(string name, string usedWhere)
    {
        if (_templateAssets.TryGetValue(name, out var cached)) return cached;
        if (!_templatesBuilding.Add(name))
            throw new LevelDataException($"{usedWhere}: template '{name}' refers to itself as an asset; a template cannot spawn copies of itself.");
        try
        {
            var content = Content ?? new MemoryContent();
            var reader = new LevelReader(content, Layers);
            var root = reader.ReadTemplate(name, usedWhere);
            var roots = new List<ObjectDraft> { root };
            new LevelChecker(this, roots, content.Describe(LevelReader.TemplatePath(name)), isTemplateAsset: true).Check();
            var built = LevelBuilder.BuildTemplate(root);
            _templateAssets[name] = built;
            return built;
        }
        finally
        {
            _templatesBuilding.Remove(name);
        }
    }
}
