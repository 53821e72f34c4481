using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Navigation;
using Hush.Game.Enemy;
using Hush.Game.Interact.Doors;
using Hush.Game.Player;
using Hush.Tests.Harness;

namespace Hush.Tests.Enemy;

// The test floor as the window and the runner load it, run headless frame by frame.
public class HunterFloorTests
{
    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes", "hunter-floor.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/scenes/hunter-floor.json not found above the test binaries.");
    }

    private sealed class Floor : IDisposable
    {
        public readonly GameHarness H = new(frameSeconds: 1f / 30f, seed: 3);

        public Floor()
        {
            H.LoadFile(Path.Combine(ContentFolder(), "scenes", "hunter-floor.json"));
        }

        public Game.Enemy.Enemy Hunter => Named<Game.Enemy.Enemy>("Hunter");
        public Game.Enemy.Enemy Hunter2 => Named<Game.Enemy.Enemy>("Hunter2");
        public PlayerController Player => H.Find<PlayerController>();

        public T Named<T>(string path) where T : class => H.Scene.FindPath(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

        public void Seconds(float seconds) => H.Step((int)MathF.Round(seconds * 30f));

        public void NoErrors() => Assert.DoesNotContain(H.Log.Lines, l => l.Level != LogLevel.Info);

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void TheFloorLoadsAndBothHuntersSetOffOnPatrol()
    {
        using var f = new Floor();
        var start1 = f.Hunter.Object.Position;
        var start2 = f.Hunter2.Object.Position;
        f.Seconds(2f);
        f.NoErrors();
        Assert.True(f.Hunter.WpID > 0 && f.Hunter2.WpID > 0);
        Assert.True(Vector3.Distance(start1, f.Hunter.Object.Position) > 1f);
        Assert.True(Vector3.Distance(start2, f.Hunter2.Object.Position) > 1f);
    }
}
