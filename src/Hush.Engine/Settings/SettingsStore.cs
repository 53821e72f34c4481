using System.Globalization;
using System.Text;
using System.Text.Json;
using Hush.Engine.Core;
using Hush.Engine.IO;

namespace Hush.Engine.Settings;

/// <summary>
/// Persistent key-value settings with int, float and string values. A store opened on a folder keeps
/// "settings.json" there and writes it after every change, atomically (a temporary file, then a rename), so a crash
/// never leaves half a file. A damaged file gives the defaults and one log line, never a crash.
/// </summary>
/// <remarks>
/// Values keep their type: <see cref="GetFloat(string, float)"/> on a key stored with <see cref="SetInt"/> gives the fallback.
/// File: <c>{ "ints": { "HasSaveGame": 1 }, "floats": { "Volume": 0.5 }, "strings": { "SceneName": "MainMenu" } }</c>.
/// </remarks>
public sealed class SettingsStore
{
    /// <summary>The settings file's name inside the config folder.</summary>
    public const string FileName = "settings.json";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private readonly TraceEvents? _trace;
    private readonly HashSet<string> _rangeWarned = new(StringComparer.Ordinal);
    private bool _writeFailed;
    private bool _keepFile;

    /// <summary>The largest settings file read, in bytes; a settings file is a few hundred.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Creates a store kept in memory only (nothing is read or written).</summary>
    public SettingsStore() { }

    private SettingsStore(string filePath, Log? log, TraceEvents? trace)
    {
        FilePath = filePath;
        _log = log;
        _trace = trace;
    }

    /// <summary>The settings file, or null for a store in memory.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// Opens the store in <paramref name="folder"/> (made when first written). A missing file is an empty store; a
    /// damaged one (read, but not valid) is kept aside as "settings.json.damaged-TIME", logged once, and the store
    /// starts empty; one that cannot be read is logged, left as it is and not written this run.
    /// </summary>
    /// <param name="folder">The config folder, usually <see cref="AppFolders.ConfigFolder"/>.</param>
    /// <param name="log">Where the one line about a damaged or unwritable file goes.</param>
    /// <param name="trace">Receives a "settings" event for every change.</param>
    public static SettingsStore Open(string folder, Log? log = null, TraceEvents? trace = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var store = new SettingsStore(Path.Combine(folder, FileName), log, trace);
        store.Read();
        return store;
    }

    /// <summary>Whether a value is stored under the key.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The stored int, or <paramref name="fallback"/>.</summary>
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    /// <summary>The stored float, or <paramref name="fallback"/>.</summary>
    public float GetFloat(string key, float fallback = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : fallback;

    /// <summary>
    /// The stored float when it lies in [<paramref name="min"/>, <paramref name="max"/>]; otherwise
    /// <paramref name="fallback"/>, with one log line per key (the file is outside input: "Volume" -5 must not reach
    /// the mixer).
    /// </summary>
    public float GetFloat(string key, float fallback, float min, float max)
    {
        if (!_values.TryGetValue(key, out var v) || v is not float f) return fallback;
        if (f >= min && f <= max) return f;
        if (_rangeWarned.Add(key))
            _log?.Warning($"Setting '{key}' = {f.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return fallback;
    }

    /// <summary>The stored int when it lies in [<paramref name="min"/>, <paramref name="max"/>]; otherwise <paramref name="fallback"/>, with one log line per key.</summary>
    public int GetInt(string key, int fallback, int min, int max)
    {
        if (!_values.TryGetValue(key, out var v) || v is not int i) return fallback;
        if (i >= min && i <= max) return i;
        if (_rangeWarned.Add(key))
            _log?.Warning($"Setting '{key}' = {i} is outside {min} to {max}; using {fallback}.");
        return fallback;
    }

    /// <summary>The stored string, or <paramref name="fallback"/>.</summary>
    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    /// <summary>Stores an int and writes the file.</summary>
    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>Stores a float and writes the file.</summary>
    public void SetFloat(string key, float value) => Set(key, value);

    /// <summary>Stores a string and writes the file.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    /// <summary>Removes a key and writes the file; removing a missing key does nothing.</summary>
    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        _trace?.Write("settings", new TraceField("key", key), new TraceField("value", null));
        Save();
    }

    /// <summary>Removes every key and writes the file.</summary>
    public void DeleteAll()
    {
        _values.Clear();
        _trace?.Write("settings", new TraceField("key", "*"), new TraceField("value", null));
        Save();
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _trace?.Write("settings", new TraceField("key", key), new TraceField("value", value));
        Save();
    }

    /// <summary>
    /// Writes the file now (every change already does). A failure (a read-only folder, a full disk) is logged once
    /// and the values stay in memory; the next successful write clears it.
    /// </summary>
    public void Save()
    {
        // A file that could not be read is left alone: writing over it would lose what it holds.
        if (FilePath is null || _keepFile) return;
        if (AtomicFile.TryWriteAllBytes(FilePath, Serialize(), out var error))
        {
            _writeFailed = false;
            return;
        }
        if (_writeFailed) return;
        _writeFailed = true;
        _log?.Warning($"Settings could not be written to '{FilePath}': {error}. They are kept for this run only.");
    }

    private byte[] Serialize()
    {
        var keys = new List<string>(_values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            WriteSection(w, "ints", keys, v => v is int, (wr, v) => wr.WriteNumberValue((int)v));
            WriteSection(w, "floats", keys, v => v is float, WriteFloat);
            WriteSection(w, "strings", keys, v => v is string, (wr, v) => wr.WriteStringValue((string)v));
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void WriteSection(Utf8JsonWriter w, string name, List<string> keys, Func<object, bool> select, Action<Utf8JsonWriter, object> write)
    {
        w.WriteStartObject(name);
        foreach (var k in keys)
        {
            var v = _values[k];
            if (!select(v)) continue;
            w.WritePropertyName(k);
            write(w, v);
        }
        w.WriteEndObject();
    }

    // JSON has no NaN or infinity; those are written as text and read back.
    private static void WriteFloat(Utf8JsonWriter w, object value)
    {
        float f = (float)value;
        if (float.IsFinite(f)) w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
        else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
    }

    // Three outcomes: no file or a good one; a file that cannot be read (permissions, a device, far too large), which
    // is left as it is and not written over this run; a file that was read and does not parse, which is damaged and
    // kept aside. A value that parses but cannot be used (not finite) is dropped with one line.
    private void Read()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        string text;
        try
        {
            text = BoundedFile.ReadAllText(FilePath, MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _keepFile = true;
            _log?.Warning($"Settings file '{FilePath}' cannot be read ({ex.Message.Split('\n')[0]}); using the defaults for this run and leaving the file as it is.");
            return;
        }
        var dropped = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not an object");
            var read = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var section in root.EnumerateObject())
            {
                if (section.Name is not ("ints" or "floats" or "strings")) throw new FormatException($"unknown section \"{section.Name}\"");
                if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{section.Name}\" is not an object");
                foreach (var entry in section.Value.EnumerateObject())
                {
                    var value = ReadValue(section.Name, entry);
                    if (value is float f && !float.IsFinite(f)) dropped.Add(entry.Name);
                    else read[entry.Name] = value;
                }
            }
            foreach (var (k, v) in read) _values[k] = v;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            _values.Clear();
            var kept = KeepDamaged();
            _log?.Warning($"Settings file '{FilePath}' is damaged ({ex.Message.Split('\n')[0]}); using the defaults{kept}.");
            return;
        }
        if (dropped.Count > 0)
            _log?.Warning($"Settings file '{FilePath}': {string.Join(", ", dropped.ConvertAll(k => $"'{k}'"))} not a finite number; using the default.");
    }

    private static object ReadValue(string section, JsonProperty entry)
    {
        var v = entry.Value;
        switch (section)
        {
            case "ints":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
                break;
            case "floats":
                if (v.ValueKind == JsonValueKind.Number) return (float)v.GetDouble();
                if (v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return f;
                break;
            case "strings":
                if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
                break;
        }
        throw new FormatException($"\"{section}.{entry.Name}\" holds {v.ValueKind}");
    }

    // The damaged file is moved aside rather than overwritten by the next change, so nothing is lost silently; each
    // damaged file keeps its own copy, named by the time it was found.
    private string KeepDamaged()
    {
        try
        {
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var kept = $"{FilePath}.damaged-{stamp}";
            for (int n = 2; File.Exists(kept); n++) kept = $"{FilePath}.damaged-{stamp}-{n}";
            File.Move(FilePath!, kept);
            return $"; the damaged file was kept as {Path.GetFileName(kept)}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // It cannot be moved aside, so it must not be written over either.
            _keepFile = true;
            return " for this run (the file could not be moved aside, so it is left as it is)";
        }
    }
}
