/*
 * Runs audio sources, the listener and the scene's audio system inside a small live application,
 * and reads the outcome from a recording backend. The fixture installs the audio service, builds a
 * scene with a listener and makes it active; tests then add sources, play clips and step frames,
 * since voices end and follow their sources only as frames run. What was started is read from the
 * backend's list, and current gain and pan from the source's main voice.
 */
using System.Numerics;
using Hush.Engine.Audio;
using Hush.Engine.Core;
using Hush.Game.Content.Sounds;
using Hush.Tests.Support;

namespace Hush.Tests.Audio;

public class AudioComponentTests
{
    /// <summary>
    /// At 0.02 s a frame, Tenth (4410 samples) lasts five frames and Drone (44100 samples) fifty.
    /// </summary>
    private const float Frame = 0.02f;
    private static readonly SoundClip Tenth = new("tenth", new float[4410], 44100);
    private static readonly SoundClip Drone = new("drone", new float[44100], 44100);

    /// <summary>A live scene with a recording backend and a listener on a camera at the origin, facing +z.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly Application App = new();
        public readonly RecordingAudioBackend Backend = new();
        public readonly Scene Scene;
        public readonly SceneObject Camera;
        public readonly AudioListener Listener;

        /// <summary>
        /// The service goes in before the scene is made, because a scene without one gets a silent
        /// backend, and the scene is activated last, with its listener already in place.
        /// </summary>
        public Fixture()
        {
            AudioService.Install(App, Backend, SoundCatalog.Default);
            Scene = new Scene(App, "audio");
            Camera = Scene.CreateObject("Camera");
            Listener = Camera.AddComponent<AudioListener>();
            App.SetActiveScene(Scene);
        }

        public AudioSystem Audio => Scene.GetOrAddSystem<AudioSystem>();

        public void Dispose() => Backend.Dispose();

        public AudioSource Source(string name, Vector3 at, SoundClip? clip = null, bool loop = false, bool playOnAwake = false, float volume = 1f)
        {
            var obj = Scene.CreateObject(name);
            obj.Position = at;
            var source = obj.AddComponent<AudioSource>();
            // A new source has PlayOnAwake on, as the test without a service relies on, so it is
            // set explicitly here to leave the start to the test's own Play call.
            source.PlayOnAwake = playOnAwake;
            source.Clip = clip;
            source.Loop = loop;
            source.Volume = volume;
            return source;
        }

        public void Run(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                App.RunFrame(Frame);
            }
        }
    }

    [Fact]
    public void OneShotAtAPointIsRecordedAndHeardFromTheListener()
    {
        using var f = new Fixture();
        // Three frames pass first so that the recorded start carries frame number 3 rather than
        // zero.
        f.Run(3);
        f.Audio.PlayClipAtPoint(Tenth, new Vector3(4, 0, 0), 0.8f);

        SoundStarted started = Assert.Single(f.Backend.Started);
        Assert.Equal(("tenth", new Vector3(4, 0, 0), 0.8f, 3L), (started.Clip, started.Position, started.Volume, started.Frame));
        Assert.Equal(0.8f * 0.25f, started.Gain, 1e-5f); // 4 units at the default inverse-distance fall-off
        Assert.Equal(1, f.Audio.OneShotCount);

        f.Run(5); // 0.1 s: the clip has ended and its voice goes back to the pool
        Assert.Equal(0, f.Audio.OneShotCount);
        f.Audio.PlayClipAtPoint(Tenth, Vector3.Zero);
        // Still one voice after two sounds: the second took the pooled voice instead of creating
        // another.
        Assert.Equal(1, f.Backend.VoiceCount);
    }

    [Fact]
    public void PlayOnAwakeSoundsWhileTheObjectIsActive()
    {
        using var f = new Fixture();
        AudioSource scare = f.Source("Scare", Vector3.UnitZ, Tenth, playOnAwake: true);
        // Switched off before any frame has run, so the source must not sound at all.
        scare.Object.SetActive(false);
        f.Run();
        Assert.Empty(f.Backend.Started);

        scare.Object.SetActive(true);
        // Activation starts the clip at once, with no frame in between; switching off stops it,
        // and the next activation starts it afresh, giving two starts in all.
        Assert.True(scare.IsPlaying);
        f.Run(2);
        scare.Object.SetActive(false);
        Assert.False(scare.IsPlaying);
        scare.Object.SetActive(true);
        Assert.Equal(2, f.Backend.Started.Count);
    }

    [Fact]
    public void APlayedClipStopsWhenItEndsAndALoopDoesNot()
    {
        using var f = new Fixture();
        AudioSource once = f.Source("Once", Vector3.Zero, Tenth);
        AudioSource looped = f.Source("Loop", Vector3.Zero, Tenth, loop: true);
        once.Play();
        looped.Play();
        f.Run(4);
        Assert.True(once.IsPlaying); // 0.08 s of 0.1 s
        f.Run();
        Assert.False(once.IsPlaying);
        // 100 frames are 2 s, twenty times the clip's length.
        f.Run(100);
        Assert.True(looped.IsPlaying);
        looped.Stop();
        Assert.False(looped.IsPlaying);
    }

    [Fact]
    public void PlayOneShotUsesTheSourcesVolumeAndLeavesItsClip()
    {
        using var f = new Fixture();
        AudioSource player = f.Source("Player", new Vector3(0, -1.6f, 0), Drone, volume: 0.5f);
        player.PlayOneShot(Tenth);
        player.Volume = 0.25f; // footsteps set the volume before each step; it stays for the next
        player.PlayOneShot(Tenth, 0.5f);

        // A one-shot's volume is the source's volume at the moment of the call times the scale:
        // 0.5 * 1, then 0.25 * 0.5 = 0.125.
        Assert.Equal([0.5f, 0.125f], f.Backend.Started.Select(s => s.Volume));
        Assert.Same(Drone, player.Clip);
        // Drone itself was never started, so IsPlaying here speaks for the one-shots alone, and
        // Stop must end them as well.
        Assert.True(player.IsPlaying);
        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(0, f.Audio.OneShotCount);
    }

    [Fact]
    public void VolumeAndPanFollowTheSourceAndListenerEachFrame()
    {
        using var f = new Fixture();
        AudioSource ambience = f.Source("Ambience", new Vector3(2, 0, 0), Drone, loop: true, volume: 0f);
        // Starting at zero volume still claims a voice, so raising the volume later is heard
        // without a second Play.
        ambience.Play();
        f.Run();
        Assert.Equal(0f, f.Backend.GetVolume(ambience.MainVoice));

        ambience.Volume = 0.9f; // the danger ambience rises
        f.Run();
        // Two units away the inverse-distance gain is 1/2, so 0.9 becomes 0.45; the source lies on
        // +x, fully to the right.
        Assert.Equal(0.45f, f.Backend.GetVolume(ambience.MainVoice), 1e-5f);
        Assert.Equal(1f, f.Backend.GetPan(ambience.MainVoice), 1e-5f);

        f.Camera.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // turn round
        f.Run();
        Assert.Equal(-1f, f.Backend.GetPan(ambience.MainVoice), 1e-5f);

        ambience.SpatialBlend = 0f; // a flat ambience ignores where it is
        f.Run();
        Assert.Equal((0.9f, 0f), (f.Backend.GetVolume(ambience.MainVoice), f.Backend.GetPan(ambience.MainVoice)));
    }

    [Fact]
    public void ChangingTheClipStopsTheSource()
    {
        using var f = new Fixture();
        AudioSource weapon = f.Source("Weapon", Vector3.Zero, Drone, loop: true);
        weapon.Play();
        // Assigning a clip ends what is playing and does not start the new one; that takes another
        // Play.
        weapon.Clip = Tenth;
        Assert.False(weapon.IsPlaying);
        weapon.Play();
        Assert.Equal(["drone", "tenth"], f.Backend.Started.Select(s => s.Clip));
    }

    [Fact]
    public void MasterVolumeIsTheApplicationsAndClamped()
    {
        using var f = new Fixture();
        f.Listener.MasterVolume = 0.3f;
        Assert.Equal(0.3f, f.Backend.MasterVolume);
        // Listener and audio system read and write one shared master volume, so a value set
        // through either shows in the other, here clamped from 4 to 1.
        f.Audio.MasterVolume = 4f;
        Assert.Equal(1f, f.Listener.MasterVolume);

        var next = new Scene(f.App, "next");
        f.App.SetActiveScene(next);
        Assert.Equal(1f, next.GetOrAddSystem<AudioSystem>().MasterVolume);
    }

    [Fact]
    public void UnloadingTheSceneFreesItsVoices()
    {
        using var f = new Fixture();
        f.Source("Loop", Vector3.Zero, Drone, loop: true).Play();
        f.Audio.PlayClipAtPoint(Tenth, Vector3.One);
        // After one frame both the loop and the 0.1 s one-shot are still sounding, so two live
        // voices have to be given back when the next scene takes over.
        f.Run();
        f.App.SetActiveScene(new Scene(f.App, "next"));
        Assert.Equal(0, f.Backend.VoiceCount);
    }

    [Fact]
    public void SourcesKeepTheirSettingsInCopiesAndClipsResolveByName()
    {
        using var f = new Fixture();
        AudioSource template = f.Source("Casing", Vector3.Zero, f.App.Assets.Get<SoundClip>(SoundNames.CasingClink), volume: 0.4f);
        template.SpatialBlend = 0.5f;
        AudioSource copy = f.Scene.Instantiate(template.Object).GetComponent<AudioSource>()!;
        Assert.Equal((SoundNames.CasingClink, 0.4f, 0.5f), (copy.Clip!.Name, copy.Volume, copy.SpatialBlend));
        // An unknown name gives null from the asset lookup, whereas the sound bank's Get throws.
        Assert.Null(f.App.Assets.Get<SoundClip>("no_such_sound"));
    }

    [Fact]
    public void WithoutAnInstalledServiceTheSceneIsMutedButTimed()
    {
        var app = new Application();
        var scene = new Scene(app, "bare");
        AudioSource source = scene.CreateObject("S").AddComponent<AudioSource>();
        source.Clip = Tenth;
        app.SetActiveScene(scene);
        Assert.True(source.IsPlaying); // played on awake
        // With no service installed the system falls back to an inaudible backend that still
        // counts time, so code waiting for a sound to end goes on working.
        Assert.False(scene.GetOrAddSystem<AudioSystem>().Backend.IsAudible);
        for (int i = 0; i < 5; i++)
        {
            app.RunFrame(Frame);
        }

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void SteadyFramesOfFootstepsAndOneShotsAllocateNothing()
    {
        using var f = new Fixture();
        var sources = Enumerable.Range(0, 20).Select(i => f.Source("S" + i, new Vector3(i, 0, 3), Tenth)).ToArray();
        f.Source("Ambience", Vector3.Zero, Drone, loop: true).Play();

        // Each frame starts five of the twenty sources, those whose index equals the frame modulo
        // 4. A source therefore fires again after 0.08 s, before its 0.1 s clip has ended, which
        // makes the one-shots of one source overlap.
        void Frames(int count)
        {
            for (int frame = 0; frame < count; frame++)
            {
                for (int i = frame % 4; i < sources.Length; i += 4)
                {
                    sources[i].PlayOneShot(Tenth, 0.5f);
                }

                f.Audio.PlayClipAtPoint(Drone, new Vector3(frame % 7, 0, 0));
                // Turning the camera changes the pan from frame to frame, so the measurement
                // covers that update too.
                f.Camera.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * 0.01f);
                f.Run();
            }
        }

        Frames(300); // pools, lists and the recorder's list grow to their steady size
        long allocated = Allocations.Steady(() =>
        {
            f.Backend.Clear(); // keeps the recorder's capacity
            Frames(300);
        });
        Assert.Equal(0, allocated);
        // Roughly 50 overlapping one-second drones, 25 footsteps and the ambience loop sound at
        // once, about 76 voices; a count past 120 would mean that ended voices are not being
        // reused.
        Assert.InRange(f.Backend.VoiceCount, 1, 120);
    }
}
