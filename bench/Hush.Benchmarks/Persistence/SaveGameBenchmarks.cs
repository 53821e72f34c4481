using BenchmarkDotNet.Attributes;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Engine.Scenes;
using Hush.Game.Content.Sounds;
using Hush.Game.Control;
using Hush.Game.Interact.Doors;
using Hush.Game.Persistence;
using Lock = Hush.Game.Interact.Doors.Lock;

namespace Hush.Benchmarks.Persistence;

/// <summary>
/// Saving and restoring a level: writing every registration and the lives to "save.xml", and reading the file back
/// into the level. The level is the demo house (its five doors) or a generated one of <see cref="Objects"/>
/// registrations (items, doors, locks and switchables in turn). A restore of the file the level itself wrote
/// changes nothing, so every iteration starts from the same world.
/// </summary>
[MemoryDiagnoser]
public class SaveGameBenchmarks
{
    private string _folder = null!;
    private SaveGameManager _manager = null!;

    /// <summary>0 is the demo house; otherwise a generated level of this many registrations.</summary>
    [Params(0, 1_000, 10_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "hush-bench-save-" + Environment.ProcessId);
        Directory.CreateDirectory(_folder);
        var app = new Application(seed: 1) { DataFolder = _folder };
        // Set-up faults are worth seeing; the restore's own lines in every iteration are not.
        var console = new ConsoleLogSink();
        app.Log.AddSink(console);
        app.Scenes.Types.AddAssembly(GameAssembly.Assembly);
        if (Objects == 0)
        {
            app.Scenes.Content = RepositoryContent();
            AudioService.Install(app, new NullAudioBackend(), SoundCatalog.Default);
            ContentSetup.LoadShared(app);
            if (!app.Scenes.LoadScene("House")) throw new InvalidOperationException("The demo house did not load; run from the repository.");
        }
        else
        {
            app.SetActiveScene(Generated(app, Objects));
        }
        app.RunFrame(1f / 60f);
        _manager = app.ActiveScene!.FindObjectOfType<SaveGameManager>()!;
        if (!_manager.WriteSaveFile()) throw new InvalidOperationException("The benchmark's save could not be written.");
        app.Log.RemoveSink(console);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public bool Save() => _manager.WriteSaveFile();

    [Benchmark]
    public bool Restore() => _manager.Restore();

    /// <summary>The reading part of a restore alone: the file into checked, indexed records.</summary>
    [Benchmark]
    public int Read()
    {
        using var doc = SaveDocument.Load(_manager.SavePath, out _)!;
        return doc.Lifes;
    }

    // The benchmark runs in a folder of its own below the build output; the level data are up in the repository.
    private static FolderContent RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, BuildList.FileName)) && Directory.Exists(Path.Combine(candidate, "scenes"))) return new FolderContent(candidate);
        }
        throw new InvalidOperationException("No content folder above " + AppContext.BaseDirectory);
    }

    private static Scene Generated(Application app, int count)
    {
        var scene = new Scene(app, "Generated");
        var control = scene.CreateObject("GameControll");
        control.AddComponent<SaveGameManager>();
        control.AddComponent<GameControll>();
        for (int i = 0; i < count; i++)
        {
            var obj = scene.CreateObject("Object" + i);
            obj.Position = new System.Numerics.Vector3(i * 0.37f, 0.5f + i % 3, -i * 0.11f);
            obj.EulerAngles = new System.Numerics.Vector3(i % 90, i % 360, 0f);
            var kind = (ObjectType)(i % 4 == 3 ? (int)ObjectType.locks : i % 4 == 2 ? (int)ObjectType.switchable : i % 4);
            if (kind == ObjectType.door) obj.AddComponent<Door>().state = i % 3;
            if (kind == ObjectType.locks) obj.AddComponent<Lock>();
            var id = obj.AddComponent<ObjectSaveID>();
            id.objectID = i + 1;
            id.objectType = kind;
        }
        return scene;
    }
}
