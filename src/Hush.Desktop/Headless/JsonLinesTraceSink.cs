/*
 * Turns trace events into JSON objects, one per line, on a stream it closes when disposed. Write
 * guards WriteLine, which pushes each event out to the stream before returning, so nothing waits
 * in the JSON writer between events. Disposal can itself record the first failure, so
 * HeadlessRunner reads Failure only after disposing the sink.
 */
using System.Numerics;
using System.Text.Json;
using Hush.Engine.Core;

namespace Hush.Desktop.Headless;

/// <summary>
/// Writes trace events as JSON lines: <c>{"frame":12,"kind":"log","level":"Info","message":"GameLoaded!"}</c>.
/// Vectors are written [x, y, z]; other values by their text. A stream that fails (a full disk) stops the trace and
/// keeps the first failure in <see cref="Failure"/>; the run goes on.
/// </summary>
internal sealed class JsonLinesTraceSink : ITraceSink, IDisposable
{
    private static readonly byte[] s_newline = "\n"u8.ToArray();
    private readonly Stream _stream;
    private readonly Utf8JsonWriter _writer;

    public JsonLinesTraceSink(Stream stream)
    {
        _stream = stream;
        _writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>What went wrong writing the trace, or null while it is whole.</summary>
    public string? Failure { get; private set; }

    public void Write(long frame, string kind, ReadOnlySpan<TraceField> fields)
    {
        // After a failure later events are dropped, so none is appended to a line that may be cut
        // short.
        if (Failure is not null) return;
        try
        {
            WriteLine(frame, kind, fields);
        }
        catch (IOException ex)
        {
            Failure = ex.Message;
        }
    }

    private void WriteLine(long frame, string kind, ReadOnlySpan<TraceField> fields)
    {
        _writer.WriteStartObject();
        _writer.WriteNumber("frame", frame);
        _writer.WriteString("kind", kind);
        foreach (var f in fields)
        {
            _writer.WritePropertyName(f.Name);
            WriteValue(f.Value);
        }
        _writer.WriteEndObject();
        _writer.Flush();
        // The writer accepts one top-level value, so without Reset the next event's
        // WriteStartObject would throw. The newline bypasses the writer and must follow Flush, or
        // it would land before its own object.
        _writer.Reset();
        _stream.Write(s_newline);
    }

    private void WriteValue(object? value)
    {
        switch (value)
        {
            case null: _writer.WriteNullValue(); break;
            case bool b: _writer.WriteBooleanValue(b); break;
            case int i: _writer.WriteNumberValue(i); break;
            case long l: _writer.WriteNumberValue(l); break;
            // WriteNumberValue throws on NaN and infinities, so they fall through to the default
            // case: float.NaN becomes the string "NaN".
            case float f when float.IsFinite(f): _writer.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): _writer.WriteNumberValue(d); break;
            case string s: _writer.WriteStringValue(s); break;
            case Vector3 v:
                _writer.WriteStartArray();
                _writer.WriteNumberValue(v.X);
                _writer.WriteNumberValue(v.Y);
                _writer.WriteNumberValue(v.Z);
                _writer.WriteEndArray();
                break;
            default: _writer.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    public void Dispose()
    {
        // Disposing the writer flushes into the stream, so the stream must still be open here. It
        // is closed in the finally block even if that flush fails.
        try
        {
            _writer.Dispose();
            _stream.Flush();
        }
        catch (IOException ex)
        {
            Failure ??= ex.Message;
        }
        finally
        {
            try
            {
                _stream.Dispose();
            }
            catch (IOException ex)
            {
                Failure ??= ex.Message;
            }
        }
    }
}
