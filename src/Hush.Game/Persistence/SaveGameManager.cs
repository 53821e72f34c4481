using System.Xml.Linq;
using Hush.Engine.Core;
using Hush.Engine.IO;
using Hush.Game.Control;

namespace Hush.Game.Persistence;

/// <summary>
/// Keeps the level's save registrations, writes them and the lives to "save.xml" when the game is saved, and
/// restores them at the start of a continued level. Lives on the game controller's object.
/// </summary>
/// <remarks>
/// The restore is all or nothing: every record the registrations need is found and read before anything is
/// applied, so a damaged file never leaves a half-restored world (a key gone while its door is still shut). It
/// starts before the other components so that the game controller and the puzzles see the restored state in their
/// own start steps.
/// </remarks>
[StartOrder(-100)]
public sealed partial class SaveGameManager : Component
{
    /// <summary>The save file's name in the data folder.</summary>
    public const string FileName = "save.xml";

    private GameControll? gameControll;
    private string path = "";
    public List<ObjectSaveID> objectsToSave = [];

    // Tests inject a failure into the atomic write here.
    internal Action<AtomicWriteStage>? WriteFault;

    /// <summary>The save file's full path.</summary>
    public string SavePath => path;

    protected override void OnCreate()
    {
        path = Path.Join(App.DataFolder, FileName);
        gameControll = GetComponent<GameControll>();
        if (gameControll is null)
            App.Log.Warning($"'{Object.Path}' SaveGameManager: no GameControll on the same object; lives are saved as 0 and a save does not leave the level.");
    }

    protected override void OnStart()
    {
        var settings = App.Settings;
        // A folder in the file's place is not "no file": it is refused with a line rather than passed over in silence.
        if (!settings.HasKey("LoadGame") || settings.GetInt("LoadGame") != 1 || !(File.Exists(path) || Directory.Exists(path))) return;
        if (Restore()) App.Log.Info("GameLoaded!");
    }

    /// <summary>Writes every registered object and the lives to the save file, then leaves for the main menu.</summary>
    public void Save()
    {
        if (WriteSaveFile()) ExitToMenu();
    }

    // The save without the exit; false, with a log line, when the file could not be written.
    internal bool WriteSaveFile()
    {
        var records = new SaveRecord[objectsToSave.Count];
        int count = 0;
        for (int i = 0; i < objectsToSave.Count; i++)
        {
            var registration = objectsToSave[i];
            if (!SaveRecord.IsKnownKind(registration.objectType)) continue;
            // Destroyed this frame (a key just used up): it leaves the list at the frame's end and must not come back.
            if (registration.Object.IsDestroyQueued) continue;
            records[count++] = Capture(registration);
        }
        var text = SaveFileWriter.Write(records.AsSpan(0, count), Lives);
        if (!AtomicFile.TryWriteAllText(path, text, out var error, WriteFault))
        {
            // The old file is untouched; the player stays in the level and may try again.
            App.Log.Error($"The game could not be saved to '{path}': {error} The earlier save is kept.");
            return false;
        }
        App.Log.Info(path);
        return true;
    }

    /// <summary>Reads the save file and restores the level from it.</summary>
    public void Load() => Restore();

    internal bool Restore()
    {
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            App.Log.Info("Save file not found!");
            return false;
        }
        using var doc = SaveDocument.Load(path, out var error); // gives its pooled records back once applied
        if (doc is null)
        {
            RefuseFile(error);
            return false;
        }
        return Apply(doc);
    }

    /// <summary>Restores the level from a parsed save document's "gen" element.</summary>
    public void LoadSceneData(XElement root)
    {
        using var doc = SaveDocument.FromRoot(root, out var error);
        if (doc is null) RefuseFile(error);
        else Apply(doc);
    }

    /// <summary>
    /// The record of the registration at <paramref name="i"/>: the first "instance" in document order whose "id" is its
    /// <see cref="ObjectSaveID.objectID"/>. Null when there is none, or when the walk meets an "id" that is not a number.
    /// </summary>
    public XElement? CheckObjectID(int i, XElement root)
    {
        int wanted = objectsToSave[i].objectID;
        foreach (var e in root.Elements("instance"))
        {
            if (!SaveValues.TryReadInt((string?)e.Attribute("id"), out int id)) return null;
            if (id == wanted) return e;
        }
        return null;
    }

    private int Lives
    {
        get => gameControll?.lifeCount ?? 0;
        set
        {
            if (gameControll is not null) gameControll.lifeCount = value;
        }
    }

    private void ExitToMenu() => gameControll?.MainMenuExit(1);

    private void RefuseFile(string reason) =>
        App.Log.Error($"The save file '{path}' cannot be restored: {reason}. The level starts as designed.");
}
