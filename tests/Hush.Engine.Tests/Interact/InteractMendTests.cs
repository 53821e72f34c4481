using System.Numerics;
using Hush.Tests.Support;

namespace Hush.Tests.Interact;

// Where the ray's rules would misbehave, and the frame it costs.
public class InteractMendTests
{
    [Fact]
    public void AnItemTheHandRefusesMakesNoPickUpSoundAndALockedPlayerStillTakesIt()
    {
        using var r = new InteractRig("TestRoom");
        var hammer = r.Find("Pickups/Hammer");
        hammer.GetComponent<Game.Items.Item>()!.itemID = 42; // no record in the database
        r.Aim(hammer.Position + new Vector3(0, 0, -1f) with { Y = 0f }, hammer.Position);
        r.Press();
        Assert.Null(r.Inventory.HeldItem);
        Assert.DoesNotContain("key_pickup", r.Sounds());

        // The ray is cast every frame, also while a capture or the level's start locks the player.
        hammer.GetComponent<Game.Items.Item>()!.itemID = 2;
        r.Player.locked = true;
        r.H.Step();
        Assert.True(r.ImageShown);
        r.Press();
        Assert.Same(hammer, r.Inventory.HeldItem);
    }

    [Fact]
    public void TheRayAllocatesNothingPerFrame()
    {
        using var r = new InteractRig("TestRoom");
        var hammer = r.Find("Pickups/Hammer");
        r.Aim(hammer.Position + new Vector3(0, 0, -1f) with { Y = 0f }, hammer.Position);
        var onItem = r.Eye.LocalRotation;
        var away = Engine.Core.Rotations.FromEuler(-30f, 0f, 0f);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                r.Eye.LocalRotation = (i / 30) % 2 == 0 ? onItem : away;
                r.H.Step();
            }
        }
        Frames(120);
        Assert.Equal(0, Allocations.Steady(() => Frames(240)));
    }
}
