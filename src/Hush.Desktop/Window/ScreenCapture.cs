using Raylib_cs;

namespace Hush.Desktop.Window;

/// <summary>Saves what has been drawn this frame as a PNG; call after the last draw, before the frame ends.</summary>
internal static class ScreenCapture
{
    public static void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // Flush raylib's batch so the picture holds every queued draw, then read the back buffer.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
                throw new IOException($"could not write the screenshot to {full}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A file name that sorts by time: hush-20250101-120000-123.png.</summary>
    public static string NewFileName() => $"hush-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png";
}
