/*
 * Holds one key over a known run of frames and checks that the down, held and up readings each
 * appear in the right frame.
 */
using Hush.Engine.Input;

namespace Hush.Tests.Input;

public class InputSystemTests
{
    private sealed class Keys : IInputSource
    {
        public readonly HashSet<int> Held = [];

        public void Poll(InputSnapshot snapshot, long frame)
        {
            // Clearing first makes the snapshot match Held exactly, so a key taken out of the set
            // reads as released at the next poll.
            snapshot.Clear();
            foreach (var k in Held) snapshot.SetKey(k, true);
        }
    }

    [Fact]
    public void AKeyGoesDownInItsFirstFrameIsHeldAndGoesUpInTheFrameAfterItsRelease()
    {
        var keys = new Keys();
        var input = new InputSystem { Source = keys };
        var seen = new List<(bool Down, bool Held, bool Up)>();
        // Held in frames 2 to 4, so down is expected in 2 alone and up in 5 alone.
        int[] holdInFrames = [2, 3, 4];
        for (long frame = 1; frame <= 6; frame++)
        {
            if (Array.IndexOf(holdInFrames, (int)frame) >= 0) keys.Held.Add(KeyCode.R);
            else keys.Held.Clear();
            input.BeginFrame(frame);
            seen.Add((input.GetKeyDown(KeyCode.R), input.GetKey(KeyCode.R), input.GetKeyUp(KeyCode.R)));
        }
        Assert.Equal(
        [
            (false, false, false),
            (true, true, false),
            (false, true, false),
            (false, true, false),
            (false, false, true),
            (false, false, false),
        ], seen);
        // Codes just outside the range, -1 and Count, must read as false and not throw.
        Assert.False(input.GetKeyUp(-1));
        Assert.False(input.GetKeyUp(KeyCode.Count));
    }
}
