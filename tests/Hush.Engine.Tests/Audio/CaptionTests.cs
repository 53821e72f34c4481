/*
 * Checks the caption text produced when sounds are played, using a null audio backend and clips of
 * silent samples, so that only names, positions and volumes decide the result. Most tests go
 * through Fixture, which installs audio, then captions, then a scene with one listener, and runs a
 * frame. Play sends a clip to the scene's audio system and Lines reads back the captions now
 * showing. One-shot sounds are captioned during the play call itself, so tests read them without
 * running a frame; a loop that grows louder is noticed in a later frame. Two further tests measure
 * allocations on the play path.
 */
using System.Numerics;
using Hush.Engine.Audio;
using Hush.Engine.Audio.Synthesis;
using Hush.Engine.Core;
using Hush.Game.Content.Sounds;
using Hush.Tests.Support;

namespace Hush.Tests.Audio;

// Captions: every sound heard gets a line naming it and where it came from, seen from the listener.
public class CaptionTests
{
    private static readonly SoundClip Door = new(SoundNames.DoorOpen, new float[4410], 44100);
    private static readonly SoundClip Step = new(SoundNames.FootstepWood(2), new float[441], 44100);
    /// <summary>
    /// A different variant of the same footstep, used to show that variants share one caption.
    /// </summary>
    private static readonly SoundClip OtherStep = new(SoundNames.FootstepWood(5), new float[441], 44100);
    /// <summary>
    /// Has no caption of its own, so its words come from the clip name, with the underscore read as
    /// a space.
    /// </summary>
    private static readonly SoundClip Tins = new("tin_clatter", new float[441], 44100);

    /// <summary>A listener at eye height facing +z, turned by <paramref name="yaw"/> degrees.</summary>
    private sealed class Fixture
    {
        public readonly Application App = new();
        public readonly Scene Scene;
        public readonly CaptionService Captions;
        public readonly SceneObject Ears;

        public Fixture(float yaw = 0f)
        {
            AudioService.Install(App, new NullAudioBackend());
            Captions = CaptionService.Install(App, SoundCaptions.All);
            Scene = new Scene(App, "captions");
            Ears = Scene.CreateObject("Camera");
            Ears.Position = new Vector3(0f, 1.6f, 0f);
            // A positive yaw turns the view from +z toward +x, so at 90 degrees a sound at (4, 0,
            // 0) lies straight ahead.
            Ears.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            Ears.AddComponent<AudioListener>();
            App.SetActiveScene(Scene);
            App.RunFrame(0.02f);
        }

        public void Play(SoundClip clip, Vector3 at) => Scene.GetOrAddSystem<AudioSystem>().PlayClipAtPoint(clip, at);

        /// <summary>
        /// CopyLines fills the array from the front and returns how many lines it wrote; the slice
        /// drops the unused null entries, so tests can compare whole arrays.
        /// </summary>
        public string[] Lines()
        {
            var into = new string[CaptionService.MaxLines];
            return into[..Captions.CopyLines(into)];
        }
    }

    /// <summary>
    /// The ears are at height 1.6. A door at 3.2 is 1.6 above them and counts as upstairs, while
    /// one at 0 is as far below and still gets a level direction; only the one at -3 is downstairs.
    /// At (0.3, 0, 0.2) the door is about 0.36 away across the floor, too near for any direction.
    /// At (4, 0, 1) the sideways part outweighs the forward part, which gives right.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 4f, "[a door creaks ahead]")]
    [InlineData(0f, 0f, 0f, -4f, "[a door creaks behind you]")]
    [InlineData(0f, 4f, 0f, 1f, "[a door creaks to your right]")]
    [InlineData(0f, -4f, 0f, 1f, "[a door creaks to your left]")]
    [InlineData(0f, 2f, 3.2f, 2f, "[a door creaks upstairs]")]
    [InlineData(0f, 1f, -3f, 1f, "[a door creaks downstairs]")]
    [InlineData(0f, 0.3f, 0f, 0.2f, "[a door creaks]")]
    [InlineData(90f, 4f, 0f, 0f, "[a door creaks ahead]")] // turned toward +x: what lay to the right is ahead
    [InlineData(180f, 0f, 0f, 4f, "[a door creaks behind you]")]
    public void ALineNamesTheSoundAndWhereItIsFromTheView(float yaw, float x, float y, float z, string line)
    {
        var f = new Fixture(yaw);
        f.Play(Door, new Vector3(x, y, z));
        Assert.Equal([line], f.Lines());
    }

    [Fact]
    public void OwnFootstepsAreLeftOutOthersAreCaptionedAndASoundWithoutACaptionIsNamedFromItsClip()
    {
        var f = new Fixture();
        // Nearness alone does not silence a sound: a door this close is still captioned, only
        // without a direction. Footsteps are dropped because they are taken as the listener's own.
        f.Play(Step, new Vector3(0f, 0.1f, 0.2f)); // at the listener's feet
        Assert.Empty(f.Lines());
        f.Play(Step, new Vector3(0f, 0f, -6f));
        f.Play(OtherStep, new Vector3(0.5f, 0f, -5f)); // another variant, the same words: one line
        f.Play(Tins, new Vector3(0f, 1f, 3f));
        Assert.Equal(["[footsteps behind you]", "[tin clatter ahead]"], f.Lines());
    }

    [Fact]
    public void LinesLastTheirTimeTheNewestFewAreKeptAndTheSettingTurnsThemOff()
    {
        var f = new Fixture();
        f.Play(Door, new Vector3(0f, 0f, 4f));
        f.Play(Door, new Vector3(0f, 0f, -4f));
        f.Play(Door, new Vector3(4f, 0f, 0f));
        f.Play(Door, new Vector3(-4f, 0f, 0f));
        // Four different lines were played and the oldest, "ahead", was pushed out. The rest come
        // back oldest first.
        Assert.Equal(["[a door creaks behind you]", "[a door creaks to your right]", "[a door creaks to your left]"], f.Lines());
        // The cast rounds down, so one more frame is added to make the total time exceed
        // LineSeconds.
        for (int i = 0; i < (int)(CaptionService.LineSeconds / 0.02) + 1; i++) f.App.RunFrame(0.02f);
        Assert.Empty(f.Lines());

        // Far off, too faint to hear: nothing.
        f.Play(Door, new Vector3(0f, 0f, 400f));
        Assert.Empty(f.Lines());

        // The setting takes effect at the next play, without installing the service again.
        f.App.Settings.SetInt(CaptionService.SettingsKey, 0);
        f.Play(Door, new Vector3(0f, 0f, 4f));
        Assert.Empty(f.Lines());
        f.App.Settings.SetInt(CaptionService.SettingsKey, 1);
        f.Play(Door, new Vector3(0f, 0f, 4f));
        Assert.Single(f.Lines());
    }

    /// <summary>
    /// The source stands 8 units behind the listener, but with SpatialBlend 0 its position is
    /// ignored and the line gives no direction. At volume 0 it plays without a caption; raising the
    /// volume to 0.8 brings the line on the next frame. The clip lasts 1 s, so it must loop to go
    /// on sounding through the wait that follows.
    /// </summary>
    [Fact]
    public void AQuietLoopIsCaptionedWhenItRisesIntoHearingWithoutADirectionWhenItHasNoPlace()
    {
        var f = new Fixture();
        var obj = f.Scene.CreateObject("Drone");
        obj.Position = new Vector3(0f, 0f, -8f);
        var drone = obj.AddComponent<AudioSource>();
        drone.Clip = new SoundClip(SoundNames.DangerDrone, new float[44100], 44100);
        drone.Loop = true;
        drone.SpatialBlend = 0f;
        drone.Volume = 0f;
        drone.Play();
        f.App.RunFrame(0.02f);
        Assert.Empty(f.Lines());

        drone.Volume = 0.8f;
        f.App.RunFrame(0.02f);
        Assert.Equal(["[a low drone swells]"], f.Lines());
        // Told once: while it stays loud the line runs out and does not come back.
        for (int i = 0; i < (int)(CaptionService.LineSeconds / 0.02) + 2; i++) f.App.RunFrame(0.02f);
        Assert.Empty(f.Lines());
    }

    // Voice pools and caption lines for the bank's clips are made with the scene's audio: a clip's first play, heard
    // from a side not heard before, allocates nothing in the middle of a game.
    [Fact]
    public void TheFirstPlayOfABankClipFromANewSideAllocatesNothing()
    {
        var app = new Application();
        // The bank is handed to the audio service at installation, which Fixture does not do, so
        // this test builds its own scene. The recipes ignore their random source, so the seed has
        // no effect on the samples.
        var bank = SoundBank.Generate(
            [new NamedSoundRecipe(SoundNames.DoorOpen, static (ref SynthRandom _) => new float[441]), new NamedSoundRecipe("tin_clatter", static (ref SynthRandom _) => new float[441])], seed: 1);
        AudioService.Install(app, new NullAudioBackend(), bank);
        var captions = CaptionService.Install(app, SoundCaptions.All);
        var scene = new Scene(app, "bank");
        var ears = scene.CreateObject("Camera");
        ears.Position = new Vector3(0f, 1.6f, 0f);
        ears.AddComponent<AudioListener>();
        app.SetActiveScene(scene);
        app.RunFrame(0.02f);
        var audio = scene.GetOrAddSystem<AudioSystem>();
        audio.PlayClipAtPoint(bank.Get("tin_clatter"), new Vector3(0f, 0f, 4f)); // the play path compiled

        // Clip and position are fetched before the mark, so that only the play call is measured.
        var door = bank.Get(SoundNames.DoorOpen);
        var left = new Vector3(-4f, 0f, 1f);
        long before = Allocations.Mark();
        audio.PlayClipAtPoint(door, left);
        Assert.Equal(0, Allocations.Since(before));
        var into = new string[CaptionService.MaxLines];
        // Read after the measurement, since the array and its slice allocate. The tin clatter's
        // line may still be showing, hence Contains rather than Equal.
        Assert.Contains("[a door creaks to your left]", into[..captions.CopyLines(into)]);
    }

    [Fact]
    public void CaptioningASoundHeardAgainAllocatesNothing()
    {
        var f = new Fixture();
        // This first play may allocate, as the fixture has no bank to prepare from; the repeats
        // measured below must not.
        f.Play(Step, new Vector3(0f, 0f, -6f));
        var audio = f.Scene.GetOrAddSystem<AudioSystem>();
        var at = new Vector3(0f, 0f, -6f);
        Assert.Equal(0, Allocations.Steady(() => audio.PlayClipAtPoint(Step, at)));
    }
}
