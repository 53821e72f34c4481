/*
 * Checks that a log line naming an object by its path can be built in a caller's buffer and reach
 * a sink without a string being made. One test composes a whole line with TryWritePath and sends
 * it through Log, first to a sink that keeps characters and then also to one that keeps strings.
 * The other gives TryWritePath buffers of different sizes to find where it refuses.
 */
using Hush.Engine.Core;
using Hush.Tests.Support;

namespace Hush.Tests.Core;

// Lines logged in play are formatted into a buffer; a sink that takes the characters as they are makes no string.
public class LogLineTests
{
    private sealed class SpanSink : ILogSink
    {
        public readonly char[] Last = new char[256];
        public int Length;

        public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

        public void Write(LogLevel level, ReadOnlySpan<char> message)
        {
            message.CopyTo(Last);
            Length = message.Length;
        }

        public string Text => new(Last, 0, Length);
    }

    [Fact]
    public void ALineWithAnObjectPathReachesEverySinkAndAllocatesNothingForOneThatTakesSpans()
    {
        var scene = new Scene(new Application(), "log");
        var leaf = scene.CreateObject("NorthWest");
        leaf.SetParent(scene.CreateObject("WayPoints"));
        var log = new Log();
        var spans = new SpanSink();
        log.AddSink(spans);
        Span<char> line = stackalloc char[128];
        // The buffer comes in as a parameter because a local function cannot capture a span.
        void Write(Span<char> buffer)
        {
            "object '".CopyTo(buffer);
            Assert.True(leaf.TryWritePath(buffer[8..], out int n));
            "', field [2]".CopyTo(buffer[(8 + n)..]);
            // 8 characters before the path, 19 of path and 12 after it make a line of 39.
            log.Write(LogLevel.Warning, buffer[..(8 + n + 12)]);
        }
        // An unmeasured first pass, so that first-call costs are not counted below.
        Write(line);

        long before = Allocations.Mark();
        Write(line);
        Assert.Equal(0, Allocations.Since(before));
        Assert.Equal("object 'WayPoints/NorthWest', field [2]", spans.Text);

        var strings = new MemoryLogSink(); // a sink with no span overload is given the line as a string
        log.AddSink(strings);
        Write(line);
        Assert.Equal((LogLevel.Warning, "object 'WayPoints/NorthWest', field [2]"), strings.Lines[0]);
    }

    [Theory]
    [InlineData(26, true)] // "WayPoints/NorthWest" fits
    [InlineData(19, true)] // exactly
    [InlineData(18, false)]
    [InlineData(9, false)] // the parent's name fits, the separator does not
    [InlineData(0, false)]
    public void APathIsWrittenWhenItFitsAndRefusedWhenItDoesNot(int room, bool fits)
    {
        var scene = new Scene(new Application(), "log");
        var leaf = scene.CreateObject("NorthWest");
        leaf.SetParent(scene.CreateObject("WayPoints"));
        var buffer = new char[room];

        Assert.Equal(fits, leaf.TryWritePath(buffer, out int written));
        // A refusal must also report zero characters written, whatever the buffer already holds by
        // then.
        Assert.Equal(fits ? leaf.Path : "", new string(buffer, 0, written));
    }
}
