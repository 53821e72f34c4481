namespace Hush.Engine.Core;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    /// <summary>An ordinary debug line.</summary>
    Info,
    /// <summary>Something the designer should look at; the game goes on.</summary>
    Warning,
    /// <summary>Something failed; the game goes on where it can.</summary>
    Error,
}

/// <summary>Receives log lines. Sinks run on the main loop and must not throw.</summary>
public interface ILogSink
{
    /// <summary>Writes one line.</summary>
    void Write(LogLevel level, string message);

    /// <summary>
    /// Writes one line held in a caller's buffer, valid only during the call. A sink that can take the characters as
    /// they are overrides this; by default the line is made a string.
    /// </summary>
    void Write(LogLevel level, ReadOnlySpan<char> message) => Write(level, message.ToString());
}

/// <summary>The debug log: every line goes to each attached sink, in the order they were added.</summary>
public sealed class Log
{
    private ILogSink[] _sinks = [];

    /// <summary>Adds a sink; it receives every later line.</summary>
    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sinks = [.. _sinks, sink];
    }

    /// <summary>Removes a sink added before.</summary>
    public void RemoveSink(ILogSink sink) => _sinks = Array.FindAll(_sinks, s => s != sink);

    /// <summary>Writes an ordinary line.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a line at the given level.</summary>
    public void Write(LogLevel level, string message)
    {
        var sinks = _sinks; // snapshot: a sink may add or remove sinks while writing
        for (int i = 0; i < sinks.Length; i++)
            sinks[i].Write(level, message);
    }

    /// <summary>
    /// Writes a line formatted into a caller's buffer: lines logged during play need not make a string each time
    /// when every sink takes the characters as they are.
    /// </summary>
    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        var sinks = _sinks;
        for (int i = 0; i < sinks.Length; i++)
            sinks[i].Write(level, message);
    }
}

/// <summary>Writes log lines to the console (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Console.Error.WriteLine(message);
        else Console.WriteLine(message);
    }

    /// <inheritdoc />
    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (level == LogLevel.Error) Console.Error.WriteLine(message);
        else Console.Out.WriteLine(message);
    }
}

/// <summary>Keeps every line in memory; for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    /// <summary>The lines written so far, oldest first.</summary>
    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    /// <inheritdoc />
    public void Write(LogLevel level, string message) => Lines.Add((level, message));

    /// <summary>True when some line contains the text.</summary>
    public bool Contains(string text) => Lines.Exists(l => l.Message.Contains(text, StringComparison.Ordinal));
}
