/*
 * Converts a clip's float samples to little-endian 16-bit integers behind a 44-byte RIFF header.
 * WriteAll opens one file per clip and hands it to Write, which sends header then data without
 * seeking and leaves the stream open for its caller to dispose.
 */
using System.Buffers.Binary;

namespace Hush.Engine.Audio;

/// <summary>Writes clips as 16-bit PCM WAV files, for listening to the bank outside the game.</summary>
public static class WavFile
{
    /// <summary>Writes <paramref name="clip"/> to <paramref name="stream"/> as a mono 16-bit WAV.</summary>
    public static void Write(Stream stream, SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(clip);
        int dataBytes = clip.SampleCount * 2;
        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data, so 100
        // samples give 236.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        stream.Write(header);

        // Sized from SampleCount but filled from Samples, so the two must agree: extra samples
        // would throw.
        var data = new byte[dataBytes];
        ReadOnlySpan<float> samples = clip.Samples;
        for (int i = 0; i < samples.Length; i++)
        {
            // Full scale 1.0 becomes 32767 and -1.0 becomes -32767; a sample of 1.5 gives about
            // 49150, which the clamp holds at 32767 because it would not fit a short.
            short value = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), value);
        }

        stream.Write(data);
    }

    /// <summary>Writes every clip of <paramref name="bank"/> into <paramref name="folder"/> as NAME.wav.</summary>
    public static void WriteAll(SoundBank bank, string folder)
    {
        ArgumentNullException.ThrowIfNull(bank);
        Directory.CreateDirectory(folder);
        // File.Create truncates an existing file, so a second export replaces the first.
        foreach (SoundClip clip in bank.Clips)
        {
            using FileStream file = File.Create(Path.Combine(folder, clip.Name + ".wav"));
            Write(file, clip);
        }
    }
}
