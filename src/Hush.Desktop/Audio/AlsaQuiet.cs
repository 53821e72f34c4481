using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hush.Desktop.Audio;

/// <summary>
/// Silences libasound's own error printing while the audio device is probed: on a machine without a sound card
/// ALSA writes some thirty lines to standard error before the open fails, and the game promises one line.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    /// <summary>Installs a handler that drops ALSA's messages; false when there is no libasound (nothing to silence).</summary>
    public static bool Install() => SetHandler(&Ignore);

    /// <summary>Puts ALSA's default printing back.</summary>
    public static void Remove() => SetHandler(null);

    private static bool SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            return snd_lib_error_set_handler(handler) == 0;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    // The real handler is variadic (file, line, function, err, fmt, ...); a callee that ignores the
    // variable part is safe under the x86-64 and AArch64 C conventions.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
