/*
 * Sends messages carrying a float or an int to a listener on a parent and one on its child, and
 * checks which methods take them. It then repeats the sends under an allocation count that must
 * come out at zero.
 */
using Hush.Engine.Core;
using Hush.Tests.Support;

namespace Hush.Tests.Core;

public class TypedMessageTests
{
    private sealed class Listener : Component
    {
        public float last;
        public int plain, added;

        public void SetShootDistance(float distance) => last = distance;

        public void Activate() => plain++;

        public void AddAmmoToWeapon(int amount) => added += amount;
    }

    [Fact]
    public void TypedMessagesReachTheirReceiversWithoutAllocating()
    {
        var app = new Application();
        var scene = new Scene(app, "test");
        var top = scene.CreateObject("Top");
        var a = top.AddComponent<Listener>();
        var b = scene.CreateObject("Below", top).AddComponent<Listener>();
        app.SetActiveScene(scene);

        top.SendMessageDownwards("SetShootDistance", 4.5f);
        // Activate takes no parameter, yet it must still be called once, without the value.
        top.SendMessageDownwards("Activate", 1f);
        // A whole number reaches an int receiver, not a float or plain one of another name.
        top.SendMessageDownwards("AddAmmoToWeapon", 16);
        // Both listeners must keep 4.5 from the first message; a converted int would show as 3.
        top.SendMessageDownwards("SetShootDistance", 3);
        Assert.Equal((4.5f, 4.5f, 1, 1, 16, 16), (a.last, b.last, a.plain, b.plain, a.added, b.added));

        long allocated = Allocations.Steady(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // The cast matters: an int would not reach the float receiver, as shown above.
                top.SendMessageDownwards("SetShootDistance", (float)i);
                top.SendMessageDownwards("AddAmmoToWeapon", 1);
            }
        });
        Assert.Equal(0, allocated);
        // Shows that the measured messages really arrived, 99 being the loop's last value.
        Assert.Equal(99f, b.last);
    }
}
