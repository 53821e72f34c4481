/*
 * Checks SettingsStore against real files in a temporary folder, and AppFolders, which picks the
 * config and data folders from an option and environment variables. The usual path is to open a
 * store, change values, then open a second store on the same folder: what that one reads must have
 * come from disk, though the first was not closed or flushed. The log sink is part of the result,
 * since several tests count its lines to prove that a problem is reported once.
 */
using Hush.Engine.Core;
using Hush.Engine.Settings;

namespace Hush.Tests.Settings;

/// <summary>The settings store keeps typed values across runs and survives a damaged or unwritable file.</summary>
public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder name and the log
    /// are not shared. The folder is only named here; a test that needs a file in place before Open
    /// must make it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hush-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public SettingsStoreTests() => _log.AddSink(_lines);

    public void Dispose()
    {
        // The folder may be missing, as in the AppFolders tests, and Delete would throw then.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string FilePath => Path.Combine(_dir, SettingsStore.FileName);

    [Fact]
    public void ValuesPersistWithTheirTypes()
    {
        var store = SettingsStore.Open(_dir, _log);
        Assert.False(store.HasKey("Volume"));
        Assert.Equal(50f, store.GetFloat("Sensitivity", 50f));
        store.SetFloat("Volume", 0.35f);
        store.SetInt("HasSaveGame", 1);
        store.SetString("SceneName", "Main \"Menu\" ü");
        store.SetFloat("Odd", float.NaN);

        var again = SettingsStore.Open(_dir, _log);
        Assert.True(again.HasKey("Volume"));
        Assert.Equal(0.35f, again.GetFloat("Volume"));
        Assert.Equal(1, again.GetInt("HasSaveGame"));
        Assert.Equal("Main \"Menu\" ü", again.GetString("SceneName"));
        Assert.Equal(-1, again.GetInt("Volume", -1)); // a float is not an int
        Assert.Equal("none", again.GetString("HasSaveGame", "none"));
        // A value no setting can use reads as the default, with one line; the rest of the file stands.
        Assert.Equal(0.5f, again.GetFloat("Odd", 0.5f));
        // One line for the whole test also shows that opening a missing file and asking for the
        // wrong type log nothing.
        Assert.Contains("'Odd'", Assert.Single(_lines.Lines).Message);
    }

    [Fact]
    public void WritesAreWholeFilesWithNoTemporaryLeft()
    {
        var store = SettingsStore.Open(_dir, _log);
        for (int i = 0; i < 20; i++) store.SetInt("Count", i);
        store.DeleteKey("Count");
        store.SetString("Left", "yes");

        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
        var again = SettingsStore.Open(_dir, _log);
        Assert.False(again.HasKey("Count"));
        Assert.Equal("yes", again.GetString("Left"));
    }

    /// <summary>
    /// Valid JSON counts as damaged too when its shape is wrong: text or a fraction among the ints,
    /// an array in place of a section, or an unknown section. The whole file is then set aside, not
    /// just the bad key.
    /// </summary>
    [Theory]
    [InlineData("{ \"ints\": { \"HasSaveGame\": 1 ")] // cut short
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"ints\": { \"HasSaveGame\": \"one\" } }")]
    [InlineData("{ \"ints\": { \"HasSaveGame\": 1.5 } }")]
    [InlineData("{ \"floats\": [ 1 ] }")]
    [InlineData("{ \"colours\": { } }")]
    [InlineData("\u0000\u0001\u0002 binary \uFFFD")]
    public void ADamagedFileGivesDefaultsAndOneLogLine(string damaged)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, damaged);

        var store = SettingsStore.Open(_dir, _log);

        Assert.False(store.HasKey("HasSaveGame"));
        Assert.Equal(1f, store.GetFloat("Volume", 1f));
        var line = Assert.Single(_lines.Lines);
        Assert.Contains("damaged", line.Message);
        var kept = Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(kept)); // kept aside, not silently lost

        store.SetInt("HasSaveGame", 0);
        // Reads 0 and not the default 9, so the write after the damage reached a fresh, sound
        // file.
        Assert.Equal(0, SettingsStore.Open(_dir, _log).GetInt("HasSaveGame", 9));
        Assert.Single(_lines.Lines);
    }

    [Fact]
    public void EachDamagedFileKeepsItsOwnCopy()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{ first");
        // Open has moved "{ first" aside by now. The second damaged file needs a different name
        // after ".damaged-", or it would replace the first copy.
        SettingsStore.Open(_dir, _log).SetInt("A", 1);
        File.WriteAllText(FilePath, "{ second");
        SettingsStore.Open(_dir, _log);

        var kept = Directory.GetFiles(_dir, SettingsStore.FileName + ".damaged-*").Select(File.ReadAllText).Order();
        Assert.Equal(["{ first", "{ second"], kept);
    }

    [Fact]
    public void AFileThatCannotBeReadIsNotDamagedAndIsNotWrittenOver()
    {
        // A device reads without end: the store reads a bounded amount, keeps no copy and leaves the path alone.
        Directory.CreateDirectory(_dir);
        File.CreateSymbolicLink(FilePath, "/dev/zero");

        var store = SettingsStore.Open(_dir, _log);
        // The value lives in memory only: the check on LinkTarget below would fail if saving had
        // replaced the link with a file.
        store.SetFloat("Volume", 0.5f);

        Assert.Equal(0.5f, store.GetFloat("Volume"));
        Assert.Contains("cannot be read", Assert.Single(_lines.Lines).Message);
        Assert.Equal("/dev/zero", new FileInfo(FilePath).LinkTarget);
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged*"));
    }

    /// <summary>
    /// The range includes its upper end, so 1 is accepted. 1e300 is valid JSON but too large for a
    /// float. Unlike the damaged files above, a bad number here costs only its own key: Sensitivity
    /// still reads 80.
    /// </summary>
    [Theory]
    [InlineData("-5", 1f, 1)]
    [InlineData("\"NaN\"", 1f, 1)]
    [InlineData("1e300", 1f, 1)]
    [InlineData("0.25", 0.25f, 0)]
    [InlineData("1", 1f, 0)]
    public void ASettingOutOfItsRangeReadsAsTheDefault(string written, float expected, int logLines)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, $$"""{ "floats": { "Volume": {{written}}, "Sensitivity": 80 } }""");
        var store = SettingsStore.Open(_dir, _log);

        Assert.Equal(expected, store.GetFloat("Volume", 1f, 0f, 1f));
        Assert.Equal(expected, store.GetFloat("Volume", 1f, 0f, 1f));
        Assert.Equal(80f, store.GetFloat("Sensitivity", 50f, 0f, 1000f));
        Assert.Equal(logLines, _lines.Lines.Count); // once per key, not per read
    }

    [Fact]
    public void AnUnwritableFolderKeepsValuesInMemoryAndLogsOnce()
    {
        // A file where the folder should be cannot be written into, even by root.
        File.WriteAllText(_dir, "in the way");
        try
        {
            var store = SettingsStore.Open(Path.Combine(_dir, "hush"), _log);
            store.SetInt("A", 1);
            store.SetInt("B", 2);
            Assert.Equal((1, 2), (store.GetInt("A"), store.GetInt("B")));
            Assert.Single(_lines.Lines);
        }
        finally
        {
            // Dispose removes only a directory, so this file has to be deleted here, even after a
            // failed assertion.
            File.Delete(_dir);
        }
    }

    [Fact]
    public void EveryChangeIsTraced()
    {
        var time = new GameTime();
        var trace = new TraceEvents(time);
        var sink = new MemoryTraceSink();
        trace.AddSink(sink);
        var store = SettingsStore.Open(_dir, _log, trace);
        // Moves the clock to frame 1, the number both events must carry.
        time.Advance(0.1f);
        store.SetFloat("Volume", 0.5f);
        store.DeleteKey("Volume");

        // A deletion is traced as its key with a null value.
        Assert.Equal([(1L, "Volume", (object?)0.5f), (1L, "Volume", null)], sink.OfKind("settings").Select(e => (e.Frame, (string)e["key"]!, e["value"])));
    }

    /// <summary>
    /// The option and HUSH_CONFIG_DIR are used as they stand, while an XDG or HOME base gets a
    /// "hush" subfolder. A relative XDG path is skipped in favour of HOME.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string> Folders => new()
    {
        // option, HUSH_CONFIG_DIR, XDG_CONFIG_HOME, HOME → config folder
        { "/opt/cfg", "/env/cfg", "/xdg", "/home/u", "/opt/cfg" },
        { null, "/env/cfg", "/xdg", "/home/u", "/env/cfg" },
        { null, null, "/xdg", "/home/u", "/xdg/hush" },
        { null, null, "relative/xdg", "/home/u", "/home/u/.config/hush" },
        { null, "", "", "/home/u", "/home/u/.config/hush" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void TheConfigFolderFollowsOptionThenVariableThenXdgThenHome(string? option, string? own, string? xdg, string? home, string expected)
    {
        // The lookup is passed in as a function, so the test supplies its own variables and need
        // not change those of the process.
        var env = new Dictionary<string, string?> { ["HUSH_CONFIG_DIR"] = own, ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, AppFolders.ConfigFolder(option, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void TheDataFolderFollowsTheSameRules()
    {
        // Variables are added from the weakest to the strongest, and each one must override those
        // before it.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/u" };
        Assert.Equal("/home/u/.local/share/hush", AppFolders.DataFolder(null, k => env.GetValueOrDefault(k)));
        env["XDG_DATA_HOME"] = "/xdg/data";
        Assert.Equal("/xdg/data/hush", AppFolders.DataFolder(null, k => env.GetValueOrDefault(k)));
        env["HUSH_DATA_DIR"] = "/tmp/run";
        Assert.Equal("/tmp/run", AppFolders.DataFolder(null, k => env.GetValueOrDefault(k)));
    }
}
