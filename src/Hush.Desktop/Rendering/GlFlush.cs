using System.Runtime.InteropServices;

namespace Hush.Desktop.Rendering;

/// <summary>
/// Hands the draws issued so far to the GPU without waiting for them. Software GL bins a frame's draws and rasterizes
/// them only at a flush, on its own threads, while the main thread waits; flushing every few draws lets those threads
/// shade the first part of the picture while the rest is still being issued. raylib does not wrap glFlush.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> glFlush;

    public static void Now()
    {
        if (glFlush == null)
            glFlush = (delegate* unmanaged<void>)NativeLibrary.GetExport(NativeLibrary.Load(GlDepth.LibraryName), "glFlush");
        glFlush();
    }
}
