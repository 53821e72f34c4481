using System.Diagnostics;
using Hush.Desktop.Autoplay;
using Hush.Tests.Harness;

namespace Hush.Tests.Autoplay;

/// <summary>A headless run of the house driven by a goal file from content/autoplay, as the runner's --autoplay does it.</summary>
internal sealed class AutoplayRun : IDisposable
{
    public readonly GameHarness H;
    public readonly Autoplayer Player;
    public readonly Stopwatch Wall = new();

    /// <param name="scene">The scene to start in; the build list's start scene when null.</param>
    /// <param name="frameSeconds">The fixed frame time.</param>
    public AutoplayRun(string goals, bool noHunters, int seed = 0, string? scene = "House", float frameSeconds = 1f / 60f)
    {
        H = new GameHarness(frameSeconds: frameSeconds, seed: seed);
        if (noHunters) HunterSwitch.Install(H.App);
        Player = new Autoplayer(H.App, AutoplayGoal.Parse(goals, "goals"));
        H.Session.Overlay = Player.Apply;
        Scene = scene ?? H.App.Scenes.BuildList.StartScene!;
        Assert.True(H.App.Scenes.LoadScene(Scene));
    }

    public string Scene { get; }

    public static AutoplayRun FromFile(string name, bool noHunters, int seed = 0, string? scene = "House", float frameSeconds = 1f / 60f) =>
        new(File.ReadAllText(ContentFile("autoplay", name)), noHunters, seed, scene, frameSeconds);

    /// <summary>Runs until the autoplayer is done or has failed, at most <paramref name="maxFrames"/> frames.</summary>
    public void ToEnd(int maxFrames = 60 * 60 * 5)
    {
        Wall.Start();
        for (int i = 0; i < maxFrames && Player.State == AutoplayState.Running; i++) H.Step();
        Wall.Stop();
    }

    public static string ContentFile(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine([dir.FullName, "content", .. parts]);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"content/{string.Join('/', parts)} not found above the test binaries.");
    }

    public void Dispose() => H.Dispose();
}
