/*
 * Drives TouchRouter with hand-written touch lists, one list per frame, and compares the down,
 * move and up calls it makes on a recording sink. The router keeps its slots between updates, so
 * the frames of a test form one sequence and their order matters.
 */
using System.Numerics;
using Hush.Desktop.Input;

namespace Hush.Tests.Desktop;

public class TouchRouterTests
{
    private sealed class Recorder : IPointerSink
    {
        public List<string> Events { get; } = [];

        public void Down(Vector2 point, int pointer) => Events.Add($"down {pointer} {point.X}");

        public void Move(Vector2 point, int pointer) => Events.Add($"move {pointer} {point.X}");

        public void Up(Vector2 point, int pointer) => Events.Add($"up {pointer} {point.X}");
    }

    /// <summary>
    /// Touch ids and positions go in as parallel arrays, with the same index meaning the same
    /// finger. Y is always 0, so X alone identifies a position in the recorded text.
    /// </summary>
    private static void Frame(TouchRouter router, Recorder sink, params (int Id, float X)[] touches)
    {
        var ids = touches.Select(t => t.Id).ToArray();
        var positions = touches.Select(t => new Vector2(t.X, 0f)).ToArray();
        router.Update(ids, positions, sink);
    }

    [Fact]
    public void EachTouchKeepsItsOwnSlotWhileItLastsWhateverItsIdOrPlaceInTheList()
    {
        var router = new TouchRouter(firstSlot: 1);
        var sink = new Recorder();
        Frame(router, sink, (1, 10f), (10, 20f));         // ids 9 apart: they once shared a slot
        Frame(router, sink, (10, 25f), (1, 10f));         // listed the other way round; one moved
        Frame(router, sink, (10, 30f));                   // the first finger lifts
        Frame(router, sink, (7, 40f), (10, 30f));         // a new finger takes the freed slot
        Frame(router, sink);
        // A touch that has not moved gives no event, and a lifted one reports its last known
        // position. In the third frame slot 1 goes up at 10 before slot 2 moves to 30.
        Assert.Equal(
        [
            "down 1 10", "down 2 20",
            "move 2 25",
            "up 1 10", "move 2 30",
            "down 1 40",
            "up 1 40", "up 2 30",
        ], sink.Events);
    }

    /// <summary>
    /// Ten touches, ids 100 to 109, take all the slots from 0 up, each with its X equal to its id.
    /// </summary>
    [Fact]
    public void OnATouchScreenTheFirstFingerIsPointerZeroAndATouchBeyondTheSlotsWaitsForOne()
    {
        var router = new TouchRouter(firstSlot: 0);
        var sink = new Recorder();
        var ten = Enumerable.Range(100, 10).Select(id => (id, (float)id)).ToArray();
        Frame(router, sink, ten);
        Assert.Equal("down 0 100", sink.Events[0]);
        Assert.Equal(0, router.SlotOf(100));

        sink.Events.Clear();
        Frame(router, sink, [.. ten, (500, 5f)]);         // an eleventh finger finds no slot
        Assert.Empty(sink.Events);
        Frame(router, sink, [.. ten[1..], (500, 5f)]);    // until one lifts, in the same frame
        // The up of id 100 comes before the down of id 500, so pointer 0 is released before it is
        // pressed again at X 5.
        Assert.Equal(["up 0 100", "down 0 5"], sink.Events);
    }
}
