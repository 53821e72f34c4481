using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Tests.Capture;

// The road of a capture in the real level data: catch, turn, blow, cover, one life taken, lives screen, respawn.
public class KillSequenceTests
{
    [Fact]
    public void ThreeLivesShowThreeThenTwoThenOneAndTheThirdCaptureEndsTheGame()
    {
        using var level = new CaptureLevel(lives: 3);
        level.H.Step();
        Assert.True(level.Lives.ActiveSelf);
        Assert.Equal("3", level.LivesText);
        Assert.True(level.Player.locked);
        Assert.False(level.Hunter.Object.ActiveSelf);
        Assert.False(level.Hunter2.Object.ActiveSelf);
        Assert.True(level.Fade.IsPlaying("Fade"));

        level.PastStart();
        Assert.False(level.Lives.ActiveSelf);
        Assert.True(level.Hunter.Object.ActiveSelf && level.Hunter2.Object.ActiveSelf);

        foreach (var shown in new[] { "2", "1" })
        {
            level.Until(() => level.Lives.ActiveSelf);
            Assert.Equal(shown, level.LivesText);
            level.Until(() => !level.Player.locked);
        }
        level.Until(() => level.GameOverPanel.ActiveSelf);
        Assert.Equal(1, level.Control.lifeCount); // never below one
        Assert.False(level.Lives.ActiveSelf);
        Assert.Equal(0, level.H.App.Settings.GetInt("HasSaveGame", -1));
        level.NoErrors();
    }
}
