using System.Diagnostics;
using System.Runtime.InteropServices;
using Hush.Desktop.Rendering;
using Hush.Desktop.Window;
using Raylib_cs;

namespace Hush.Desktop.Demo;

/// <summary>
/// <c>--bench-render</c>: walks the generated house for 600 frames with the torch and fog, with lighting and
/// without, vsync off, and prints the median and 95th-percentile frame times and the bytes allocated.
/// </summary>
internal static class RenderBench
{
    private const int Warmup = 60;
    private const int Frames = 600;

    public static int Run(DesktopOptions options)
    {
        using var window = new GameWindow(options with { VSync = false });
        using var textures = TextureBank.CreateDefault();
        using var renderer = new ForwardRenderer(textures);
        using var font = UiFont.Load();
        var house = DemoHouse.Build(textures);
        renderer.SetLevel(house.Batches, house.Surfaces);
        var lights = new LightSetup();
        var counter = new FrameCounter();
        window.ShowFrameCounter = true;

        Console.WriteLine($"render bench: {window.Width}x{window.Height}, {house.BoxCount} boxes in {renderer.LevelDrawCalls} meshes " +
                          $"({renderer.LevelTriangles} triangles), {house.Lights.Count} point lights (4 per frame) + torch, fog; " +
                          $"LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"}, {Environment.ProcessorCount} cores");
        var times = new double[Frames];
        foreach (bool lit in (ReadOnlySpan<bool>)[true, false])
        {
            renderer.LightingEnabled = lit;
            for (int i = 0; i < Warmup; i++)
                DrawFrame(window, renderer, house, lights, counter, font, i);
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long last = Stopwatch.GetTimestamp();
            for (int i = 0; i < Frames; i++)
            {
                DrawFrame(window, renderer, house, lights, counter, font, Warmup + i);
                long now = Stopwatch.GetTimestamp();
                times[i] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                last = now;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            Array.Sort(times);
            double median = times[Frames / 2];
            double p95 = times[(int)(Frames * 0.95)];
            Console.WriteLine($"{(lit ? "lit  " : "unlit")}: median {median:0.00} ms ({1000 / median:0} FPS), 95th percentile {p95:0.00} ms, " +
                              $"{allocated} bytes allocated over {Frames} frames");
            if (window.ShouldClose)
                return 1;
        }
        return 0;
    }

    private static void DrawFrame(GameWindow window, ForwardRenderer renderer, DemoHouse house, LightSetup lights, FrameCounter counter, UiFont font, int frame)
    {
        window.Poll();
        var view = DemoHouse.Walk(frame, Warmup + Frames);
        Torch.Follow(lights, view, frame / 60f);
        lights.ChoosePointLights(CollectionsMarshal.AsSpan(house.Lights), view.Position);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(DesktopHost.ToColor(lights.FogColor));
        renderer.BeginScene(view, lights, window.Width, window.Height);
        renderer.DrawLevel();
        renderer.EndScene();
        counter.Tick();
        counter.Draw(font, window.Width);
        Raylib.EndDrawing();
    }
}
