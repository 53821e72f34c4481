/*
 * Sends messages by method name down a two-level object tree and checks that a float argument
 * reaches receivers on both levels. A method without parameters is also called, its argument being
 * dropped. The last part repeats the send under an allocation count.
 */
using Hush.Engine.Core;
using Hush.Tests.Support;

namespace Hush.Tests.Core;

public class FloatMessageTests
{
    private sealed class Listener : Component
    {
        public float last;
        public int plain;

        public void SetShootDistance(float distance) => last = distance;

        public void Activate() => plain++;
    }

    [Fact]
    public void AFloatMessageReachesFloatAndPlainReceiversWithoutAllocating()
    {
        var app = new Application();
        var scene = new Scene(app, "test");
        var top = scene.CreateObject("Top");
        var a = top.AddComponent<Listener>();
        var b = scene.CreateObject("Below", top).AddComponent<Listener>();
        app.SetActiveScene(scene);

        top.SendMessageDownwards("SetShootDistance", 4.5f);
        top.SendMessageDownwards("Activate", 1f);
        Assert.Equal((4.5f, 4.5f, 1, 1), (a.last, b.last, a.plain, b.plain));

        long allocated = Allocations.Steady(() =>
        {
            for (int i = 0; i < 100; i++) top.SendMessageDownwards("SetShootDistance", i);
        });
        Assert.Equal(0, allocated);
        // The loop ends at i = 99, converted to float, so this proves the measured sends were
        // really delivered.
        Assert.Equal(99f, b.last);
    }
}
