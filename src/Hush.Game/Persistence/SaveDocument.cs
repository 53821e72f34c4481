using System.Xml;
using System.Xml.Linq;

namespace Hush.Game.Persistence;

/// <summary>What the search for an object's record found.</summary>
public enum RecordLookup
{
    /// <summary>A record with the id.</summary>
    Found,
    /// <summary>No record with the id: the object was used up before the save.</summary>
    None,
    /// <summary>The search reached an "instance" without a readable "id" before finding one.</summary>
    Damaged,
}

/// <summary>
/// A save file read back: its "gen" root, the lives it holds and an index of its records by id. Layout, attribute
/// order, a declaration and unknown elements or attributes do not matter; DTDs are refused and so are files over
/// 16 MiB.
/// </summary>
public sealed class SaveDocument
{
    /// <summary>Larger files are refused unread: a real save of a level is a few hundred kilobytes at most.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    private readonly Dictionary<int, XElement> _firstById = [];
    private readonly int _damagedAt = -1;
    private readonly int _recordCount;

    private SaveDocument(XElement root, int lifes)
    {
        Root = root;
        Lifes = lifes;
        // The first record of an id wins. The search for an id stops at the first "instance" whose id cannot be
        // read, so only the records before it can be found; an id without a match there meets the damage.
        int index = 0;
        foreach (var e in root.Elements("instance"))
        {
            if (!SaveValues.TryReadInt((string?)e.Attribute("id"), out int id))
            {
                _damagedAt = index;
                break;
            }
            _firstById.TryAdd(id, e);
            index++;
        }
        _recordCount = index;
    }

    /// <summary>The "gen" element.</summary>
    public XElement Root { get; }

    /// <summary>The number of lives saved.</summary>
    public int Lifes { get; }

    /// <summary>Reads and parses the file at <paramref name="path"/>; null with the reason when it cannot be used.</summary>
    public static SaveDocument? Load(string path, out string error)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = "there is no file";
                return null;
            }
            if (info.Length > MaxBytes)
            {
                error = $"the file is {info.Length} bytes, more than a save can be ({MaxBytes})";
                return null;
            }
            return Parse(File.ReadAllText(path), out error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = "the file cannot be read: " + ex.Message;
            return null;
        }
    }

    /// <summary>Parses save text; null with the reason when it is not a save document.</summary>
    public static SaveDocument? Parse(string text, out string error)
    {
        ArgumentNullException.ThrowIfNull(text);
        XDocument doc;
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
            using var reader = XmlReader.Create(new StringReader(text), settings);
            doc = XDocument.Load(reader);
        }
        catch (XmlException ex)
        {
            error = "it is not well-formed XML: " + ex.Message;
            return null;
        }
        return FromRoot(doc.Root, out error);
    }

    /// <summary>Takes a parsed root element; null with the reason when it is not "gen" or its "lifes" cannot be read.</summary>
    public static SaveDocument? FromRoot(XElement? root, out string error)
    {
        if (root is null || root.Name != "gen")
        {
            error = $"the root element is \"{root?.Name}\", not \"gen\"";
            return null;
        }
        var lifes = root.Element("lifes");
        if (lifes is null || !SaveValues.TryReadInt(lifes.Value, out int count))
        {
            error = lifes is null ? "\"lifes\" is missing" : $"\"lifes\" holds \"{lifes.Value}\", not a number";
            return null;
        }
        error = "";
        return new SaveDocument(root, count);
    }

    /// <summary>The first record whose "id" is <paramref name="id"/>, as a search in document order would find it.</summary>
    public RecordLookup Find(int id, out XElement? record)
    {
        if (_firstById.TryGetValue(id, out record)) return RecordLookup.Found;
        return _damagedAt >= 0 ? RecordLookup.Damaged : RecordLookup.None;
    }

    /// <summary>Describes the damage a <see cref="RecordLookup.Damaged"/> search met.</summary>
    public string DamageDescription => $"\"instance\" number {_recordCount + 1} has no readable \"id\"";

    /// <summary>
    /// Reads the attributes that <paramref name="kind"/> needs from a record; false with the reason when one is
    /// missing or its value is refused. Kinds with nothing to restore read only the id.
    /// </summary>
    public static bool TryReadRecord(XElement e, ObjectType kind, out SaveRecord record, out string error)
    {
        record = new SaveRecord { Kind = kind };
        error = "";
        SaveValues.TryReadInt((string?)e.Attribute("id"), out record.Id);
        switch (kind)
        {
            case ObjectType.item:
                return ReadPose(e, ref record, withAngles: true, ref error);
            case ObjectType.door:
                return ReadBool(e, "locked", out record.Flag, ref error)
                    && ReadInt(e, "state", out record.State, ref error)
                    && ReadInt(e, "locks", out record.Locks, ref error);
            case ObjectType.puzzle:
                return ReadPose(e, ref record, withAngles: false, ref error)
                    && ReadInt(e, "puzzleID", out record.PuzzleId, ref error);
            case ObjectType.locks:
                return ReadBool(e, "lockState", out record.Flag, ref error)
                    && ReadPose(e, ref record, withAngles: true, ref error);
            case ObjectType.triggerEvent:
                return ReadBool(e, "state", out record.Flag, ref error);
            default:
                return true;
        }
    }

    private static bool ReadPose(XElement e, ref SaveRecord r, bool withAngles, ref string error)
    {
        if (!ReadFloat(e, "x", out r.Position.X, ref error) || !ReadFloat(e, "y", out r.Position.Y, ref error) || !ReadFloat(e, "z", out r.Position.Z, ref error))
            return false;
        return !withAngles
            || (ReadFloat(e, "rx", out r.Angles.X, ref error) && ReadFloat(e, "ry", out r.Angles.Y, ref error) && ReadFloat(e, "rz", out r.Angles.Z, ref error));
    }

    private static bool ReadInt(XElement e, string name, out int value, ref string error) =>
        Check(e, name, SaveValues.TryReadInt((string?)e.Attribute(name), out value), "a whole number", ref error);

    private static bool ReadBool(XElement e, string name, out bool value, ref string error) =>
        Check(e, name, SaveValues.TryReadBool((string?)e.Attribute(name), out value), "true or false", ref error);

    private static bool ReadFloat(XElement e, string name, out float value, ref string error) =>
        Check(e, name, SaveValues.TryReadFloat((string?)e.Attribute(name), out value), "a finite number", ref error);

    private static bool Check(XElement e, string name, bool ok, string expected, ref string error)
    {
        if (ok) return true;
        var a = e.Attribute(name);
        error = a is null ? $"\"{name}\" is missing" : $"\"{name}\" holds \"{a.Value}\", not {expected}";
        return false;
    }
}
