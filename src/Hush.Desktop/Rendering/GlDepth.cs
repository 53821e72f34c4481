using System.Runtime.InteropServices;

namespace Hush.Desktop.Rendering;

/// <summary>
/// Clears only the depth buffer, so an overlay camera (the held item) draws over the picture without being
/// hidden by the walls. raylib clears colour and depth together, so this one call goes to OpenGL directly.
/// </summary>
internal static unsafe class GlDepth
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> glClear;

    public static void Clear()
    {
        if (glClear == null)
            glClear = (delegate* unmanaged<uint, void>)NativeLibrary.GetExport(NativeLibrary.Load(LibraryName), "glClear");
        glClear(DepthBufferBit);
    }

    public static string LibraryName =>
        OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";
}
