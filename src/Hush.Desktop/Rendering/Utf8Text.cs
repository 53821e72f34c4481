using System.Text;

namespace Hush.Desktop.Rendering;

/// <summary>
/// A reusable, NUL-terminated UTF-8 buffer for handing text to raylib without a string conversion per
/// frame. Numbers are formatted straight into it.
/// </summary>
internal sealed class Utf8Text
{
    private byte[] buffer;

    public Utf8Text(int capacity = 256) => buffer = new byte[capacity];

    public int Length { get; private set; }

    public Utf8Text Clear()
    {
        Length = 0;
        buffer[0] = 0;
        return this;
    }

    public Utf8Text Append(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length);
        Reserve(needed);
        Length += Encoding.UTF8.GetBytes(text, buffer.AsSpan(Length));
        buffer[Length] = 0;
        return this;
    }

    public Utf8Text Append(int value)
    {
        Reserve(12);
        value.TryFormat(buffer.AsSpan(Length), out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        Length += written;
        buffer[Length] = 0;
        return this;
    }

    /// <summary>Appends <paramref name="value"/> with one decimal.</summary>
    public Utf8Text Append(float value)
    {
        Reserve(24);
        value.TryFormat(buffer.AsSpan(Length), out int written, "0.0", System.Globalization.CultureInfo.InvariantCulture);
        Length += written;
        buffer[Length] = 0;
        return this;
    }

    /// <summary>The bytes, terminated; pin them while raylib reads.</summary>
    public byte[] Bytes => buffer;

    private void Reserve(int extra)
    {
        // Growing allocates once; steady-state text fits and reuses the buffer.
        if (Length + extra + 1 > buffer.Length)
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + extra + 1));
    }
}
