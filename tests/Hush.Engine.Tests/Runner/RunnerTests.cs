/*
 * Runs the game's entry point, Program.Run, inside the test process and checks its exit code, its
 * error text and the trace it writes: 0 for a finished run, 2 for refused input, 1 for a crash.
 * Headless tests mostly go through the Run helper, which supplies the fixed options and parses the
 * trace; the others call Program.Run directly to control the options themselves. Files go under
 * one temporary folder, made in the constructor and deleted in Dispose. Tests without --headless
 * touch process-wide state, Program.WindowedRunner or Console.Error, and must put it back in a
 * finally block.
 */
using System.Text.Json;
using Hush.Desktop;
using Hush.Desktop.Headless;

namespace Hush.Tests.Runner;

/// <summary>The headless runner end to end: options, exit codes and the JSON-lines trace.</summary>
public sealed class RunnerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, theory rows included, so the GUID keeps
    /// cases that write the same file names apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hush-runner-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Made up front because tests write files such as input.txt straight into it, and
    /// File.WriteAllText does not create folders.
    /// </summary>
    public RunnerTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Puts the caller's options after the fixed ones and hands back all that a run leaves behind.
    /// Config and data stay inside the test's folder, so a run neither reads nor changes the
    /// player's own settings.
    /// </summary>
    private (int Code, string Out, string Err, List<JsonElement> Trace) Run(params string[] extra)
    {
        var trace = Path.Combine(_dir, "trace.jsonl");
        string[] args = ["--headless", "--trace", trace, "--config-dir", Path.Combine(_dir, "cfg"), "--data-dir", Path.Combine(_dir, "data"), .. extra];
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error);
        // Clone detaches the element from its JsonDocument, so it stays usable on its own. ToList
        // parses here, so a malformed line fails the test at once; a run that wrote no trace file
        // gives an empty list.
        var lines = File.Exists(trace)
            ? File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
            : [];
        return (code, output.ToString(), error.ToString(), lines);
    }

    // Long measured runs go on through the catches: the level's three lives are replaced before its first frame.
    [Fact]
    public void LivesStartTheGameWithThatManyInsteadOfTheLevels()
    {
        var (code, _, _, trace) = Run("--scene", "House", "--frames", "2", "--lives", "40");

        Assert.Equal(0, code);
        // First takes the earliest game event, so a lives event with another count, or any other
        // game event ahead of this one, fails the test.
        var first = trace.First(e => e.GetProperty("kind").GetString() == "game");
        Assert.Equal("lives", first.GetProperty("event").GetString());
        Assert.Equal(40, first.GetProperty("lifeCount").GetInt32());
    }

    [Fact]
    public void ARunLoadsTheSceneInFrameOneAndTracesEverything()
    {
        // A damaged settings file is reported in the trace too: the sinks are attached before the set-up.
        Directory.CreateDirectory(Path.Combine(_dir, "cfg"));
        File.WriteAllText(Path.Combine(_dir, "cfg", "settings.json"), "{ broken");
        var input = Path.Combine(_dir, "input.txt");
        // A script line is a frame number, a verb and its argument. The call names a component
        // type that does not exist: it must log an error in frame 4 and let the run finish, so
        // --frames has to be at least 4.
        File.WriteAllText(input, "3 down Interact\n4 call NoSuchThing.Go\n");

        var (code, output, _, trace) = Run("--scene", "Demo", "--frames", "5", "--dt", "0.02", "--input", input, "--seed", "7");

        Assert.Equal(0, code);
        Assert.Contains("Ran 5 frames of 'Demo'", output);
        Assert.All(trace, e => Assert.True(e.TryGetProperty("frame", out _) && e.TryGetProperty("kind", out _)));
        // Single also proves that the scene was not loaded twice. Frames count from 1; frame 0,
        // checked below, marks what was logged during set-up.
        var scene = Assert.Single(trace, e => e.GetProperty("kind").GetString() == "scene");
        Assert.Equal((1, "Demo"), (scene.GetProperty("frame").GetInt32(), scene.GetProperty("name").GetString()));
        var logs = trace.Where(e => e.GetProperty("kind").GetString() == "log").ToList();
        Assert.Contains(logs, e => e.GetProperty("frame").GetInt32() == 0 && e.GetProperty("message").GetString()!.Contains("damaged"));
        Assert.Contains(logs, e => e.GetProperty("frame").GetInt32() == 4 && e.GetProperty("level").GetString() == "Error"
            && e.GetProperty("message").GetString()!.Contains("unknown component type 'NoSuchThing'"));
    }

    [Fact]
    public void ABadFloorPlanEndsTheRunWithCodeTwoAndOneLineNamingRowAndColumn()
    {
        // The folder holds only a build list and one scene, so the message expected below also
        // shows that the absent shared files are not what stops the run.
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": [ "Bad" ] }""");
        // The unknown mark is the third character of the second row, "#.?#". The message counts
        // rows and columns from 1, hence row 2, column 3, while storeys[0] in the field path
        // counts from 0.
        File.WriteAllText(Path.Combine(content, "scenes", "Bad.json"),
            """{ "objects": [ { "name": "House", "plan": { "storeys": [ { "name": "Ground", "level": 0, "rows": [ "####", "#.?#", "####" ] } ] } } ] }""");
        var (code, _, error, _) = Run("--content-dir", content, "--scene", "Bad", "--frames", "3");
        Assert.Equal(2, code);
        Assert.Contains("scenes/Bad.json, object 'House', field 'plan.storeys[0].rows': row 2, column 3: unknown mark '?'", error);
    }

    [Fact]
    public void ASceneOutsideTheBuildListIsARefusalNotACrash()
    {
        var (code, _, error, trace) = Run("--scene", "Elsewhere", "--frames", "3");
        Assert.Equal(2, code);
        Assert.Contains("'Elsewhere' is not in the build list", error);
        // The refusal reaches the trace as well as the error text, and no scene event may appear,
        // as nothing was loaded.
        Assert.Contains(trace, e => e.GetProperty("kind").GetString() == "log" && e.GetProperty("message").GetString()!.Contains("Elsewhere"));
        Assert.DoesNotContain(trace, e => e.GetProperty("kind").GetString() == "scene");
    }

    [Theory]
    [InlineData("1 down Interact\n2 press Jump\n", "line 2", "unknown verb 'press'")]
    [InlineData("x down Interact\n", "line 1", "not a frame number")]
    [InlineData("5 key nokey\n", "line 1", "unknown key 'nokey'")]
    public void ABadInputScriptEndsTheRunWithCodeTwo(string script, string line, string problem)
    {
        var input = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(input, script);
        var (code, _, error, _) = Run("--scene", "Demo", "--input", input);
        Assert.Equal(2, code);
        Assert.Contains(line, error);
        Assert.Contains(problem, error);
    }

    [Theory]
    [InlineData("--frames", "many")]
    [InlineData("--dt", "0")]
    [InlineData("--bogus")]
    [InlineData("--dt", "0,5")] // a comma is not a decimal point: this must not run 5 s frames
    [InlineData("--dt", "1e30")]
    [InlineData("--dt", "NaN")]
    [InlineData("--content-dir", "")]
    [InlineData("--trace", "")]
    [InlineData("--input", " ")]
    [InlineData("--data-dir", "")]
    [InlineData("--lives", "0")]
    [InlineData("--lives", "many")]
    [InlineData("--stats", "0")]
    [InlineData("--stats", "-5")]
    [InlineData("--random-input", "some")]
    public void BadOptionsEndTheRunWithCodeTwo(params string[] options)
    {
        var error = new StringWriter();
        // Called directly, not through Run, because some rows set --trace or --data-dir
        // themselves. The options ahead of the row are valid, so the code 2 is down to the row
        // alone.
        Assert.Equal(2, Program.Run(["--headless", "--scene", "Demo", .. options], new StringWriter(), error));
        Assert.NotEmpty(error.ToString());
    }

    [Theory]
    [InlineData("clips/doors.json", """{ "name": "DoorOpenA", "tracks": [ { "path": 0, "property": "rotation", "keys": [ [0, [0, 0, 0]] ] } ] }""", "content/clips/doors.json: a value has the wrong kind")]
    [InlineData("clips/hunter.json", """{ "name": "HunterWalk", "length": "NaN" }""", "content/clips/hunter.json: clip 'HunterWalk', length: \"NaN\" is not a finite number")]
    [InlineData("layers.json", """{ "layers": [ { "number": 3 } ] }""", "content/layers.json: layers[0]: each layer is written")]
    [InlineData("build.json", """{ "scenes": [ ] }""", "content/build.json: the build list names no scene")]
    public void ABadSharedFileStopsTheStartWithItsOwnMessage(string file, string text, string expected)
    {
        // Starts from a full copy of the real content and replaces one file, so nothing else can
        // be at fault.
        var content = Support.GameContent.CopyTo(Path.Combine(_dir, "content"));
        File.WriteAllText(Path.Combine(content, file), text);

        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(["--headless", "--frames", "2", "--content-dir", content, "--config-dir", _dir, "--data-dir", _dir], output, error);

        Assert.Equal(2, code);
        // The split drops the empty piece after the last newline, so Single demands exactly one
        // line of text, with no second complaint after it.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line);
        Assert.DoesNotContain("cannot be set from level data", line); // not the follow-on fault in a scene
    }

    [Fact]
    public void AMissingContentFolderIsNamed()
    {
        // This path is never created; the error must repeat it in full.
        var missing = Path.Combine(_dir, "no-such-content");
        var (code, _, error, _) = Run("--content-dir", missing, "--scene", "Demo");
        Assert.Equal(2, code);
        Assert.Contains(missing, error);
    }

    [Fact]
    public void ATraceThatCannotBeWrittenIsARefusalWithOneLine()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The trace path is the test's own folder, which exists, so it cannot be opened as a file.
        Assert.Equal(2, Program.Run(["--headless", "--scene", "Demo", "--frames", "2", "--trace", _dir, "--config-dir", _dir], output, error));
        Assert.Contains("is a folder", error.ToString());

        // /dev/full is a Linux device that opens normally but fails every write as if the disk
        // were full, which reaches the failure while writing rather than on opening. On systems
        // without it the test ends here.
        if (!File.Exists("/dev/full")) return;
        error = new StringWriter();
        Assert.Equal(2, Program.Run(["--headless", "--scene", "Demo", "--frames", "2", "--trace", "/dev/full", "--config-dir", _dir], output, error));
        Assert.Contains("could not be written", Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void WindowOptionsAreCheckedBeforeAWindowIsTried()
    {
        var before = Program.WindowedRunner;
        Program.WindowedRunner = _ => throw new InvalidOperationException("no window in a test");
        try
        {
            foreach (var options in (string[][])[["--screenshot", ""], ["--screenshot", _dir], ["--width", "0"], ["--height", "100000"]])
                Assert.Equal(2, Program.Run(options, new StringWriter(), new StringWriter()));
            // What is not input is a crash, and says so.
            var error = new StringWriter();
            Assert.Equal(1, Program.Run([], new StringWriter(), error));
            Assert.Contains("crashed", error.ToString());
        }
        finally
        {
            // The runner is static, so leaving the throwing one in place would break later tests
            // in the same process.
            Program.WindowedRunner = before;
        }
    }

    /// <summary>
    /// Other tests load TestRoom by name, so existing in the content is not enough: the window must
    /// refuse it just as it does an unknown name.
    /// </summary>
    [Theory]
    [InlineData("TestRoom")]
    [InlineData("NoSuchScene")]
    public void TheWindowRefusesASceneTheGameDoesNotOfferBeforeItOpens(string scene)
    {
        var error = new StringWriter();
        var before = Console.Error;
        // The refusal is looked for on the real console error stream, not in the writers passed to
        // Program.Run, so that stream is swapped for the length of the call.
        Console.SetError(error);
        try
        {
            Assert.Equal(2, Program.Run(["--scene", scene, "--data-dir", _dir, "--config-dir", Path.Combine(_dir, "cfg")], new StringWriter(), new StringWriter()));
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.Contains($"--scene {scene}", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutHeadlessTheWindowedGameGetsTheSameOptions()
    {
        var before = Program.WindowedRunner;
        HostOptions? seen = null;
        Program.WindowedRunner = options => { seen = options; return 0; }; // never open a real window in a test
        try
        {
            Assert.Equal(0, Program.Run(["--seed", "5", "--data-dir", _dir, "--scene", "Demo"], new StringWriter(), new StringWriter()));
        }
        finally
        {
            Program.WindowedRunner = before;
        }
        Assert.Equal((5, _dir, "Demo"), (seen!.Seed, seen.DataDir, seen.Scene));
    }
}
