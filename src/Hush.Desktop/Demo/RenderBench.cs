using System.Diagnostics;
using Hush.Desktop.Headless;
using Hush.Desktop.Input;
using Hush.Desktop.Rendering;
using Hush.Desktop.Window;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Game.Content.Generated;
using Hush.Game.Content.Sounds;

namespace Hush.Desktop.Demo;

/// <summary>
/// <c>--bench-render</c>: walks the generated house (as an engine scene: static renderers merged, torch,
/// lamps, fog, the held key) for 600 frames lit with torch shadows, lit without them and unlit, vsync off, and prints the median and
/// 95th-percentile frame times and the bytes allocated on the main thread while they ran. With <c>--scene</c> it
/// runs that level instead, the whole game frame included; with <c>--autoplay</c> as well, the autoplayer walks it
/// (hunters on unless <c>--no-hunters</c>) while the frames are timed. <c>--bench-warmup</c> shortens the warm-up.
/// </summary>
internal static class RenderBench
{
    private const int Warmup = 60;

    // A level's pools fill during its first patrols (a hunter standing at a waypoint starts a wait every frame, and
    // they are all pending until the first ends); measure the steady state after that.
    private const int LevelWarmup = 2400;
    private const int Frames = 600;
    private const int EarlyFrames = 600;

    private static readonly (bool Lit, bool Shadows, string Label)[] Passes =
        [(true, true, "lit, torch shadows"), (true, false, "lit, no shadows   "), (false, false, "unlit             ")];

    public static int Run(DesktopOptions options, HostOptions host)
    {
        using var play = host.Scene is null ? null : PlayModes.Open(options.Play, ref host, Console.Error);
        if (host.Scene is not null && play is null)
            return 2;
        var app = host.Scene is null ? new Application() : HostSetup.Create(host, a => a.Log.AddSink(new ConsoleLogSink()), headless: false);
        using var frontEnd = new DesktopFrontEnd(options with { VSync = false }, app);
        int levelWarmup = options.BenchWarmup ?? LevelWarmup;
        frontEnd.FixedDeltaTime = 1f / 60f;
        frontEnd.Window.ShowFrameCounter = true;
        string what;
        if (host.Scene is { } name)
        {
            // A level as the player sees it: its whole frame runs (player, hunters, physics, navigation, animation).
            using var audio = new NullAudioBackend();
            AudioService.Install(app, audio, SoundCatalog.Default);
            if (!play!.Attach(app, name, host.Seed, Console.Error))
                return 2;
            // The autoplayer drives the view and the feet over the window's own input, as a player would.
            if (play.Autoplay is { } autoplay && app.Input.Source is { } own)
                app.Input.Source = new OverlaidInput(own, autoplay.Apply);
            if (!app.Scenes.LoadScene(name))
                return 1;
            long before = Stopwatch.GetTimestamp();
            frontEnd.RunFrame();
            Console.WriteLine($"the level's first frame: {Stopwatch.GetElapsedTime(before).TotalMilliseconds:0} ms, {frontEnd.Scenes.Forward.VariantsCompiled} lit shader variants ready");
            what = $"scene '{name}'" + (play.Autoplay is null ? "" : $", autoplayed by {options.Play.AutoplayFile}") + (play.NoHunters ? ", no hunters" : "");
        }
        else
        {
            var house = HouseGenerator.Build();
            app.SetActiveScene(DemoScene.Build(app, house, walkByHand: false));
            frontEnd.RunFrame();
            what = $"the generated house ({house.Boxes.Count} static boxes, {house.Lights.Count} point lights, torch, fog, held key)";
        }
        var forward = frontEnd.Scenes.Forward;

        Console.WriteLine($"render bench: {frontEnd.Window.Width}x{frontEnd.Window.Height}, {what}; level merged into " +
                          $"{forward.LevelDrawCalls} meshes ({forward.LevelTriangles} triangles), 4 point lights a frame, interface, torch shadows {(forward.ShadowsAvailable ? $"{TorchShadow.Size}x{TorchShadow.Size}" : "unavailable")}; " +
                          $"LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"}, {Environment.ProcessorCount} cores");
        var times = new double[Frames];
        bool first = true;
        foreach (var (lit, shadows, label) in Passes)
        {
            forward.LightingEnabled = lit;
            forward.ShadowsEnabled = shadows;
            // The level's pools fill once; later passes only settle the new shader's caches.
            // The longest of the first ten seconds' frames shows a stall in play (a shader compiled on first sight).
            double longest = 0;
            int longestAt = 0;
            int compiledBefore = forward.VariantsCompiled;
            long start = Stopwatch.GetTimestamp();
            int warmup = host.Scene is null || !first ? Math.Min(Warmup, levelWarmup) : levelWarmup;
            for (int i = 0; i < warmup; i++)
            {
                frontEnd.RunFrame();
                long end = Stopwatch.GetTimestamp();
                double ms = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
                start = end;
                if (first && i < EarlyFrames && ms > longest)
                    (longest, longestAt) = (ms, i + 1);
            }
            if (first && warmup > 0)
                Console.WriteLine($"longest of the first {Math.Min(warmup, EarlyFrames)} frames after the level's first: {longest:0.0} ms (frame {longestAt}); " +
                                  $"{forward.VariantsCompiled - compiledBefore} lit shader variants compiled over the warm-up");
            first = false;
            // The processor-time readings make a Process object each: outside the allocation reading.
            var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long last = Stopwatch.GetTimestamp();
            for (int i = 0; i < Frames; i++)
            {
                frontEnd.RunFrame();
                long now = Stopwatch.GetTimestamp();
                times[i] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                last = now;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            // Processor time of all the process's threads (software GL's among them): steadier than wall time on a busy machine.
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / Frames;
            Array.Sort(times);
            double median = times[Frames / 2];
            double p95 = times[(int)(Frames * 0.95)];
            Console.WriteLine($"{label}: median {median:0.00} ms ({1000 / median:0} FPS), 95th percentile {p95:0.00} ms, " +
                              $"{cpu:0.0} ms of processor time a frame, {allocated} bytes allocated over {Frames} frames" + (shadows ? $", {forward.ShadowCasters} shadow casters" : ""));
            if (frontEnd.ShouldClose)
                return 1;
        }
        return Interleaved(frontEnd, forward);
    }

    // On a shared machine the load drifts between passes; frames taken turn about, with and without torch shadows,
    // see the same load, so their difference is the shadows' own cost.
    private static int Interleaved(DesktopFrontEnd frontEnd, ForwardRenderer forward)
    {
        forward.LightingEnabled = true;
        var with = new double[Frames];
        var without = new double[Frames];
        long last = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames * 2; i++)
        {
            bool shadows = (i & 1) == 0;
            forward.ShadowsEnabled = shadows;
            frontEnd.RunFrame();
            long now = Stopwatch.GetTimestamp();
            (shadows ? with : without)[i / 2] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }
        forward.ShadowsEnabled = true;
        Array.Sort(with);
        Array.Sort(without);
        Console.WriteLine($"turn about, {Frames} frames each: torch shadows median {with[Frames / 2]:0.00} ms, 95th percentile " +
                          $"{with[(int)(Frames * 0.95)]:0.00} ms; without median {without[Frames / 2]:0.00} ms, 95th percentile " +
                          $"{without[(int)(Frames * 0.95)]:0.00} ms");
        return frontEnd.ShouldClose ? 1 : 0;
    }
}
