using System.Diagnostics;
using System.Runtime.InteropServices;
using Hush.Desktop.Demo;
using Hush.Desktop.Rendering;
using Hush.Desktop.Window;
using Raylib_cs;

namespace Hush.Desktop;

/// <summary>The windowed game: opens the window, builds the renderer and runs the frame loop until closed.</summary>
internal static class DesktopHost
{
    public static int Run(DesktopOptions options)
    {
        if (options.BenchRender)
            return RenderBench.Run(options);

        using var window = new GameWindow(options);
        using var textures = TextureBank.CreateDefault();
        using var renderer = new ForwardRenderer(textures);
        using var font = UiFont.Load();
        var house = DemoHouse.Build(textures);
        renderer.SetLevel(house.Batches, house.Surfaces);
        var lights = new LightSetup();
        var counter = new FrameCounter();
        var walker = new DemoWalker(DemoHouse.Showcase());
        var clock = Stopwatch.StartNew();
        int frame = 0;

        while (!window.ShouldClose)
        {
            bool capture = window.Poll();
            walker.Update(Raylib.GetFrameTime());
            var view = walker.View;
            Torch.Follow(lights, view, (float)clock.Elapsed.TotalSeconds);
            lights.ChoosePointLights(CollectionsMarshal.AsSpan(house.Lights), view.Position);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(ToColor(lights.FogColor));
            renderer.BeginScene(view, lights, window.Width, window.Height);
            renderer.DrawLevel();
            renderer.EndScene();
            counter.Tick();
            if (window.ShowFrameCounter)
                counter.Draw(font, window.Width);

            frame++;
            bool scripted = options.ScreenshotPath is not null && frame == options.Frames;
            if (scripted)
                ScreenCapture.Save(options.ScreenshotPath!);
            if (capture)
            {
                var path = ScreenCapture.NewPathInDataFolder();
                ScreenCapture.Save(path);
                Console.WriteLine($"Screenshot saved: {path}");
            }
            Raylib.EndDrawing();
            if (frame == 1)
                Console.WriteLine($"First frame drawn {StartupMilliseconds():0} ms after start.");
            if (scripted)
                break;
        }
        return 0;
    }

    /// <summary>Milliseconds since the process started, for the start-up figure.</summary>
    public static double StartupMilliseconds()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }

    public static Color ToColor(System.Numerics.Vector3 c) =>
        new((byte)Math.Clamp(MathF.Sqrt(c.X) * 255f, 0, 255), (byte)Math.Clamp(MathF.Sqrt(c.Y) * 255f, 0, 255),
            (byte)Math.Clamp(MathF.Sqrt(c.Z) * 255f, 0, 255), (byte)255);
}
