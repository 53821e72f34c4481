/*
 * Checks the pure arithmetic that places a sound: gain by distance, pan by direction, and the
 * blend between a flat and a placed sound. Attenuation and Pan are tested alone first, then Hear,
 * which combines them with a volume and a spatial blend and hands the pan back through an out
 * parameter. No backend or scene is involved.
 */
using System.Numerics;
using Hush.Engine.Audio;

namespace Hush.Tests.Audio;

public class AudioSpatialTests
{
    /// <summary>
    /// Gain is full up to the first distance and stops changing at the second. Log gives 1/4 at 4
    /// units and stays at 1/20 from 20 on; Linear gives 1 - (7 - 2) / (12 - 2) = 0.5 at 7 units.
    /// </summary>
    private static readonly DistanceModel Log = new(1f, 20f, 1f, RolloffMode.Logarithmic);
    private static readonly DistanceModel Linear = new(2f, 12f, 1f, RolloffMode.Linear);

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(4f, 0.25f)]
    [InlineData(20f, 0.05f)]
    [InlineData(100f, 0.05f)] // held beyond the maximum distance
    public void InverseDistanceRolloff(float distance, float gain) => Assert.Equal(gain, AudioSpatial.Attenuation(distance, Log), 1e-5f);

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(7f, 0.5f)]
    [InlineData(12f, 0f)]
    [InlineData(50f, 0f)]
    public void LinearRolloff(float distance, float gain) => Assert.Equal(gain, AudioSpatial.Attenuation(distance, Linear), 1e-5f);

    [Fact]
    public void RolloffFactorScalesTheFallOff()
    {
        Assert.Equal(1f, AudioSpatial.Attenuation(10f, new DistanceModel(1f, 20f, 0f, RolloffMode.Logarithmic)));
        // The factor multiplies the distance past the minimum: 1 / (1 + 2 * (2 - 1)) = 1/3. A
        // factor of 0 removes the fall-off.
        Assert.Equal(1f / 3f, AudioSpatial.Attenuation(2f, new DistanceModel(1f, 20f, 2f, RolloffMode.Logarithmic)), 1e-5f);
        Assert.Equal(1f, AudioSpatial.Attenuation(10f, default)); // an unset model never silences
    }

    [Fact]
    public void BadDistanceModelsAreRefused()
    {
        // The minimum distance must be above zero, the maximum not below the minimum, and the
        // factor not negative. A default struct skips this constructor, so Attenuation has to cope
        // with zeros itself.
        Assert.Throws<ArgumentOutOfRangeException>(() => new DistanceModel(0f, 10f, 1f, RolloffMode.Linear));
        Assert.Throws<ArgumentOutOfRangeException>(() => new DistanceModel(5f, 4f, 1f, RolloffMode.Linear));
        Assert.Throws<ArgumentOutOfRangeException>(() => new DistanceModel(1f, 4f, -1f, RolloffMode.Linear));
    }

    /// <summary>
    /// Pan is the rightward part of the horizontal direction, whatever the distance: (1, 0, 1)
    /// gives 1/√2. A sound straight above or at the listener has no horizontal direction and gets
    /// 0.
    /// </summary>
    public static TheoryData<float, Vector3, float> PanCases() => new()
    {
        // yaw of the listener (degrees, positive turns right), sound position relative to a listener at (0, 1, 0), pan
        { 0f, new Vector3(3, 0, 0), 1f },
        { 0f, new Vector3(-3, 0, 0), -1f },
        { 0f, new Vector3(0, 0, 5), 0f },
        { 0f, new Vector3(0, 0, -5), 0f },
        { 0f, new Vector3(0, 4, 0), 0f },
        { 0f, Vector3.Zero, 0f },
        { 0f, new Vector3(1, 0, 1), MathF.Sqrt(0.5f) },
        { 90f, new Vector3(0, 0, 5), -1f }, // turned right, what was ahead is now on the left
        { 90f, new Vector3(0, 0, -5), 1f },
        { 180f, new Vector3(3, 0, 0), -1f },
        { -90f, new Vector3(0, 0, 5), 1f },
    };

    [Theory]
    [MemberData(nameof(PanCases))]
    public void PanFollowsTheListenersRightHand(float yawDegrees, Vector3 offset, float expected)
    {
        var listener = new Vector3(0, 1, 0);
        Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        Assert.Equal(expected, AudioSpatial.Pan(listener, rotation, listener + offset), 1e-5f);
    }

    [Fact]
    public void PitchDoesNotMoveASoundAcrossTheEars()
    {
        // 1.2 radians is a steep tilt of about 69 degrees, yet a sound on the right must stay
        // fully right.
        Quaternion lookingDown = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f);
        Assert.Equal(1f, AudioSpatial.Pan(Vector3.Zero, lookingDown, new Vector3(2, 0, 0)), 1e-5f);
    }

    [Fact]
    public void SpatialBlendMovesBetweenFlatAndPlaced()
    {
        var right = new Vector3(4, 0, 0);
        float flat = AudioSpatial.Hear(0.8f, 0f, Log, Vector3.Zero, Quaternion.Identity, right, out float flatPan);
        float placed = AudioSpatial.Hear(0.8f, 1f, Log, Vector3.Zero, Quaternion.Identity, right, out float placedPan);
        // Half blend lies midway between the two results: gain (0.8 + 0.2) / 2 = 0.5, and pan
        // halfway from 0 to 1.
        float half = AudioSpatial.Hear(0.8f, 0.5f, Log, Vector3.Zero, Quaternion.Identity, right, out float halfPan);
        Assert.Equal((0.8f, 0f), (flat, flatPan));
        Assert.Equal(0.8f * 0.25f, placed, 1e-5f);
        Assert.Equal(1f, placedPan, 1e-5f);
        Assert.Equal((flat + placed) / 2, half, 1e-5f);
        Assert.Equal(0.5f, halfPan, 1e-5f);
        Assert.Equal(1f, AudioSpatial.Hear(3f, 1f, Log, Vector3.Zero, Quaternion.Identity, Vector3.Zero, out _)); // volume clamped
    }
}
