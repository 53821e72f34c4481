using Hush.Tests.Support;

namespace Hush.Tests.Capture;

public class CaptureAllocationTests
{
    [Fact]
    public void TurningTowardACaughtPlayerAndWaitingInAHidingPlaceAllocateNothing()
    {
        // With a look speed of 0 the turn goes on for good: the catch's per-frame work, the drone and the overlays.
        using var turning = new CaptureLevel(hunterFields: ", \"Enemy.playerLookSpeed\": 0");
        turning.PastStart();
        turning.Until(() => turning.Hunter.CatchPlayerState == 1, 8f);
        turning.H.Step(120);
        Assert.Equal(0, Allocations.Steady(() => turning.H.Step(120)));

        // A hidden player, read by the unhide check every frame, while the drone falls silent.
        using var hidden = new CaptureLevel(hunterYaw: 0f);
        hidden.PastStart();
        hidden.Bed.Interact();
        hidden.H.Step(120);
        Assert.Equal(0, Allocations.Steady(() => hidden.H.Step(120)));
    }
}
