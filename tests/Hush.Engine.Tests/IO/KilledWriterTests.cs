/*
 * Proves that a save or settings file survives its writer being killed. Each test hands Trials_ a
 * seed, which writes version 0, and a check, which reads the file back and returns the version it
 * holds. Trials_ spreads the kills over parallel workers, each with its own temporary folder, and
 * in each round RunAndKill starts a child process from the last version found plus one and kills
 * it. The check runs only after the child has exited, and its result is the starting point of the
 * next round, so every round builds on the file the kill before it left.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Hush.CrashHost;
using Hush.Engine.Core;
using Hush.Engine.IO;
using Hush.Engine.Settings;
using Hush.Game.Persistence;
using Xunit.Abstractions;

namespace Hush.Tests.IO;

/// <summary>
/// A child process writes the save file or the settings in a loop and is killed with SIGKILL at a random moment, again
/// and again: every time, the file left behind is one whole version the child wrote, never a mix or a torn one.
/// <c>HUSH_KILL_TRIALS</c> sets the kills per file (200 by default).
/// </summary>
public sealed class KilledWriterTests(ITestOutputHelper output)
{
    /// <summary>
    /// A value that is missing, not a number, zero or negative falls back to 200.
    /// </summary>
    private static int Trials => int.TryParse(Environment.GetEnvironmentVariable("HUSH_KILL_TRIALS"), out int n) && n > 0 ? n : 200;

    private static ProcessStartInfo Host(string kind, string folder, int first)
    {
        var dir = AppContext.BaseDirectory;
        var apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "Hush.CrashHost.exe" : "Hush.CrashHost");
        // Where no native executable lies beside the tests, the same program is run as a dll
        // through dotnet, with the dll's path as the first argument, before the three added below.
        var start = File.Exists(apphost) ? new ProcessStartInfo(apphost) : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(dir, "Hush.CrashHost.dll") } };
        start.ArgumentList.Add(kind);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(first.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        // Redirecting the output streams needs the process to be started without the shell.
        start.UseShellExecute = false;
        return start;
    }

    // Starts the host, lets it write for a random while once its first version is on disk, and kills it.
    private static void RunAndKill(string kind, string folder, int first, Random random)
    {
        using var child = Process.Start(Host(kind, folder, first))!;
        var written = new SemaphoreSlim(0);
        child.OutputDataReceived += (_, e) =>
        {
            // Every output line releases the semaphore; the null that marks the end of the stream
            // does not count as a line.
            if (e.Data is not null) written.Release();
        };
        child.BeginOutputReadLine();
        // Reading the error stream, though nobody looks at it, keeps the child from blocking on a
        // full pipe.
        child.BeginErrorReadLine();
        written.Wait(TimeSpan.FromSeconds(10));
        // The pause is 0 to 39 ms, so kills land at different points of the write loop.
        Thread.Sleep(random.Next(0, 40));
        child.Kill(); // SIGKILL: no finally block, no flush, no clean-up runs in the child
        // The check opens the same file next, so the child must be gone first.
        child.WaitForExit();
    }

    private static void Trials_(string kind, Func<string, int> seed, Func<string, int> check, out int kills, out int versions, out TimeSpan time)
    {
        var root = Path.Combine(Path.GetTempPath(), "hush-kill-" + Guid.NewGuid().ToString("N"));
        // Half the processors, but from one to four workers: 2 on a machine with 4, 4 on one with
        // 16.
        int workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        int total = Trials;
        var seen = new ConcurrentDictionary<int, byte>();
        var clock = Stopwatch.StartNew();
        int done = 0;
        try
        {
            Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
            {
                var folder = Path.Combine(root, $"w{w}");
                Directory.CreateDirectory(folder);
                // Seeded with the worker's number, so the pauses repeat from run to run, though
                // the exact moment of a kill does not.
                var random = new Random(w);
                int last = seed(folder);
                // Workers take every workers-th trial: with 200 trials and 4 workers, worker 1
                // does 1, 5, 9 and so on, 50 in all.
                for (int t = w; t < total; t += workers)
                {
                    RunAndKill(kind, folder, last + 1, random);
                    last = check(folder);
                    // Shared by the workers, which all count up from 0, so a version that two of
                    // them find counts once.
                    seen.TryAdd(last, 0);
                    Interlocked.Increment(ref done);
                }
            });
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
        kills = done;
        versions = seen.Count;
        time = clock.Elapsed;
    }

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_old_file_or_the_new_one_whole()
    {
        int Seed(string folder)
        {
            // Version 0 must be there before the first child starts, so that a kill before its
            // first finished write still leaves a file to read.
            Assert.True(AtomicFile.TryWriteAllText(Path.Combine(folder, SaveGameManager.FileName), Versions.Save(0), out _));
            return 0;
        }
        int Check(string folder)
        {
            var text = File.ReadAllText(Path.Combine(folder, SaveGameManager.FileName));
            using var doc = SaveDocument.Parse(text, out var error);
            Assert.True(doc is not null, $"the save after a kill does not read: {error}");
            // Lifes carries the version number. Building that version again and comparing the full
            // text catches a file that parses but mixes two versions.
            Assert.True(Versions.Save(doc.Lifes) == text, $"the save after a kill is not version {doc.Lifes} whole");
            return doc.Lifes;
        }
        Trials_("save", Seed, Check, out int kills, out int versions, out var time);
        output.WriteLine($"{kills} kills in {time.TotalSeconds:0.0} s; {versions} different versions found whole afterwards.");
        Assert.True(versions > kills / 4, "the kills should land while the child is writing, and it should get on between them");
    }

    [Fact]
    public void Settings_killed_at_any_moment_are_whole_and_at_most_one_change_behind()
    {
        int Seed(string folder)
        {
            var store = SettingsStore.Open(folder);
            store.SetString("Pad", Versions.Pad(0));
            store.SetInt("Version", 0);
            return 0;
        }
        int Check(string folder)
        {
            var log = new Log();
            var lines = new MemoryLogSink();
            log.AddSink(lines);
            var store = SettingsStore.Open(folder, log);
            Assert.Empty(lines.Lines); // not damaged, not unreadable
            int version = store.GetInt("Version", -1);
            var pad = store.GetString("Pad");
            // Killed between its two changes, the file holds the new pad and the old version.
            Assert.True(pad == Versions.Pad(version) || pad == Versions.Pad(version + 1), $"settings after a kill: version {version} with another pad");
            // If the child dies after writing pad 5 but before version 5, this returns 4 and the
            // next child starts again at 5.
            return version;
        }
        Trials_("settings", Seed, Check, out int kills, out int versions, out var time);
        output.WriteLine($"{kills} kills in {time.TotalSeconds:0.0} s; {versions} different versions found whole afterwards.");
        Assert.True(versions > kills / 4, "the kills should land while the child is writing, and it should get on between them");
    }
}
