/*
 * Tests the clip player: starting, stopping, queueing, fading, wrapping, speed and events. Clips
 * move the child's local x along straight lines, so the expected position follows directly from
 * the time played. Frames last 0.125 s, which a float holds exactly, so times add up without
 * drift. The first frame after a start shows time 0, so n frames end at (n - 1) * 0.125 s.
 */
using Hush.Engine.Animation;

namespace Hush.Tests.Animation;

public class ClipPlayerTests
{
    [Fact]
    public void PlayingAPlayingClipGoesOnWithoutRewinding()
    {
        var f = new AnimationFixture();
        var player = f.AddPlayer(AnimationFixture.MoveX("Bob", 1f, 0f, 1f, ClipWrapMode.Loop));
        player.Play("Bob");
        f.Run(3); // shown at 0, 0.125, 0.25
        Assert.Equal(0.25f, f.ChildX, 4);

        // A second Play on a running clip must change nothing: the next frame shows 0.375, where a
        // restart would show 0.
        player.Play("Bob");
        f.Run();
        Assert.Equal(0.375f, f.ChildX, 4);
        Assert.Equal(0.375f, player.GetTime("Bob"), 4);
    }

    [Fact]
    public void AStoppedClipStartsFromItsBeginningAndShowsItsFirstPoseThatFrame()
    {
        var f = new AnimationFixture();
        var player = f.AddPlayer(AnimationFixture.MoveX("Open", 1f, 0f, 1f));
        player.Play("Open");
        f.Run(4);
        // Stop takes effect at once, without waiting for a frame, and leaves the child where it
        // was.
        player.Stop("Open");
        Assert.False(player.IsPlaying("Open"));
        f.Run(2);
        Assert.Equal(0.375f, f.ChildX, 4); // stopping keeps the last pose

        player.Play("Open");
        // The old time of 0.375 s is dropped, and the first frame shows time 0, not 0.125.
        f.Run();
        Assert.Equal(0f, f.ChildX, 4);
    }

    [Fact]
    public void OnceClipEndsAfterItsLengthOnItsLastPose()
    {
        var f = new AnimationFixture();
        var player = f.AddPlayer(AnimationFixture.MoveX("Open", 0.5f, 0f, 2f));
        Assert.Equal(0.5f, player.GetLength("Open"));
        player.Play("Open");
        f.Run(4); // 0 .. 0.375
        Assert.True(player.IsPlaying("Open"));
        Assert.True(player.IsPlayingAny);
        // The fifth frame reaches the length of 0.5 s. It both applies the final pose and ends the
        // clip, so the last value is not lost.
        f.Run(); // reaches 0.5
        Assert.False(player.IsPlaying("Open"));
        Assert.False(player.IsPlaying());
        Assert.Equal(2f, f.ChildX, 4);
    }

    /// <summary>
    /// Played time is turned into clip time by the wrap mode. For a 1 s ping-pong clip 1.25 s is on
    /// the way back and reads 2 - 1.25 = 0.75; at 2 s it is back at 0, and 2.25 s reads 0.25 going
    /// forward again. Once and Hold both stay on the last pose, but only Hold still counts as
    /// playing.
    /// </summary>
    [Theory]
    [InlineData(ClipWrapMode.Once, 1.5f, 1f, false)]
    [InlineData(ClipWrapMode.Hold, 1.5f, 1f, true)]
    [InlineData(ClipWrapMode.Loop, 1.25f, 0.25f, true)]
    [InlineData(ClipWrapMode.PingPong, 1.25f, 0.75f, true)]
    [InlineData(ClipWrapMode.PingPong, 2f, 0f, true)]
    [InlineData(ClipWrapMode.PingPong, 2.25f, 0.25f, true)]
    public void WrapModesPastTheEnd(ClipWrapMode wrap, float playedSeconds, float expectedX, bool stillPlaying)
    {
        var f = new AnimationFixture();
        var player = f.AddPlayer(AnimationFixture.MoveX("Clip", 1f, 0f, 1f, wrap));
        player.Play("Clip");
        // The extra frame is the one that shows time 0. The times are exact multiples of 0.125, so
        // the cast to int drops nothing.
        f.Run(1 + (int)(playedSeconds / AnimationFixture.Dt));
        Assert.Equal(expectedX, f.ChildX, 4);
        Assert.Equal(stillPlaying, player.IsPlaying("Clip"));
    }

    [Fact]
    public void QueuedCrossFadeBeginsWhenThePlayingClipEnds()
    {
        var f = new AnimationFixture();
        var player = f.AddPlayer(AnimationFixture.MoveX("Fire", 0.5f, 0f, 1f), AnimationFixture.MoveX("Idle", 1f, 5f, 5f, ClipWrapMode.Loop));
        player.Play("Fire");
        for (int i = 0; i < 4; i++)
        {
            // Asking again each frame must neither start Idle early nor disturb Fire, which plays
            // from 0 to 0.375 s during this loop.
            player.CrossFadeQueued("Idle", 0.25f); // asked every frame, as a weapon's idle does
            f.Run();
            Assert.True(player.IsPlaying("Fire"));
            Assert.False(player.IsPlaying("Idle"));
        }
        player.CrossFadeQueued("Idle", 0.25f);
        f.Run(); // Fire reaches its end; Idle begins in the same frame at weight 0
        Assert.False(player.IsPlaying("Fire"));
        Assert.True(player.IsPlaying("Idle"));
        Assert.Equal(1f, f.ChildX, 4);

        f.Run(); // half-way through the 0.25 s fade
        // Idle's weight is now 0.125 / 0.25 = 0.5, between the 1 that Fire left behind and Idle's
        // 5, which gives 3.
        Assert.Equal(3f, f.ChildX, 4);
        f.Run(2);
        Assert.Equal(5f, f.ChildX, 4);
    }

    [Fact]
    public void QueuedPlayStartsAtFullWeightInTheFrameThePlayingClipEnds()
    {
        var f = new AnimationFixture();
        var player = f.AddPlayer(AnimationFixture.MoveX("Reload", 0.25f, 0f, 1f), AnimationFixture.MoveX("Idle", 1f, 5f, 5f, ClipWrapMode.Loop));
        player.Play("Reload");
        // The result tells whether the clip is known, not whether it has begun: Idle waits two
        // more frames here, while an unknown name returns false.
        Assert.True(player.PlayQueued("Idle"));
        f.Run(2);
        Assert.True(player.IsPlaying("Reload"));
        Assert.False(player.IsPlaying("Idle"));
        f.Run(); // Reload ends; Idle shows at once, no fade
        Assert.False(player.IsPlaying("Reload"));
        // At full weight nothing of Reload's final 1 is left, unlike the queued cross-fade, whose
        // first frame still shows the old pose.
        Assert.Equal(5f, f.ChildX, 4);
        Assert.False(player.PlayQueued("Missing"));
    }

    [Fact]
    public void SetTimeMovesAPlayingClipThereThisFrameAndLeavesAStoppedOneStopped()
    {
        var f = new AnimationFixture();
        var player = f.AddPlayer(AnimationFixture.MoveX("Open", 1f, 0f, 1f), AnimationFixture.MoveX("Close", 1f, 0f, 1f));
        player.Play("Open");
        f.Run();
        player.SetTime("Open", 0.75f);
        // The frame after SetTime shows exactly the time that was set; its own 0.125 s is not
        // added, just as after a start.
        f.Run();
        Assert.Equal(0.75f, f.ChildX, 4);
        Assert.Equal(0.75f, player.GetTime("Open"), 4);
        f.Run();
        Assert.Equal(0.875f, f.ChildX, 4); // and goes on from there

        // Setting the time of a stopped clip must not start it.
        player.SetTime("Close", 0.5f);
        f.Run();
        Assert.False(player.IsPlaying("Close"));
    }

    [Fact]
    public void HasClipAnswersWithoutWarning()
    {
        var f = new AnimationFixture();
        var player = f.AddPlayer(AnimationFixture.MoveX("Open", 1f, 0f, 1f));
        Assert.True(player.HasClip("Open"));
        // Clip names are case-sensitive.
        Assert.False(player.HasClip("open"));
        Assert.Empty(f.Log.Lines);
    }

    [Fact]
    public void CrossFadeBlendsFromThePoseOfTheClipFadingOut()
    {
        var f = new AnimationFixture();
        var player = f.AddPlayer(AnimationFixture.MoveX("A", 1f, 0f, 0f, ClipWrapMode.Loop), AnimationFixture.MoveX("B", 1f, 4f, 4f, ClipWrapMode.Loop));
        player.Play("A");
        f.Run();
        player.CrossFade("B", 0.25f);
        // A direct cross-fade already counts this first frame, so B is at 0.125 / 0.25 = 0.5 and x
        // is halfway from 0 to 4. A queued fade would begin at weight 0 instead.
        f.Run(); // half-way: A underneath at full weight, B over it at one half
        Assert.True(player.IsPlaying("A"));
        Assert.Equal(2f, f.ChildX, 4);
        f.Run();
        // The clip fading out is stopped once the new one reaches full weight.
        Assert.False(player.IsPlaying("A"));
        Assert.Equal(4f, f.ChildX, 4);
    }

    [Fact]
    public void RewindShowsTheStartAgainWhilePlaying()
    {
        var f = new AnimationFixture();
        var player = f.AddPlayer(AnimationFixture.MoveX("Fire", 1f, 0f, 1f));
        player.Play("Fire");
        f.Run(5);
        // Rewind is what resets the time here, since Play on a running clip leaves it alone.
        // Without it the next frame would show 0.625.
        player.Rewind("Fire");
        player.Play("Fire");
        f.Run();
        Assert.Equal(0f, f.ChildX, 4);
        Assert.True(player.IsPlaying("Fire"));
    }

    [Fact]
    public void PlaybackRateScalesTime()
    {
        var f = new AnimationFixture();
        var player = f.AddPlayer(AnimationFixture.MoveX("Bob", 2f, 0f, 2f, ClipWrapMode.Loop));
        player.Play("Bob");
        player.SetSpeed("Bob", 2f);
        // Two advancing frames at double rate play 0.5 s, and this clip moves one unit per second.
        f.Run(3);
        Assert.Equal(0.5f, f.ChildX, 4);
        Assert.Equal(2f, player.GetSpeed("Bob"));
    }

    [Fact]
    public void PausedTimeFreezesClips()
    {
        var f = new AnimationFixture();
        var player = f.AddPlayer(AnimationFixture.MoveX("Bob", 1f, 0f, 1f, ClipWrapMode.Loop));
        player.Play("Bob");
        f.Run(2);
        f.App.Time.TimeScale = 0f;
        // Frames still run, but with no scaled time passing the clip stays at 0.125 s.
        f.Run(5);
        Assert.Equal(0.125f, f.ChildX, 4);
    }

    [Fact]
    public void EventsFireAtTheirTimesWithTheirArguments()
    {
        var f = new AnimationFixture();
        var recorder = f.Root.AddComponent<EventRecorder>();
        var clip = AnimationFixture.MoveX("Walk", 0.5f, 0f, 1f, ClipWrapMode.Once,
            new ClipEvent(0f, "Step"), new ClipEvent(0.25f, "Hit", 7), new ClipEvent(0.5f, "Step"));
        var player = f.AddPlayer(clip);
        // This idle frame moves the frame counter on, so the recorded frame numbers differ from a
        // count of frames since Play.
        f.Run(); // frame 1, nothing playing
        player.Play("Walk");
        f.Run(6); // frames 2..7: shown at 0, .125, .25, .375, .5 (ends)

        // Times 0, 0.25 and 0.5 s fall in frames 2, 4 and 6. The event at the very end still fires
        // although the clip ends in that frame, and frame 7 adds nothing.
        Assert.Equal([("Step", 2L, (object?)null), ("Hit", 4L, 7), ("Step", 6L, null)], recorder.Calls);
    }

    [Fact]
    public void LoopingEventsFireOncePerCycleAndPingPongOnTheWayBack()
    {
        var f = new AnimationFixture();
        var recorder = f.Root.AddComponent<EventRecorder>();
        var loop = AnimationFixture.MoveX("Loop", 0.5f, 0f, 1f, ClipWrapMode.Loop, new ClipEvent(0.375f, "Step"));
        var pingPong = AnimationFixture.MoveX("Ping", 0.5f, 0f, 1f, ClipWrapMode.PingPong, new ClipEvent(0.375f, "Step"));
        var player = f.AddPlayer(loop, pingPong);

        player.Play("Loop");
        // The event comes up at 0.375, 0.875, 1.375 and 1.875 s, once in each of the four cycles.
        f.Run(17); // 2 s of play
        Assert.Equal(4, recorder.Calls.Count);

        recorder.Calls.Clear();
        // Play also stops Loop, so its events do not mix into the second count.
        player.Play("Ping"); // played times 0.375 (forward), 0.625 (back), 1.375, 1.625
        f.Run(17);
        Assert.Equal(4, recorder.Calls.Count);
    }

    [Fact]
    public void AnEventWithoutReceiverIsLoggedOnce()
    {
        var f = new AnimationFixture();
        var player = f.AddPlayer(AnimationFixture.MoveX("Loop", 0.25f, 0f, 1f, ClipWrapMode.Loop, new ClipEvent(0.125f, "Nobody")));
        player.Play("Loop");
        // Ten frames cover 1.125 s, in which the event comes due five times, yet only one line may
        // be logged.
        f.Run(10);
        Assert.Single(f.Log.Lines, l => l.Message.Contains("Nobody", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnknownClipPlaysNothingAndWarnsOnce()
    {
        var f = new AnimationFixture();
        var player = f.AddPlayer();
        Assert.False(player.Play("Missing"));
        Assert.False(player.Play("Missing"));
        Assert.False(player.IsPlaying("Missing"));
        Assert.Equal(0f, player.GetLength("Missing"));
        // The one line covers all four calls above, both plays and both queries.
        Assert.Single(f.Log.Lines, l => l.Message.Contains("Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void PlayStopsTheOtherClips()
    {
        var f = new AnimationFixture();
        var player = f.AddPlayer(AnimationFixture.MoveX("Idle", 1f, 0f, 0f, ClipWrapMode.Loop), AnimationFixture.MoveX("Move", 1f, 1f, 1f, ClipWrapMode.Loop));
        player.Play("Idle");
        f.Run();
        // Play replaces the running clip without a fade, so x is exactly 1 in the next frame and
        // nothing of Idle is blended in.
        player.Play("Move");
        f.Run();
        Assert.False(player.IsPlaying("Idle"));
        Assert.Equal(1f, f.ChildX);
    }
}
