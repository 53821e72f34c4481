/*
 * Drives the two device-free audio backends directly, without a scene or components. The null
 * backend makes no sound but keeps time: a voice is created for a clip, started with Play, and
 * ends only as Update is fed seconds. The recording backend is checked for the list of starts it
 * keeps and the text each start prints.
 */
using System.Numerics;
using Hush.Engine.Audio;

namespace Hush.Tests.Audio;

public class AudioBackendTests
{
    /// <summary>
    /// 22050 samples at 44100 Hz last exactly 0.5 s, which the step counts below rely on.
    /// </summary>
    private static readonly SoundClip HalfSecond = new("half", new float[22050], 44100);

    private static VoiceStart Start(bool loop = false, float volume = 1f, long frame = 0, Vector3 at = default) =>
        new(loop, volume, volume, 0f, at, frame);

    [Fact]
    public void AOneShotPlaysForItsLengthThenStops()
    {
        using var backend = new NullAudioBackend();
        VoiceId voice = backend.CreateVoice(HalfSecond);
        Assert.False(backend.IsPlaying(voice));
        backend.Play(voice, Start());
        for (int frame = 0; frame < 24; frame++)
        {
            backend.Update(0.02f);
        }

        Assert.True(backend.IsPlaying(voice)); // 0.48 s
        // The 25th step of 0.02 s brings the total to 0.5 s, and a voice that has reached its
        // clip's length must count as ended.
        backend.Update(0.02f);
        Assert.False(backend.IsPlaying(voice));

        backend.Play(voice, Start()); // a voice is reusable and restarts from the beginning
        backend.Update(0.3f);
        // Without the rewind the two 0.3 s updates would add up to 0.6 s, past the clip's end, and
        // the voice would have stopped.
        backend.Play(voice, Start());
        backend.Update(0.3f);
        Assert.True(backend.IsPlaying(voice));
    }

    [Fact]
    public void ALoopPlaysUntilStopped()
    {
        using var backend = new NullAudioBackend();
        VoiceId voice = backend.CreateVoice(HalfSecond);
        backend.Play(voice, Start(loop: true));
        // A single update of twenty clip lengths must not end a loop.
        backend.Update(10f);
        Assert.True(backend.IsPlaying(voice));
        backend.Stop(voice);
        Assert.False(backend.IsPlaying(voice));
    }

    [Fact]
    public void VolumePanAndMasterAreClamped()
    {
        using var backend = new NullAudioBackend();
        VoiceId voice = backend.CreateVoice(HalfSecond);
        // Volume and master volume are held to 0..1 and pan to -1..1, so 2, -3 and 1.5 come back
        // as 1, -1 and 1.
        backend.SetVolume(voice, 2f);
        backend.SetPan(voice, -3f);
        backend.MasterVolume = 1.5f;
        Assert.Equal((1f, -1f, 1f), (backend.GetVolume(voice), backend.GetPan(voice), backend.MasterVolume));
        backend.MasterVolume = -1f;
        Assert.Equal(0f, backend.MasterVolume);
    }

    [Fact]
    public void StaleAndEmptyHandlesAreIgnored()
    {
        using var backend = new NullAudioBackend();
        VoiceId first = backend.CreateVoice(HalfSecond);
        backend.DestroyVoice(first);
        // A destroyed handle, the empty one and a number not handed out here must each be a quiet
        // no-op, not an exception.
        backend.Play(first, Start());
        backend.Play(VoiceId.None, Start());
        backend.Stop(new VoiceId(999));
        Assert.False(backend.IsPlaying(first));
        Assert.Equal(0, backend.VoiceCount);

        VoiceId reused = backend.CreateVoice(HalfSecond);
        // The new voice has the same id as the destroyed one, so whoever destroys a voice must
        // forget its handle, which may soon name another sound.
        Assert.Equal(first, reused); // freed slots are reused, so the voice table stays small
    }

    [Fact]
    public void RecorderListsEveryStartForTheTrace()
    {
        using var backend = new RecordingAudioBackend();
        VoiceId step = backend.CreateVoice(new SoundClip("footstep_wood_2", new float[100], 44100));
        VoiceId drone = backend.CreateVoice(new SoundClip("danger_drone", new float[100], 44100));
        backend.Play(step, Start(volume: 0.5f, frame: 12, at: new Vector3(1, 0, 3)));
        // A start at zero volume is still listed.
        backend.Play(drone, Start(loop: true, volume: 0f, frame: 13));
        backend.Play(step, Start(volume: 0.5f, frame: 40, at: new Vector3(1, 0, 3.5f)));

        Assert.Equal(["footstep_wood_2", "danger_drone", "footstep_wood_2"], backend.Started.Select(s => s.Clip));
        Assert.Equal("frame 12 sound footstep_wood_2 at (1.00, 0.00, 3.00) volume 0.50", backend.Started[0].ToString());
        Assert.EndsWith("volume 0.00 loop", backend.Started[1].ToString());
        Assert.Equal(40, backend.Started[2].Frame);
        backend.Clear();
        Assert.Empty(backend.Started);
    }
}
