using System.Text;

namespace Hush.Engine.IO;

/// <summary>The points of an atomic write at which a test may inject a fault.</summary>
public enum AtomicWriteStage
{
    /// <summary>The temporary file beside the target is open and empty.</summary>
    TemporaryOpened,
    /// <summary>One more piece (at most <see cref="AtomicFile.ChunkBytes"/>) of the contents is in the temporary file.</summary>
    Chunk,
    /// <summary>The contents are written to the temporary file but not yet flushed.</summary>
    Written,
    /// <summary>The temporary file is flushed to disk; the target is still the old file.</summary>
    Flushed,
}

/// <summary>
/// Writes a whole file so that a reader always finds either the old contents or the new ones: the bytes go to a
/// temporary file beside the target ("NAME.tmp"), which is flushed to disk and then renamed over the target.
/// </summary>
/// <remarks>
/// A crash or a failure at any point leaves the target as it was. A failed write removes its temporary file. The
/// settings store and the save file both write through here.
/// </remarks>
public static class AtomicFile
{
    private static readonly UTF8Encoding s_utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The contents go to the temporary file in pieces of this size, each one a point where a fault may strike.</summary>
    public const int ChunkBytes = 16 * 1024;

    /// <summary>The temporary file a write of <paramref name="path"/> uses.</summary>
    public static string TemporaryPath(string path) => path + ".tmp";

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
    /// <returns>True when the target now holds the new text; false with <paramref name="error"/> set otherwise.</returns>
    public static bool TryWriteAllText(string path, string text, out string? error, Action<AtomicWriteStage>? fault = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        return TryWriteAllBytes(path, s_utf8NoBom.GetBytes(text), out error, fault);
    }

    /// <summary>Writes <paramref name="bytes"/> whole, or leaves the target as it was.</summary>
    /// <param name="path">The target file; its folder is created when missing.</param>
    /// <param name="bytes">The new contents.</param>
    /// <param name="error">Why the write failed (the I/O error's message), or null.</param>
    /// <param name="fault">Called at each <see cref="AtomicWriteStage"/>; a test throws from it to simulate a failure.</param>
    /// <returns>True when the target now holds the new bytes.</returns>
    public static bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes, out string? error, Action<AtomicWriteStage>? fault = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var temp = TemporaryPath(path);
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fault?.Invoke(AtomicWriteStage.TemporaryOpened);
                for (int at = 0; at < bytes.Length; at += ChunkBytes)
                {
                    stream.Write(bytes.Slice(at, Math.Min(ChunkBytes, bytes.Length - at)));
                    fault?.Invoke(AtomicWriteStage.Chunk);
                }
                fault?.Invoke(AtomicWriteStage.Written);
                stream.Flush(flushToDisk: true);
            }
            fault?.Invoke(AtomicWriteStage.Flushed);
            File.Move(temp, path, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            TryDelete(temp);
            error = ex.Message;
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A temporary file that cannot be removed is overwritten by the next write.
        }
    }
}
