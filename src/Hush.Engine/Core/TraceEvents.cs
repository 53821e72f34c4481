namespace Hush.Engine.Core;

/// <summary>Receives trace events. Sinks run on the main loop and must not throw.</summary>
public interface ITraceSink
{
    /// <summary>Writes one event of <paramref name="kind"/> that happened in <paramref name="frame"/>.</summary>
    /// <remarks>The span is only valid during the call; copy what you keep.</remarks>
    void Write(long frame, string kind, ReadOnlySpan<TraceField> fields);
}

/// <summary>One named value of a trace event.</summary>
/// <param name="Name">The field's name, such as "clip" or "key".</param>
/// <param name="Value">A number, bool, string, vector or null.</param>
public readonly record struct TraceField(string Name, object? Value);

/// <summary>
/// A record of what a run did, frame by frame: log lines, scene loads, settings writes, sounds played. The headless
/// runner writes it as JSON lines; tests read it from memory. Nothing is recorded until a sink is attached.
/// </summary>
/// <remarks>
/// Services call <see cref="Write"/> at the moment something happens; guard calls whose arguments cost something
/// (boxing a position) with <see cref="IsEnabled"/> so the frame loop stays free of allocations without a sink.
/// </remarks>
public sealed class TraceEvents
{
    private readonly GameTime _time;
    private ITraceSink[] _sinks = [];

    /// <summary>Creates a trace stamped with frames of <paramref name="time"/>.</summary>
    public TraceEvents(GameTime time) => _time = time ?? throw new ArgumentNullException(nameof(time));

    /// <summary>True when at least one sink listens.</summary>
    public bool IsEnabled => _sinks.Length > 0;

    /// <summary>Adds a sink; it receives every later event.</summary>
    public void AddSink(ITraceSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sinks = [.. _sinks, sink];
    }

    /// <summary>Removes a sink added before.</summary>
    public void RemoveSink(ITraceSink sink) => _sinks = Array.FindAll(_sinks, s => s != sink);

    /// <summary>Records an event of <paramref name="kind"/> (such as "sound", "scene", "settings") in the current frame.</summary>
    public void Write(string kind, params ReadOnlySpan<TraceField> fields)
    {
        var sinks = _sinks;
        for (int i = 0; i < sinks.Length; i++)
            sinks[i].Write(_time.FrameCount, kind, fields);
    }
}

/// <summary>Keeps every trace event in memory; for tests.</summary>
public sealed class MemoryTraceSink : ITraceSink
{
    /// <summary>The events so far, oldest first.</summary>
    public List<TraceEntry> Entries { get; } = [];

    /// <inheritdoc />
    public void Write(long frame, string kind, ReadOnlySpan<TraceField> fields) =>
        Entries.Add(new TraceEntry(frame, kind, fields.ToArray()));

    /// <summary>The events of one kind, oldest first.</summary>
    public List<TraceEntry> OfKind(string kind) => Entries.FindAll(e => e.Kind == kind);
}

/// <summary>A recorded trace event.</summary>
/// <param name="Frame">The frame it happened in.</param>
/// <param name="Kind">What happened: "log", "scene", "settings", "sound", ...</param>
/// <param name="Fields">Its values.</param>
public sealed record TraceEntry(long Frame, string Kind, IReadOnlyList<TraceField> Fields)
{
    /// <summary>The value of the field named <paramref name="name"/>, or null.</summary>
    public object? this[string name]
    {
        get
        {
            for (int i = 0; i < Fields.Count; i++)
                if (Fields[i].Name == name) return Fields[i].Value;
            return null;
        }
    }
}

/// <summary>Forwards every log line into a trace as a "log" event with its level and message.</summary>
public sealed class TraceLogSink : ILogSink
{
    private readonly TraceEvents _trace;

    /// <summary>Creates a sink writing into <paramref name="trace"/>.</summary>
    public TraceLogSink(TraceEvents trace) => _trace = trace ?? throw new ArgumentNullException(nameof(trace));

    /// <inheritdoc />
    public void Write(LogLevel level, string message) =>
        _trace.Write("log", new TraceField("level", level.ToString()), new TraceField("message", message));
}
