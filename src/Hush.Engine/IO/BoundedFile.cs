using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Hush.Engine.IO;

/// <summary>
/// Reads whole files that come from outside (level data, settings, input scripts, the save file) with a size limit,
/// so a path that names a device ("/dev/zero"), a pipe or a runaway file costs a bounded read instead of all the
/// memory there is, or a wait without end.
/// </summary>
public static partial class BoundedFile
{
    /// <summary>
    /// The file's text, decoded as UTF-8 (invalid bytes become U+FFFD, a byte-order mark is skipped).
    /// </summary>
    /// <param name="path">The file.</param>
    /// <param name="maxBytes">The most bytes the file may hold.</param>
    /// <exception cref="IOException">The file is larger than <paramref name="maxBytes"/>, or cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes, out int length);
        return new UTF8Encoding(false, false).GetString(SkipBom(bytes.AsSpan(0, length)));
    }

    /// <summary>
    /// The file's bytes: the first <paramref name="length"/> bytes of the array returned. A folder is refused; a named
    /// pipe with no writer reads as empty instead of waiting for one.
    /// </summary>
    /// <param name="path">The file.</param>
    /// <param name="maxBytes">The most bytes the file may hold.</param>
    /// <param name="length">How many bytes were read.</param>
    /// <exception cref="IOException">The file is a folder, is larger than <paramref name="maxBytes"/>, or cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[] ReadAllBytes(string path, int maxBytes, out int length)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (Directory.Exists(path)) throw new IOException($"'{path}' is a folder, not a file");
        var info = new FileInfo(path);
        if (info.Exists && info.Length > maxBytes) throw new IOException($"larger than {Describe(maxBytes)}");
        using var stream = OpenRead(path);
        var buffer = new byte[Math.Min(maxBytes + 1, stream.CanSeek ? (int)Math.Min(stream.Length + 1, int.MaxValue) : 64 * 1024)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) throw new IOException($"larger than {Describe(maxBytes)}");
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1L));
            }
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) break;
            total += read;
        }
        if (total > maxBytes) throw new IOException($"larger than {Describe(maxBytes)}");
        length = total;
        return buffer;
    }

    // A plain open of a named pipe waits until something writes to it; opening without blocking returns at once and
    // a pipe with no writer then reads as empty. The flag means nothing for a regular file.
    private static FileStream OpenRead(string path)
    {
        int nonBlock = OperatingSystem.IsLinux() ? 0x800 : OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 0x4 : 0;
        if (nonBlock == 0)
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1, FileOptions.SequentialScan);
        int cloexec = OperatingSystem.IsLinux() ? 0x80000 : 0x1000000;
        int fd = Open(path, nonBlock | cloexec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is 1 or 13) throw new UnauthorizedAccessException($"'{path}' may not be read");
            if (errno == 2) throw new FileNotFoundException($"'{path}' does not exist", path);
            throw new IOException($"'{path}' cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        SafeFileHandle? handle = new(fd, ownsHandle: true);
        try
        {
            var stream = new FileStream(handle, FileAccess.Read, bufferSize: 1);
            handle = null; // the stream owns it now
            return stream;
        }
        finally
        {
            handle?.Dispose(); // a handle the stream refused would stay open otherwise
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    private static ReadOnlySpan<byte> SkipBom(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;

    private static string Describe(int bytes) =>
        bytes >= 1024 * 1024 ? $"{bytes / (1024 * 1024)} MB" : bytes >= 1024 ? $"{bytes / 1024} KB" : $"{bytes} bytes";
}
