/*
 * Checks the game's synthesized sounds as data: which names exist, that synthesis is repeatable,
 * and that the samples are fit to play. Most tests read clips from the shared default bank; the
 * seed tests also synthesize clips singly to compare. The last ones measure loudness, the drone's
 * loop seam and, through Spectrum, the pitch region of chosen clips.
 */
using Hush.Engine.Audio;
using Hush.Game.Content.Sounds;

namespace Hush.Tests.Audio;

public class SoundBankTests
{
    private static readonly SoundBank Bank = SoundCatalog.Default;

    /// <summary>
    /// The drone is left out because it is made to loop, so it has no silent start or end.
    /// </summary>
    public static TheoryData<string> OneShots() => [.. SoundCatalog.AllNames.Where(n => n != SoundNames.DangerDrone)];

    [Fact]
    public void HoldsEverySoundTheGameNamesAndRefusesOthers()
    {
        string[] expected =
        [
            SoundNames.DoorOpen, SoundNames.DoorClose, SoundNames.DoorRattle, SoundNames.UnlockClick, SoundNames.KeyPickup,
            SoundNames.Jump, SoundNames.LegBreak, SoundNames.HunterCatch, SoundNames.Blow, SoundNames.DangerDrone,
            SoundNames.JumpScare, SoundNames.Heartbeat, SoundNames.PistolShot, SoundNames.PistolReload,
            SoundNames.CasingClink, SoundNames.AmmoPickup, "footstep_wood_1", "footstep_wood_2", "footstep_wood_3", "footstep_wood_4",
        ];
        foreach (string name in expected)
        {
            Assert.Equal(name, Bank.Get(name).Name);
        }

        Assert.Equal(SoundCatalog.AllNames.Count, Bank.Count);
        // Footstep variants count from 1. TryGet reports an unknown name with false, while Get
        // throws and names it in the message.
        Assert.False(Bank.TryGet("footstep_wood_0", out _));
        Assert.Contains("door_slam", Assert.Throws<KeyNotFoundException>(() => Bank.Get("door_slam")).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundNames.FootstepWood(0));
    }

    [Fact]
    public void SameSeedGivesTheSameSamplesWhetherMadeInParallelOrAlone()
    {
        foreach (SoundClip clip in Bank.Clips)
        {
            // Compared sample for sample, so a clip may depend only on its name and the seed, not
            // on which clips were made before or beside it.
            SoundClip alone = SoundCatalog.Synthesize(clip.Name, SoundCatalog.DefaultSeed);
            Assert.True(clip.Samples.SequenceEqual(alone.Samples), $"{clip.Name} differs between two syntheses");
        }
    }

    [Fact]
    public void AnotherSeedGivesOtherVariationsOfTheSameSounds()
    {
        SoundClip a = SoundCatalog.Synthesize("footstep_wood_1", 1);
        SoundClip b = SoundCatalog.Synthesize("footstep_wood_1", 2);
        Assert.False(a.Samples.SequenceEqual(b.Samples));
        // A seed may alter the length as well as the samples, but by no more than 30 percent.
        Assert.InRange(b.Length, a.Length * 0.7f, a.Length * 1.3f);
    }

    [Fact]
    public void FootstepVariantsAreDistinct()
    {
        var steps = Enumerable.Range(1, SoundNames.FootstepWoodVariants).Select(v => Bank.Get(SoundNames.FootstepWood(v))).ToArray();
        for (int i = 0; i < steps.Length; i++)
        {
            // Starting at i + 1 compares each pair once and never a step with itself.
            for (int j = i + 1; j < steps.Length; j++)
            {
                Assert.False(steps[i].Samples.SequenceEqual(steps[j].Samples), $"{steps[i].Name} = {steps[j].Name}");
            }
        }
    }

    [Fact]
    public void EveryClipIsCleanPcm()
    {
        foreach (SoundClip clip in Bank.Clips)
        {
            ReadOnlySpan<float> s = clip.Samples;
            Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
            Assert.InRange(clip.Length, 0.2f, 10f);
            double sum = 0;
            float peak = 0;
            foreach (float x in s)
            {
                Assert.True(float.IsFinite(x), $"{clip.Name} has a non-finite sample");
                peak = Math.Max(peak, Math.Abs(x));
                sum += x;
            }

            Assert.InRange(peak, 0.3f, 0.99f); // audible, never clipping
            Assert.InRange(sum / s.Length, -1e-3, 1e-3); // no DC offset
        }
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void OneShotsStartAndEndInSilence(string name)
    {
        ReadOnlySpan<float> s = Bank.Get(name).Samples;
        Assert.Equal(0f, s[0], 1e-4f);
        Assert.Equal(0f, s[^1], 1e-4f);
        // The tail has died away or been faded: no click when the voice is cut at the end.
        float tailPeak = 0;
        // A thousandth of the sample rate is the last millisecond of the clip.
        foreach (float x in s[^(SoundBank.SampleRate / 1000)..])
        {
            tailPeak = Math.Max(tailPeak, Math.Abs(x));
        }

        Assert.True(tailPeak < 0.01f, $"{name} ends at {tailPeak}");
    }

    [Fact]
    public void DroneLoopsWithoutASeam()
    {
        ReadOnlySpan<float> s = Bank.Get(SoundNames.DangerDrone).Samples;
        // Played in a loop, the sample after the last is the first. Across the seam the waveform must bend no more
        // than it does anywhere else (second differences); a cut through the noise bed would kink far beyond that.
        int n = s.Length;
        var bends = new float[n - 2];
        for (int i = 0; i < bends.Length; i++)
        {
            // Three samples on a straight line give 0; the sharper the kink at the middle one, the
            // larger the value.
            bends[i] = Math.Abs(s[i + 2] - (2 * s[i + 1]) + s[i]);
        }

        Array.Sort(bends);
        // The 99th percentile, not the maximum, so a few unusually sharp samples cannot excuse a
        // bad seam.
        float ordinary = bends[(int)(bends.Length * 0.99)];
        // Two runs of three samples cross the seam: n-2, n-1, 0 and n-1, 0, 1. The worse one
        // counts.
        float seamBend = Math.Max(Math.Abs(s[0] - (2 * s[n - 1]) + s[n - 2]), Math.Abs(s[1] - (2 * s[0]) + s[n - 1]));
        Assert.True(seamBend <= ordinary, $"the seam bends {seamBend}, 99 % of samples under {ordinary}");

        // Nor a change of level or colour across it.
        int window = SoundBank.SampleRate / 10;
        double end = Rms(s[^window..]), start = Rms(s[..window]);
        // Within 3 dB, the last tenth of a second may be about 0.71 to 1.41 times as strong as the
        // first.
        Assert.InRange(20 * Math.Log10(end / start), -3, 3);
    }

    /// <summary>
    /// The limits bound the power-weighted mean frequency, not a clip's whole range, so a dull
    /// sound may still hold some high partials.
    /// </summary>
    [Theory]
    [InlineData(SoundNames.DangerDrone, 30, 150)]
    [InlineData(SoundNames.Heartbeat, 30, 150)]
    [InlineData(SoundNames.Blow, 40, 400)]
    [InlineData("footstep_wood_1", 120, 800)]
    [InlineData("footstep_wood_4", 120, 800)]
    [InlineData(SoundNames.DoorClose, 150, 800)]
    [InlineData(SoundNames.LegBreak, 200, 1000)]
    [InlineData(SoundNames.DoorOpen, 500, 1800)]
    [InlineData(SoundNames.HunterCatch, 500, 1800)]
    [InlineData(SoundNames.UnlockClick, 1000, 3500)]
    [InlineData(SoundNames.KeyPickup, 1500, 5000)]
    [InlineData(SoundNames.JumpScare, 2000, 6000)]
    [InlineData(SoundNames.CasingClink, 3000, 7000)]
    public void ClipsSitInTheRegisterOfWhatTheyAre(string name, double minHz, double maxHz)
    {
        SoundClip clip = Bank.Get(name);
        Assert.InRange(Spectrum.Centroid(clip.Samples, clip.SampleRate), minHz, maxHz);
    }

    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s)
        {
            sum += x * x;
        }

        return Math.Sqrt(sum / s.Length);
    }
}
