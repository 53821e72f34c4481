/*
 * Checks the raylib backend's pan conversion and what opening it yields on the machine at hand.
 * Open gives either a working device or a muted null backend with one warning, and the test
 * accepts whichever it gets.
 */
using Hush.Desktop.Audio;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Game.Content.Sounds;

namespace Hush.Tests.Audio;

public class RaylibAudioBackendTests
{
    /// <summary>
    /// The scale is flipped and halved, (1 - pan) / 2, so a pan of 0.5 becomes 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)] // raylib's 0 is the right speaker
    [InlineData(-1f, 1f)]
    [InlineData(0.5f, 0.25f)]
    public void PanMapsOntoRaylibsScale(float pan, float raylibPan) => Assert.Equal(raylibPan, RaylibAudioBackend.ToRaylibPan(pan));

    [Fact]
    public void WithoutADeviceTheGameRunsMutedWithOneLogLine()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        using IAudioBackend backend = RaylibAudioBackend.Open(log);
        if (backend.IsAudible)
        {
            // A machine with sound: the device plays and reports it.
            VoiceId voice = backend.CreateVoice(SoundCatalog.Default.Get(SoundNames.UnlockClick));
            // Started at zero volume, so the test run makes no noise on a machine with speakers.
            backend.Play(voice, new VoiceStart(false, 0f, 0f, 0f, default, 0));
            Assert.True(backend.IsPlaying(voice));
            Assert.Empty(lines.Lines);
            return;
        }

        Assert.IsType<NullAudioBackend>(backend);
        var line = Assert.Single(lines.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("muted", line.Message);
    }
}
