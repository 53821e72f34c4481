/*
 * Pins down how LightSetup picks point lights for an eye position: range and zero intensity rule
 * lights out, and the survivors come strongest first.
 */
using System.Numerics;
using Hush.Desktop.Rendering;

namespace Hush.Tests.Desktop;

/// <summary>
/// Each test calls ChoosePointLights and then reads PointCount before trusting Points.
/// </summary>
public class LightSetupTests
{
    private static PointLightInfo Light(float x, float intensity = 1f, float range = 5f) =>
        new() { Position = new Vector3(x, 1f, 0f), Color = Vector3.One, Intensity = intensity, Range = range };

    /// <summary>
    /// With equal intensity, nearer means stronger. The light at x = 5 is out because its height of
    /// 1 puts it about 5.1 away, beyond its range of 5.
    /// </summary>
    [Fact]
    public void KeepsTheStrongestFourNearbyLights_StrongestFirst()
    {
        var setup = new LightSetup();
        PointLightInfo[] lights = [Light(8), Light(1), Light(40), Light(3), Light(0.5f, intensity: 0f), Light(2), Light(5), Light(4)];

        setup.ChoosePointLights(lights, Vector3.Zero);

        Assert.Equal(4, setup.PointCount);
        Assert.Equal([1f, 2f, 3f, 4f], setup.Points.Take(4).Select(p => p.Position.X));
    }

    [Fact]
    public void FewerLightsThanSlots_LeavesTheRestUnused()
    {
        var setup = new LightSetup();
        setup.ChoosePointLights([Light(2), Light(1)], Vector3.Zero);
        Assert.Equal(2, setup.PointCount);

        // The same setup is reused, so the count must drop from 2 to 0.
        setup.ChoosePointLights([], Vector3.Zero);
        Assert.Equal(0, setup.PointCount);
    }
}
