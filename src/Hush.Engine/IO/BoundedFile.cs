using System.Text;

namespace Hush.Engine.IO;

/// <summary>
/// Reads whole text files that come from outside (level data, settings, input scripts) with a size limit, so a path
/// that names a device ("/dev/zero") or a runaway file costs a bounded read instead of all the memory there is.
/// </summary>
public static class BoundedFile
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
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (Directory.Exists(path)) throw new IOException($"'{path}' is a folder, not a file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1, FileOptions.SequentialScan);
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
        return new UTF8Encoding(false, false).GetString(SkipBom(buffer.AsSpan(0, total)));
    }

    private static ReadOnlySpan<byte> SkipBom(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;

    private static string Describe(int bytes) =>
        bytes >= 1024 * 1024 ? $"{bytes / (1024 * 1024)} MB" : bytes >= 1024 ? $"{bytes / 1024} KB" : $"{bytes} bytes";
}
