using System.Text;

namespace Hush.Engine.Scenes;

/// <summary>
/// Level data that cannot be loaded. The message is complete on its own: the file, the object, the component and the
/// field at fault, what is wrong and what to write instead. Loaders catch it and log the message, never a stack trace.
/// </summary>
/// <remarks>
/// The message is kept to one short line whatever the data hold: each quoted value ('...') is cut to
/// <see cref="LevelLimits.QuoteChars"/> characters and any unbroken word to 200, control characters are shown as
/// escapes, and the whole line is cut at <see cref="MaxMessageChars"/>.
/// </remarks>
public sealed class LevelDataException : Exception
{
    /// <summary>The longest message, in characters.</summary>
    public const int MaxMessageChars = 600;

    // Long enough for any file path a message names.
    private const int MaxWordChars = 200;

    /// <summary>Creates the error with its full message.</summary>
    public LevelDataException(string message) : base(Shorten(message)) { }

    /// <summary>Creates the error with its full message and the fault beneath it.</summary>
    public LevelDataException(string message, Exception inner) : base(Shorten(message), inner) { }

    /// <summary>Creates the error with a generic message.</summary>
    public LevelDataException() : base("Bad level data.") { }

    internal static string Shorten(string message)
    {
        if (message is null) return "Bad level data.";
        var sb = new StringBuilder(Math.Min(message.Length, MaxMessageChars + 8));
        int quoted = -1; // characters written inside the current '...' value, or -1 outside one
        int run = 0; // characters of the current unbroken word (an unquoted type name is one)
        foreach (char c in message)
        {
            run = char.IsWhiteSpace(c) ? 0 : run + 1;
            if (run > MaxWordChars)
            {
                if (run == MaxWordChars + 1) sb.Append('…');
                continue;
            }
            if (sb.Length >= MaxMessageChars)
            {
                sb.Append('…');
                break;
            }
            // An apostrophe inside a word ("template's") opens no quote.
            if (c == '\'' && (quoted >= 0 || sb.Length == 0 || !char.IsLetterOrDigit(sb[^1])))
            {
                quoted = quoted < 0 ? 0 : -1;
                sb.Append(c);
                continue;
            }
            if (quoted >= 0 && ++quoted > LevelLimits.QuoteChars)
            {
                if (quoted == LevelLimits.QuoteChars + 1) sb.Append('…');
                continue;
            }
            if (char.IsControl(c)) sb.Append(c switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => $"\\u{(int)c:x4}" });
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
