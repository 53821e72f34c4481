using Hush.Engine.Input;

namespace Hush.Tests.Input;

/// <summary>Giving a control a new key, and the pause of named input while a screen waits for one.</summary>
public class RebindTests
{
    private static readonly string[] Controls = ["Vertical+", "Vertical-", "Jump", "Crouch"];

    [Fact]
    public void ANewKeyReplacesOnlyTheFirstAndTakesItFromTheControlThatHadIt()
    {
        var b = InputBindings.CreateDefault();
        Assert.True(b.SetPrimaryKey("Vertical+", KeyCode.Space, Controls));
        Assert.Equal(KeyCode.Space, b.GetPrimaryKey("Vertical+"));
        Assert.Equal(KeyCode.W, b.GetPrimaryKey("Jump")); // swapped: no key does two jobs
        Assert.Equal((KeyCode.DownArrow, KeyCode.UpArrow), b.KeyAxes["Vertical"][1]); // the arrows stay
        Assert.Equal(KeyCode.S, b.GetPrimaryKey("Vertical-"));

        Assert.True(b.SetPrimaryKey("Vertical-", KeyCode.C));
        Assert.Equal(KeyCode.C, b.GetPrimaryKey("Crouch")); // without a list nothing is swapped
        Assert.False(b.SetPrimaryKey("Fly", KeyCode.F));
        Assert.False(b.SetPrimaryKey("Jump", KeyCode.Count));
    }

    [Fact]
    public void AClonedSetIsIndependent()
    {
        var b = InputBindings.CreateDefault();
        var copy = b.Clone();
        copy.SetPrimaryKey("Jump", KeyCode.J);
        copy.SetPrimaryKey("Horizontal-", KeyCode.Z);
        Assert.Equal(KeyCode.Space, b.GetPrimaryKey("Jump"));
        Assert.Equal(KeyCode.A, b.GetPrimaryKey("Horizontal-"));
    }

    private sealed class Held : IInputSource
    {
        public readonly HashSet<int> Keys = [];

        public void Poll(InputSnapshot snapshot, long frame)
        {
            snapshot.Clear();
            foreach (var k in Keys) snapshot.SetKey(k, true);
        }
    }

    [Fact]
    public void SuspendedNamedInputReadsNothingAndAKeyPressedWhileSuspendedNeverGoesDown()
    {
        var source = new Held();
        var input = new InputSystem { Source = source };
        input.BeginFrame(1);
        Assert.False(input.GetButton("Pause")); // tracked from now on

        input.NamedInputSuspended = true;
        source.Keys.Add(KeyCode.Escape);
        source.Keys.Add(KeyCode.W);
        input.BeginFrame(2);
        Assert.False(input.GetButtonDown("Pause"));
        Assert.Equal(0f, input.GetAxis("Vertical"));
        Assert.True(input.GetKeyDown(KeyCode.Escape)); // keys by code still read

        // A screen closing on that key, mid-frame, must not let it pause the game in the same frame.
        input.NamedInputSuspended = false;
        Assert.False(input.GetButtonDown("Pause"));
        input.BeginFrame(3);
        Assert.True(input.GetButton("Pause"));
        Assert.False(input.GetButtonDown("Pause"));
        Assert.Equal(1f, input.GetAxis("Vertical"));
    }
}
