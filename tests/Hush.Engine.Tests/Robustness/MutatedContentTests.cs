using System.Collections.Concurrent;
using System.Diagnostics;
using Hush.Desktop;
using Hush.Tests.Support;
using Xunit.Abstractions;

namespace Hush.Tests.Robustness;

/// <summary>
/// Mutated copies of the real content files, each run through the headless runner in-process for a few frames:
/// a mutant is refused with one short line naming a content file, or it loads and runs; it never crashes, never
/// lets an exception out and never takes more than a couple of seconds. <c>HUSH_MUTANTS</c> sets how many
/// (1,000 by default), <c>HUSH_MUTANT_SEED</c> the first seed.
/// </summary>
public sealed class MutatedContentTests(ITestOutputHelper output)
{
    // A case takes well under a second on a quiet machine (the house is the slowest scene to load); the limit leaves
    // room for a busy one while still catching work that grows with a bad value.
    private static readonly TimeSpan s_caseLimit = TimeSpan.FromSeconds(5);

    // The scene that reads each file: a scene itself; for a template the smallest scene that uses it (directly or
    // through other templates); the hunter floor for the shared files (it has the hunter, its door and the player,
    // so every clip, the layers and the bindings); the build list runs from its own start scene.
    private static string? SceneFor(string file, IReadOnlyDictionary<string, string> texts)
    {
        if (file == "build.json") return null;
        if (file.StartsWith("scenes/", StringComparison.Ordinal)) return Path.GetFileNameWithoutExtension(file);
        if (!file.StartsWith("templates/", StringComparison.Ordinal)) return "hunter-floor";
        var wanted = new HashSet<string>(StringComparer.Ordinal) { Path.GetFileNameWithoutExtension(file) };
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var (other, text) in texts)
                if (other.StartsWith("templates/", StringComparison.Ordinal) && wanted.Any(t => Uses(text, t)))
                    grew |= wanted.Add(Path.GetFileNameWithoutExtension(other));
        }
        return texts.Where(e => e.Key.StartsWith("scenes/", StringComparison.Ordinal) && wanted.Any(t => Uses(e.Value, t)))
            .OrderBy(e => e.Value.Length).Select(e => Path.GetFileNameWithoutExtension(e.Key)).FirstOrDefault() ?? "hunter-floor";
    }

    private static bool Uses(string text, string template) =>
        System.Text.RegularExpressions.Regex.IsMatch(text, $"\"template\"\\s*:\\s*\"{System.Text.RegularExpressions.Regex.Escape(template)}\"");

    private enum Outcome { Refused, LoadedClean, LoadedWithError }

    private sealed record Result(Mutant Mutant, Outcome Outcome, TimeSpan Time, string Error, bool NamesTheFile);

    [Fact]
    public void EveryMutantIsRefusedWithOneLineOrRuns()
    {
        int count = int.TryParse(Environment.GetEnvironmentVariable("HUSH_MUTANTS"), out int n) && n > 0 ? n : 1000;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("HUSH_MUTANT_SEED"), out int s) ? s : 1;

        // The mutants are made up front, in order, so a seed names the same set however the runs are spread.
        var mutator = new ContentMutator(seed);
        var texts = GameContent.LevelFiles.ToDictionary(f => f, f => File.ReadAllText(Path.Combine(GameContent.Folder, f)));
        // A scene outside the build list (its scenes and its test scenes) cannot be run by name (the runner refuses it unread): its mutants test nothing.
        var list = System.Text.Json.Nodes.JsonNode.Parse(texts["build.json"], documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var built = ((string[])["scenes", "fixtures"]).SelectMany(key => list[key]?.AsArray() ?? [])
            .Select(n => $"scenes/{n!.GetValue<string>()}.json").ToHashSet();
        var files = GameContent.LevelFiles.Where(f => !f.StartsWith("scenes/", StringComparison.Ordinal) || built.Contains(f)).ToList();
        var mutants = Enumerable.Range(0, count).Select(i => mutator.Next(i, files[i % files.Count], texts[files[i % files.Count]])).ToList();

        var scenes = files.ToDictionary(f => f, f => SceneFor(f, texts));
        var results = new ConcurrentBag<Result>();
        var failures = new ConcurrentBag<string>();
        var root = Path.Combine(Path.GetTempPath(), "hush-mutants-" + Guid.NewGuid().ToString("N"));
        int workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        var clock = Stopwatch.StartNew();
        try
        {
            Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
            {
                var content = GameContent.CopyTo(Path.Combine(root, $"w{w}", "content"));
                var config = Path.Combine(root, $"w{w}", "config");
                for (int i = w; i < mutants.Count; i += workers)
                {
                    var result = Run(mutants[i], scenes[mutants[i].File], content, config, failures);
                    if (result is not null) results.Add(result);
                    File.WriteAllText(Path.Combine(content, mutants[i].File), texts[mutants[i].File]);
                }
            });
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }

        var all = results.OrderBy(r => r.Mutant.Index).ToList();
        var slowest = all.MaxBy(r => r.Time)!;
        output.WriteLine($"{all.Count} mutants in {clock.Elapsed.TotalSeconds:0.0} s on {workers} workers: " +
                         $"{all.Count(r => r.Outcome == Outcome.Refused)} refused ({all.Count(r => r.Outcome == Outcome.Refused && r.NamesTheFile)} naming the mutated file), " +
                         $"{all.Count(r => r.Outcome == Outcome.LoadedClean)} loaded clean, {all.Count(r => r.Outcome == Outcome.LoadedWithError)} loaded with a logged error; " +
                         $"slowest {slowest.Time.TotalMilliseconds:0} ms ({slowest.Mutant}).");
        foreach (var group in all.GroupBy(r => r.Mutant.Kind).OrderBy(g => g.Key))
            output.WriteLine($"  {group.Key}: {group.Count(r => r.Outcome == Outcome.Refused)} refused, {group.Count(r => r.Outcome == Outcome.LoadedClean)} clean, {group.Count(r => r.Outcome == Outcome.LoadedWithError)} with an error");
        Assert.True(failures.IsEmpty, string.Join("\n", failures.Take(20)));
        Assert.Equal(count, all.Count);
    }

    // The scenes of the menu road. Their mutants run long enough for the loading scene to load the next one in the
    // background, as the game does: the start scene loads the menu, the loading scene the scene stored under
    // "SceneName" (the menu, itself perhaps the mutant); every other menu mutant comes in through the loading scene.
    private static readonly HashSet<string> s_road = new(StringComparer.Ordinal) { "Start", "LoadScene", "MainMenu" };

    private static Result? Run(Mutant mutant, string? scene, string content, string config, ConcurrentBag<string> failures)
    {
        File.WriteAllBytes(Path.Combine(content, mutant.File), mutant.Bytes);
        string frames = "3";
        if (scene is not null && s_road.Contains(scene))
        {
            frames = "40";
            Directory.CreateDirectory(config);
            File.WriteAllText(Path.Combine(config, "settings.json"), "{ \"strings\": { \"SceneName\": \"MainMenu\" } }");
            if (scene == "MainMenu" && mutant.Index % 2 == 1) scene = "LoadScene";
        }
        string[] args = ["--headless", "--frames", frames, "--content-dir", content, "--config-dir", config, "--data-dir", config, .. scene is null ? (string[])[] : ["--scene", scene]];
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var clock = Stopwatch.StartNew();
        int code;
        try
        {
            code = Program.Run(args, stdout, stderr);
        }
        catch (Exception ex)
        {
            failures.Add($"{mutant}: an exception escaped: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
        var time = clock.Elapsed;
        var error = stderr.ToString();
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (time > s_caseLimit) failures.Add($"{mutant}: took {time.TotalMilliseconds:0} ms");
        switch (code)
        {
            case 2:
                if (lines.Length == 0) failures.Add($"{mutant}: refused without a word");
                foreach (var line in lines)
                {
                    if (line.Length > 700) failures.Add($"{mutant}: a line of {line.Length} characters");
                    if (line.Contains("   at ", StringComparison.Ordinal)) failures.Add($"{mutant}: a stack trace: {line}");
                }
                var last = lines.Length > 0 ? lines[^1] : "";
                if (!last.Contains(".json", StringComparison.Ordinal)) failures.Add($"{mutant}: the refusal names no file: {last}");
                return new Result(mutant, Outcome.Refused, time, last, last.Contains(mutant.File, StringComparison.Ordinal));
            case 0:
                if (error.Contains("Unhandled", StringComparison.Ordinal)) failures.Add($"{mutant}: {error}");
                return new Result(mutant, lines.Length == 0 ? Outcome.LoadedClean : Outcome.LoadedWithError, time, error, false);
            default:
                failures.Add($"{mutant}: exit code {code}: {(lines.Length > 0 ? lines[0] : "")}");
                return null;
        }
    }
}
