/*
 * Puts a damaging file, folder, link or pipe where the save belongs, then loads the small test
 * level with restoring switched on. The table of cases pairs a kind with words from the expected
 * refusal, and Make turns the kind into something on disk. That has to happen before
 * SaveLevel.Load, because the restore runs during that call.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Hush.Game.Control;
using Hush.Game.Persistence;
using Hush.Tests.Harness;

namespace Hush.Tests.Persistence;

/// <summary>
/// Save files made to hurt the reader: each is refused within a moment with one line, and the level starts as
/// designed.
/// </summary>
public sealed class HostileSaveFileTests
{
    /// <summary>
    /// Entities grow tenfold at a time: a is 10 characters, b is 100, and so on up to g with
    /// 10,000,000, all for one x attribute.
    /// </summary>
    private const string Laughs = """
        <!DOCTYPE gen [
          <!ENTITY a "aaaaaaaaaa">
          <!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;">
          <!ENTITY c "&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;">
          <!ENTITY d "&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;">
          <!ENTITY e "&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;">
          <!ENTITY f "&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;">
          <!ENTITY g "&f;&f;&f;&f;&f;&f;&f;&f;&f;&f;">
        ]>
        <gen><instance id="1" x="&g;" y="0" z="0" rx="0" ry="0" rz="0"/><lifes>1</lifes></gen>
        """;

    // Each case puts something in the save file's place and names what the refusal says.
    public static TheoryData<string, string> Files => new()
    {
        { "entity expansion", "DTD" },
        { "external entity", "DTD" },
        { "100 MiB", "more than a save can be" },
        { "deep nesting", "\"lifes\" is missing" },
        { "folder", "folder" },
        { "device", "more than a save can be" },
        { "pipe", "well-formed" },
    };

    /// <summary>
    /// Returns false when the platform lacks the device or the pipe, and the caller then ends the
    /// case without checks.
    /// </summary>
    private static bool Make(string kind, string path)
    {
        switch (kind)
        {
            case "entity expansion":
                File.WriteAllText(path, Laughs);
                return true;
            case "external entity":
                File.WriteAllText(path, "<!DOCTYPE gen [<!ENTITY s SYSTEM \"file:///etc/hostname\">]><gen><lifes>&s;</lifes></gen>");
                return true;
            case "100 MiB":
                using (var f = File.Create(path)) f.SetLength(100L * 1024 * 1024);
                return true;
            case "deep nesting":
                const int depth = 200_000;
                // The 200,000 opening tags fill 600,000 characters and the '1' sits at index
                // 600,000, so the closing tags go in at 600,001. The result is well-formed and
                // lacks only the lives, hence the expected reason.
                File.WriteAllText(path, "<gen>" + new StringBuilder().Insert(0, "<a>", depth).Append('1').Insert(depth * 3 + 1, "</a>", depth) + "</gen>");
                return true;
            case "folder":
                Directory.CreateDirectory(path);
                return true;
            case "device":
                if (!File.Exists("/dev/zero")) return false;
                // The device never ends and has no useful length to check beforehand, so the
                // reading itself has to stop at the limit.
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            default:
                if (!OperatingSystem.IsLinux()) return false;
                // Nothing writes to this pipe, so a read that waits for a writer would hang the
                // test.
                Process.Start("mkfifo", path).WaitForExit();
                return File.Exists(path);
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_hostile_file_is_refused_quickly_with_one_line_and_the_level_starts_as_designed(string kind, string reason)
    {
        using var h = new GameHarness();
        Directory.CreateDirectory(h.DataDir);
        if (!Make(kind, Path.Combine(h.DataDir, SaveGameManager.FileName))) return;

        var clock = Stopwatch.StartNew();
        SaveLevel.Load(h, loadGame: 1);
        h.Step(3);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), $"took {clock.Elapsed.TotalMilliseconds:0} ms");

        var refusal = Assert.Single(h.Log.Lines, l => l.Message.Contains("cannot be restored", StringComparison.Ordinal));
        Assert.Contains(reason, refusal.Message, StringComparison.Ordinal);
        Assert.False(h.Log.Contains("GameLoaded!"));
        Assert.Equal(3, h.Find<GameControll>().lifeCount);
        Assert.Equal(new Vector3(1f, 0.5f, 2f), SaveLevel.Get(h, "Key").Position);
        // A restore removes objects that have no record, so a board still in place shows that none
        // was applied.
        Assert.NotNull(h.Scene.FindByName("Board"));
    }
}
