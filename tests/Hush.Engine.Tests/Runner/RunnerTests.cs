using System.Text.Json;
using Hush.Desktop;
using Hush.Desktop.Headless;

namespace Hush.Tests.Runner;

/// <summary>The headless runner end to end: options, exit codes and the JSON-lines trace.</summary>
public sealed class RunnerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hush-runner-" + Guid.NewGuid().ToString("N"));

    public RunnerTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int Code, string Out, string Err, List<JsonElement> Trace) Run(params string[] extra)
    {
        var trace = Path.Combine(_dir, "trace.jsonl");
        string[] args = ["--headless", "--trace", trace, "--config-dir", Path.Combine(_dir, "cfg"), "--data-dir", Path.Combine(_dir, "data"), .. extra];
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error);
        var lines = File.Exists(trace)
            ? File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
            : [];
        return (code, output.ToString(), error.ToString(), lines);
    }

    [Fact]
    public void ARunLoadsTheSceneInFrameOneAndTracesEverything()
    {
        // A damaged settings file is reported in the trace too: the sinks are attached before the set-up.
        Directory.CreateDirectory(Path.Combine(_dir, "cfg"));
        File.WriteAllText(Path.Combine(_dir, "cfg", "settings.json"), "{ broken");
        var input = Path.Combine(_dir, "input.txt");
        File.WriteAllText(input, "3 down Interact\n4 call NoSuchThing.Go\n");

        var (code, output, _, trace) = Run("--scene", "Demo", "--frames", "5", "--dt", "0.02", "--input", input, "--seed", "7");

        Assert.Equal(0, code);
        Assert.Contains("Ran 5 frames of 'Demo'", output);
        Assert.All(trace, e => Assert.True(e.TryGetProperty("frame", out _) && e.TryGetProperty("kind", out _)));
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
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": [ "Bad" ] }""");
        File.WriteAllText(Path.Combine(content, "scenes", "Bad.json"),
            """{ "objects": [ { "name": "House", "plan": { "storeys": [ { "name": "Ground", "level": 0, "rows": [ "####", "#.?#", "####" ] } ] } } ] }""");
        var (code, _, error, _) = Run("--content-dir", content, "--scene", "Bad", "--frames", "3");
        Assert.Equal(2, code);
        Assert.Contains("scenes/Bad.json, object 'House', field 'plan.storeys[0].rows': row 2, column 3: unknown mark '?'", error);
    }

    [Fact]
    public void ASceneOutsideTheBuildListEndsTheRunWithCodeOne()
    {
        var (code, _, error, trace) = Run("--scene", "Elsewhere", "--frames", "3");
        Assert.Equal(1, code);
        Assert.Contains("'Elsewhere' is not in the build list", error);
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
    public void BadOptionsEndTheRunWithCodeTwo(params string[] options)
    {
        var error = new StringWriter();
        Assert.Equal(2, Program.Run(["--headless", "--scene", "Demo", .. options], new StringWriter(), error));
        Assert.NotEmpty(error.ToString());
    }

    [Theory]
    [InlineData("TestRoom")]
    [InlineData("NoSuchScene")]
    public void TheWindowRefusesASceneTheGameDoesNotOfferBeforeItOpens(string scene)
    {
        var error = new StringWriter();
        var before = Console.Error;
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
