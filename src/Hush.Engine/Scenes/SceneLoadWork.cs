using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Hush.Engine.Core;
using Hush.Engine.Navigation;

namespace Hush.Engine.Scenes;

/// <summary>
/// The stages of one background load, stepped at the start of each frame: read and parse the file (worker thread),
/// check it (main thread, one frame), build the scene (main thread, in slices), bake its navigation mesh (worker
/// thread). What touches scenes, assets or templates stays on the main thread; the workers get plain data.
/// </summary>
internal sealed class SceneLoadWork
{
    // Shares of the bar before the switch, about what each stage costs in the demo house.
    private const float ReadShare = 0.15f;
    private const float CheckShare = 0.1f;
    private const float BuildShare = 0.15f;
    private const float BakeShare = 0.6f;

    private readonly SceneManager _manager;
    private readonly Application _app;
    private readonly string _name;
    private Stage _stage;
    private float _finished;
    private Task<List<ObjectDraft>>? _reading;
    private List<ObjectDraft>? _roots;
    private LevelBuilder.SceneBuild? _build;
    private Task<NavMesh>? _baking;
    private NavGeometry? _bakeGeometry;
    private NavBuildSettings? _bakeSettings;
    private volatile float _bakeFraction;

    public SceneLoadWork(SceneManager manager, Application app, string name)
    {
        _manager = manager;
        _app = app;
        _name = name;
    }

    private enum Stage { Read, Check, Build, Bake, Ready }

    /// <summary>The built scene once <see cref="Step"/> has returned true.</summary>
    public Scene? Scene => _stage == Stage.Ready ? _build!.Scene : null;

    /// <summary>The share of the work done, 0 to 1.</summary>
    public float Fraction => _stage switch
    {
        Stage.Build => _finished + BuildShare * _build!.Fraction,
        Stage.Bake => _finished + BakeShare * _bakeFraction,
        Stage.Ready => 1f,
        _ => _finished,
    };

    /// <summary>
    /// Works until the scene is ready, a slice ends at <paramref name="deadline"/> (a <see cref="Stopwatch"/>
    /// timestamp), a stage that cannot be cut has run, or a worker is busy. With <paramref name="wholeStages"/> each
    /// call runs one whole stage on this thread instead, so a load takes the same frames on every run.
    /// True when the scene is ready to switch in.
    /// </summary>
    /// <exception cref="LevelDataException">The level data are bad.</exception>
    public bool Step(long deadline, bool wholeStages)
    {
        while (true)
        {
            switch (_stage)
            {
                case Stage.Read:
                    if (!Read(wholeStages)) return false;
                    Finish(ReadShare, Stage.Check);
                    if (wholeStages) return false;
                    break;
                case Stage.Check:
                    var content = _manager.Content ?? throw new LevelDataException("No content folder.");
                    new LevelChecker(_manager, _roots!, content.Describe(LevelReader.ScenePath(_name)), isTemplateAsset: false).Check();
                    _build = new LevelBuilder.SceneBuild(_app, _name, _roots!);
                    _roots = null;
                    Finish(CheckShare, Stage.Build);
                    return false; // the check is one piece: the build starts on a fresh slice
                case Stage.Build:
                    if (!_build!.Step(wholeStages ? long.MaxValue : deadline)) return false;
                    Finish(BuildShare, Stage.Bake);
                    if (wholeStages) return false;
                    break;
                case Stage.Bake:
                    if (!Bake(wholeStages)) return false;
                    Finish(BakeShare, Stage.Ready);
                    return true;
                default:
                    return true;
            }
        }
    }

    private void Finish(float share, Stage next)
    {
        _finished += share;
        _stage = next;
    }

    private bool Read(bool wholeStages)
    {
        if (_reading is null)
        {
            var content = _manager.Content ?? throw new LevelDataException("No content folder.");
            var reader = new LevelReader(content, _manager.Layers);
            var path = LevelReader.ScenePath(_name);
            if (wholeStages)
            {
                _roots = reader.ReadSceneFile(path);
                return true;
            }
            _reading = Task.Run(() => reader.ReadSceneFile(path));
            return false;
        }
        if (!_reading.IsCompleted) return false;
        _roots = Result(_reading);
        _reading = null;
        return true;
    }

    // Scenes whose hunters or doors use navigation get their mesh baked now, from the scene as built; others skip it.
    private bool Bake(bool wholeStages)
    {
        var scene = _build!.Scene;
        if (_baking is null)
        {
            if (scene.FindObjectOfType<NavMeshAgent>(includeInactive: true) is null && scene.FindObjectOfType<NavObstacle>(includeInactive: true) is null)
                return true;
            _bakeSettings = new NavBuildSettings();
            _bakeGeometry = NavigationSystem.CollectGeometry(scene, new NavGeometry(), colliders: true, []);
            var geometry = _bakeGeometry;
            var settings = _bakeSettings;
            if (wholeStages)
            {
                try
                {
                    _baking = Task.FromResult(NavMesh.Bake(geometry, settings, null));
                }
                catch (Exception ex) when (ex is not LevelDataException)
                {
                    _baking = Task.FromException<NavMesh>(ex);
                }
            }
            else
            {
                _baking = Task.Run(() => NavMesh.Bake(geometry, settings, f => _bakeFraction = f));
                return false;
            }
        }
        if (!_baking.IsCompleted) return false;
        try
        {
            scene.PreparedNavigation = new PreparedNavMesh(Result(_baking), _bakeGeometry!, _bakeSettings!);
        }
        catch (Exception ex) when (ex is not LevelDataException)
        {
            // The scene can still bake when it first needs the mesh, as a scene loaded at once does.
            _app.Log.Warning($"Scene '{_name}': the navigation mesh could not be baked ahead ({ex.Message}); it bakes on first use.");
        }
        _baking = null;
        return true;
    }

    private static T Result<T>(Task<T> task)
    {
        if (task.Exception is { } failed)
            ExceptionDispatchInfo.Throw(failed.InnerException ?? failed);
        return task.Result;
    }
}
