using Hush.Desktop.Input;
using Hush.Engine.Input;

namespace Hush.Tests.Desktop;

public class RaylibInputTests
{
    // The autoplayer lays its walk over the window's input; when the walk ends, its push must end with it (as it does
    // over a script headless), or the player walks on through the goals after it.
    [Fact]
    public void AnOverlaysAxesAndButtons_DoNotOutliveTheirFrame()
    {
        var snapshot = new InputSnapshot();
        snapshot.SetAxis("Vertical", 1f);
        snapshot.SetButton("Jump", true);
        snapshot.SetKey(KeyCode.Count - 1, true);

        new RaylibInput().Poll(snapshot, frame: 2);

        Assert.Equal(0f, snapshot.GetDirectAxis("Vertical"));
        Assert.False(snapshot.IsDirectButtonHeld("Jump"));
        Assert.False(snapshot.IsKeyHeld(KeyCode.Count - 1));
    }
}
