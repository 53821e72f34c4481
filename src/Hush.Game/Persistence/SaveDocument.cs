using System.Buffers;
using System.Numerics;
using System.Xml;
using System.Xml.Linq;
using Hush.Engine.IO;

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
/// A save file read back: the lives it holds and its records, indexed by id. Layout, attribute order, a declaration
/// and unknown elements or attributes do not matter; DTDs are refused and so are files over 16 MiB.
/// </summary>
/// <remarks>
/// The file is read as a stream straight into compact records, each attribute parsed as it comes, so a level of
/// ten thousand objects restores without building a document tree. Every record's fields are only checked against
/// what an object's kind needs when that object asks (<see cref="TryReadRecord"/>). The records and their index live
/// in pooled arrays, so that a large level's restore does not churn the large-object heap; dispose the document to
/// give them back.
/// </remarks>
public sealed class SaveDocument : IDisposable
{
    /// <summary>Larger files are refused unread: a real save of a level is a few hundred kilobytes at most.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    private static readonly XmlReaderSettings s_settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        // Kept: white space between the parts of "lifes" is part of its text.
        IgnoreWhitespace = false,
        CloseInput = true,
        // With DTDs refused no entity can be declared; the caps bound what a hostile text can cost even so.
        MaxCharactersFromEntities = 0,
        MaxCharactersInDocument = MaxBytes,
    };

    private RawRecord[] _records = ArrayPool<RawRecord>.Shared.Rent(64);
    private int _count;
    // Open addressing over the ids: each slot holds a record's index plus one, 0 when empty; first record of an id wins.
    private int[] _slots = [];
    private int _mask;
    // The text of every attribute that could not be read, for the one line that refuses the file.
    private readonly Dictionary<(int Record, Field Field), string> _refused = [];
    private int _damagedAt = -1;

    private SaveDocument() { }

    /// <summary>The number of lives saved.</summary>
    public int Lifes { get; private set; }

    /// <summary>
    /// Reads and parses the file at <paramref name="path"/>; null with the reason when it cannot be used. A folder, a
    /// device or a pipe in the file's place and a file over <see cref="MaxBytes"/> are refused without reading more
    /// than the limit.
    /// </summary>
    public static SaveDocument? Load(string path, out string error)
    {
        byte[] bytes;
        int length;
        try
        {
            if (Directory.Exists(path))
            {
                error = "it is a folder, not a file";
                return null;
            }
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
            // Bounded again while reading: a device reports no length and a file may grow after the check.
            bytes = BoundedFile.ReadAllBytes(path, (int)MaxBytes, out length);
        }
        catch (IOException ex) when (ex.Message.StartsWith("larger than", StringComparison.Ordinal))
        {
            error = $"it holds more than a save can be ({MaxBytes} bytes)";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = "the file cannot be read: " + ex.Message;
            return null;
        }
        using var stream = new MemoryStream(bytes, 0, length, writable: false);
        using var text = new StreamReader(stream, detectEncodingFromByteOrderMarks: true);
        using var reader = XmlReader.Create(text, s_settings);
        return Read(reader, out error);
    }

    /// <summary>Parses save text; null with the reason when it is not a save document.</summary>
    public static SaveDocument? Parse(string text, out string error)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Text read from a file with a byte-order mark may still carry it; it is not part of the document.
        var body = text.StartsWith('\uFEFF') ? text[1..] : text;
        using var input = new StringReader(body);
        using var reader = XmlReader.Create(input, s_settings);
        return Read(reader, out error);
    }

    /// <summary>Takes a parsed root element; null with the reason when it is not "gen" or its "lifes" cannot be read.</summary>
    public static SaveDocument? FromRoot(XElement? root, out string error)
    {
        if (root is null)
        {
            error = "there is no root element";
            return null;
        }
        using var reader = root.CreateReader();
        return Read(reader, out error);
    }

    /// <summary>The record whose "id" is <paramref name="id"/> as a search in document order finds it: the first one.</summary>
    public RecordLookup Find(int id, out int record)
    {
        if (_slots.Length > 0)
        {
            for (int slot = Hash(id) & _mask; _slots[slot] != 0; slot = (slot + 1) & _mask)
            {
                record = _slots[slot] - 1;
                if (_records[record].Id == id) return RecordLookup.Found;
            }
        }
        record = -1;
        return _damagedAt >= 0 ? RecordLookup.Damaged : RecordLookup.None;
    }

    /// <summary>Gives the pooled records back; the document must not be used afterwards.</summary>
    public void Dispose()
    {
        if (_records.Length > 0) ArrayPool<RawRecord>.Shared.Return(_records);
        if (_slots.Length > 0) ArrayPool<int>.Shared.Return(_slots);
        _records = [];
        _slots = [];
        _count = 0;
    }

    private static int Hash(int id) => (int)((uint)id * 2654435769u >> 7);

    // Built once all records are read, in document order, so the first record of an id takes the slot.
    private void BuildIndex()
    {
        int size = 16;
        while (size < _count * 2) size <<= 1;
        _slots = ArrayPool<int>.Shared.Rent(size);
        Array.Clear(_slots, 0, size);
        _mask = size - 1;
        for (int i = 0; i < _count; i++)
        {
            int slot = Hash(_records[i].Id) & _mask;
            while (_slots[slot] != 0 && _records[_slots[slot] - 1].Id != _records[i].Id) slot = (slot + 1) & _mask;
            if (_slots[slot] == 0) _slots[slot] = i + 1;
        }
    }

    /// <summary>Describes the damage a <see cref="RecordLookup.Damaged"/> search met.</summary>
    public string DamageDescription => $"\"instance\" number {_damagedAt + 1} has no readable \"id\"";

    /// <summary>
    /// The fields that <paramref name="kind"/> needs from a record found with <see cref="Find"/>; false with the reason
    /// when one is missing or its value is refused. Kinds with nothing to restore need only the id.
    /// </summary>
    public bool TryReadRecord(int index, ObjectType kind, out SaveRecord record, out string error)
    {
        var raw = _records[index];
        record = new SaveRecord { Kind = kind, Id = raw.Id, Position = raw.Position, Angles = raw.Angles, Locks = raw.Locks, PuzzleId = raw.PuzzleId };
        error = "";
        Field needs;
        switch (kind)
        {
            case ObjectType.item:
                needs = Field.Pose | Field.Angles;
                break;
            case ObjectType.door:
                needs = Field.Locked | Field.StateInt | Field.Locks;
                record.Flag = raw.Locked;
                record.State = raw.State;
                break;
            case ObjectType.puzzle:
                needs = Field.Pose | Field.PuzzleId;
                break;
            case ObjectType.locks:
                needs = Field.LockState | Field.Pose | Field.Angles;
                record.Flag = raw.LockState;
                break;
            case ObjectType.triggerEvent:
                needs = Field.StateBool;
                record.Flag = raw.StateFlag;
                break;
            default:
                return true;
        }
        var missing = needs & ~raw.Readable;
        if (missing == 0) return true;
        var field = Lowest(missing);
        error = raw.Present.HasFlag(Present(field))
            ? $"\"{NameOf(field)}\" holds \"{RefusedText(index, field)}\", not {Expected(field)}"
            : $"\"{NameOf(field)}\" is missing";
        return false;
    }

    private string RefusedText(int index, Field field) =>
        _refused.TryGetValue((index, field is Field.StateInt or Field.StateBool ? Field.StateInt : field), out var text) ? text : "";

    // ─── Reading ───────────────────────────────────────────────────────────────

    private static SaveDocument? Read(XmlReader reader, out string error)
    {
        SaveDocument? doc = new();
        try
        {
            if (!doc.ReadFrom(reader, out error)) return null;
            var read = doc;
            doc = null; // the caller owns it now
            return read;
        }
        finally
        {
            // Every refusal (and any exception on the way) gives the pooled records back.
            doc?.Dispose();
        }
    }

    private bool ReadFrom(XmlReader reader, out string error)
    {
        bool lifesFound = false;
        string lifesText = "";
        try
        {
            if (reader.MoveToContent() != XmlNodeType.Element || !Named(reader, "gen"))
            {
                error = $"the root element is \"{(reader.NodeType == XmlNodeType.Element ? reader.Name : "")}\", not \"gen\"";
                return false;
            }
            if (!reader.IsEmptyElement)
            {
                reader.Read();
                while (reader.NodeType != XmlNodeType.EndElement && !reader.EOF)
                {
                    if (reader.NodeType != XmlNodeType.Element)
                    {
                        reader.Read();
                        continue;
                    }
                    if (Named(reader, "instance") && _damagedAt < 0)
                    {
                        ReadInstance(reader);
                        reader.Skip();
                    }
                    else if (Named(reader, "lifes") && !lifesFound)
                    {
                        lifesFound = true;
                        lifesText = ReadAllText(reader);
                    }
                    else
                    {
                        reader.Skip();
                    }
                }
            }
            // The rest must be well-formed too, as it would be for a document read whole.
            while (reader.Read()) { }
        }
        catch (XmlException ex)
        {
            error = "it is not well-formed XML: " + ex.Message;
            return false;
        }
        if (!lifesFound || !SaveValues.TryReadInt(lifesText, out int lifes))
        {
            error = !lifesFound ? "\"lifes\" is missing" : $"\"lifes\" holds \"{lifesText}\", not a number";
            return false;
        }
        Lifes = lifes;
        BuildIndex();
        error = "";
        return true;
    }

    // An element of no namespace: under a default namespace "gen" is another element, as it is to any XML reader.
    private static bool Named(XmlReader reader, string name) => reader.NamespaceURI.Length == 0 && reader.LocalName == name;

    // All text inside the element, at any depth; leaves the reader after its end.
    private static string ReadAllText(XmlReader reader)
    {
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return "";
        }
        int depth = reader.Depth;
        var text = new System.Text.StringBuilder();
        reader.Read();
        while (!(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
        {
            if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace)
                text.Append(reader.Value);
            if (!reader.Read()) break;
        }
        reader.Read();
        return text.ToString();
    }

    private void ReadInstance(XmlReader reader)
    {
        var raw = new RawRecord();
        int index = _count;
        while (reader.MoveToNextAttribute())
        {
            var value = reader.Value;
            switch (reader.Name)
            {
                case "id": raw.IdReadable = SaveValues.TryReadInt(value, out raw.Id); break;
                case "x": Float(ref raw, index, Field.X, value, ref raw.Position.X); break;
                case "y": Float(ref raw, index, Field.Y, value, ref raw.Position.Y); break;
                case "z": Float(ref raw, index, Field.Z, value, ref raw.Position.Z); break;
                case "rx": Float(ref raw, index, Field.Rx, value, ref raw.Angles.X); break;
                case "ry": Float(ref raw, index, Field.Ry, value, ref raw.Angles.Y); break;
                case "rz": Float(ref raw, index, Field.Rz, value, ref raw.Angles.Z); break;
                case "locked": Bool(ref raw, index, Field.Locked, value, ref raw.Locked); break;
                case "lockState": Bool(ref raw, index, Field.LockState, value, ref raw.LockState); break;
                case "locks": Int(ref raw, index, Field.Locks, value, ref raw.Locks); break;
                case "puzzleID": Int(ref raw, index, Field.PuzzleId, value, ref raw.PuzzleId); break;
                case "state":
                    // An int on a door, a bool on a trigger: which one counts is the object's kind's to say.
                    raw.Present |= Field.StateInt;
                    if (SaveValues.TryReadInt(value, out raw.State)) raw.Readable |= Field.StateInt;
                    if (SaveValues.TryReadBool(value, out raw.StateFlag)) raw.Readable |= Field.StateBool;
                    if ((raw.Readable & (Field.StateInt | Field.StateBool)) != (Field.StateInt | Field.StateBool)) _refused[(index, Field.StateInt)] = value;
                    break;
            }
        }
        reader.MoveToElement();
        if (!raw.IdReadable)
        {
            // Searches stop here: only the records before this one can ever be found.
            _damagedAt = index;
            return;
        }
        if (_count == _records.Length)
        {
            var larger = ArrayPool<RawRecord>.Shared.Rent(_count * 2);
            Array.Copy(_records, larger, _count);
            ArrayPool<RawRecord>.Shared.Return(_records);
            _records = larger;
        }
        _records[_count++] = raw;
    }

    private void Float(ref RawRecord raw, int index, Field field, string value, ref float into)
    {
        raw.Present |= field;
        if (SaveValues.TryReadFloat(value, out into)) raw.Readable |= field;
        else _refused[(index, field)] = value;
    }

    private void Int(ref RawRecord raw, int index, Field field, string value, ref int into)
    {
        raw.Present |= field;
        if (SaveValues.TryReadInt(value, out into)) raw.Readable |= field;
        else _refused[(index, field)] = value;
    }

    private void Bool(ref RawRecord raw, int index, Field field, string value, ref bool into)
    {
        raw.Present |= field;
        if (SaveValues.TryReadBool(value, out into)) raw.Readable |= field;
        else _refused[(index, field)] = value;
    }

    // ─── Fields ────────────────────────────────────────────────────────────────

    [Flags]
    private enum Field
    {
        X = 1 << 0, Y = 1 << 1, Z = 1 << 2,
        Rx = 1 << 3, Ry = 1 << 4, Rz = 1 << 5,
        Locked = 1 << 6, StateInt = 1 << 7, StateBool = 1 << 8, Locks = 1 << 9,
        PuzzleId = 1 << 10, LockState = 1 << 11,
        Pose = X | Y | Z, Angles = Rx | Ry | Rz,
    }

    private struct RawRecord
    {
        public int Id;
        public bool IdReadable;
        public Vector3 Position, Angles;
        public bool Locked, LockState, StateFlag;
        public int State, Locks, PuzzleId;
        public Field Present, Readable;
    }

    // The order in which a refusal names the first missing field: the order of the table of kinds.
    private static Field Lowest(Field set)
    {
        foreach (var f in (ReadOnlySpan<Field>)[Field.LockState, Field.X, Field.Y, Field.Z, Field.Rx, Field.Ry, Field.Rz, Field.Locked, Field.StateInt, Field.StateBool, Field.Locks, Field.PuzzleId])
            if ((set & f) != 0) return f;
        return set;
    }

    private static Field Present(Field f) => f == Field.StateBool ? Field.StateInt : f;

    private static string NameOf(Field f) => f switch
    {
        Field.X => "x",
        Field.Y => "y",
        Field.Z => "z",
        Field.Rx => "rx",
        Field.Ry => "ry",
        Field.Rz => "rz",
        Field.Locked => "locked",
        Field.StateInt or Field.StateBool => "state",
        Field.Locks => "locks",
        Field.PuzzleId => "puzzleID",
        _ => "lockState",
    };

    private static string Expected(Field f) => f switch
    {
        Field.Locked or Field.LockState or Field.StateBool => "true or false",
        Field.StateInt or Field.Locks or Field.PuzzleId => "a whole number",
        _ => "a finite number",
    };
}
