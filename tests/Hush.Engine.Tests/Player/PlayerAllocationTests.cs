using System.Numerics;
using Hush.Engine.Input;
using Hush.Tests.Support;

namespace Hush.Tests.Player;

public class PlayerAllocationTests
{
    [Fact]
    public void PlayerFramesAllocateNothing()
    {
        using var f = new PlayerFixture();
        // Sounds go into the harness's trace, which keeps a record of each; the game's own frame is what is measured.
        f.Player.footSteps.Clear();
        f.PlaceFeet(new Vector3(-7f, 0, -6f));
        f.Input.Axis("Vertical", 1);
        f.Input.Axis("Mouse X", 0.9f);
        f.HoldShift();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                f.Input.Axis("Mouse Y", (i / 60) % 2 == 0 ? 0.3f : -0.3f);
                f.Input.Button("Crouch", i % 90 == 0);
                if (i % 200 == 100) f.Input.Release(KeyCode.LeftShift);
                if (i % 200 == 0) f.HoldShift();
                f.Step();
            }
        }
        Frames(600);
        Assert.Equal(0, Allocations.Steady(() => Frames(600)));
    }
}
