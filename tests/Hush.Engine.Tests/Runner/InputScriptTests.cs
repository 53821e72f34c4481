/*
 * Checks the text format that scripts input for a run. One test parses a small script, replays it
 * over six frames and compares what a probe reads in each frame; the other feeds malformed lines
 * and checks the message of the exception. Parsing is given the seconds per frame, and polling
 * after that takes only a snapshot and a frame number.
 */
using Hush.Engine.Input;

namespace Hush.Tests.Runner;

/// <summary>Input scripts turn lines into held input frame by frame.</summary>
public class InputScriptTests
{
    /// <summary>
    /// Frames count from 1, so index 0 of the list is frame 1. One snapshot serves the whole pass:
    /// input the script fails to release would show as a true in a later frame. Callers replay one
    /// script several times, so polling again from frame 1 must give the same input.
    /// </summary>
    private static List<bool> Over(InputScript script, int frames, Func<InputSnapshot, bool> probe)
    {
        var snapshot = new InputSnapshot();
        var result = new List<bool>();
        for (long f = 1; f <= frames; f++)
        {
            script.Poll(snapshot, f);
            result.Add(probe(snapshot));
        }
        return result;
    }

    [Fact]
    public void EachKindOfLineHoldsForItsFrames()
    {
        var script = InputScript.Parse("""
            # comment
            2 down Interact
            3-4 axis "Mouse X" -0.5
            2 key 304 hold 0.05   # 0.05 s at 0.02 s per frame: three frames
            5 mouse 3 -1
            6 call Door.InteractDoor 1
            """, 0.02f);

        Assert.Equal([false, true, false, false, false, false], Over(script, 6, s => s.IsDirectButtonHeld("Interact")));
        Assert.Equal([false, false, true, true, false, false], Over(script, 6, s => s.GetDirectAxis("Mouse X") == -0.5f));
        // 0.05 / 0.02 is 2.5, which counts as three whole frames: 2, 3 and 4. Key number 304 reads
        // back as LeftShift.
        Assert.Equal([false, true, true, true, false, false], Over(script, 6, s => s.IsKeyHeld(KeyCode.LeftShift)));
        Assert.Equal([false, false, false, false, true, false], Over(script, 6, s => s.MouseDeltaX == 3 && s.MouseDeltaY == -1));
        // A call is not held input: it is listed in Calls with its frame, and its argument stays
        // text.
        Assert.Equal(new ScriptCall(6, "Door", "InteractDoor", "1"), Assert.Single(script.Calls));
    }

    [Theory]
    [InlineData("5-3 down Jump", "ends before it starts")]
    [InlineData("0 down Jump", "frames count from 1")]
    [InlineData("4 axis Vertical", "axis NAME VALUE")]
    [InlineData("4 axis Vertical fast", "not a number")]
    [InlineData("4-6 call Door.Open", "one frame")]
    [InlineData("4 call DoorOpen", "Component.Operation")]
    [InlineData("4 down \"Mouse X", "quote is not closed")]
    [InlineData("4 axis Vertical NaN", "out of range")]
    [InlineData("4 axis Vertical Infinity", "out of range")]
    [InlineData("4 mouse 1e38 -1e38", "out of range")]
    [InlineData("4 key space hold 1e30", "out of range")]
    [InlineData("4 key space hold -1", "more than 0")]
    [InlineData("4 pointer press 1 2", "not down, drag or up")]
    [InlineData("4 pointer down 1", "pointer down|drag|up X Y [ID]")]
    [InlineData("4 pointer down 1 2 10", "pointer id from 0 to 9")]
    [InlineData("4-6 pointer up 1 2", "one frame")]
    [InlineData("4 focus away", "not lost or gained")]
    [InlineData("4 app sleep", "not pause or resume")]
    [InlineData("4 pad leftx 1.5", "from -1 to 1")]
    [InlineData("4 pad wheel", "pad BUTTON")]
    [InlineData("4 pad south 1", "pad AXIS VALUE")]
    public void BadLinesAreNamed(string line, string problem)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse("1 down Jump\n" + line, 0.02f, "run.txt"));
        Assert.StartsWith("run.txt line 2: ", ex.Message);
        Assert.Contains(problem, ex.Message);
    }
}
