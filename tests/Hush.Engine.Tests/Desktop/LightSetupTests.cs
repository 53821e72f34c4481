/*
 * Checks how LightSetup picks the point lights for a view and decides which lights can touch a
 * box. ChoosePointLights fills Points and PointCount, and PointsReaching then answers with one bit
 * per slot of Points, so the choice has to come first. TorchReaches needs just the torch
 * properties set. Single cases pin down the edges, and a random sweep then checks that no light is
 * left out of a box it could reach.
 */
using System.Numerics;
using Hush.Desktop.Rendering;
using Hush.Engine.Rendering;

namespace Hush.Tests.Desktop;

public class LightSetupTests
{
    private static PointLightInfo Light(float x, float intensity = 1f, float range = 5f) =>
        new() { Position = new Vector3(x, 1f, 0f), Color = Vector3.One, Intensity = intensity, Range = range };

    [Fact]
    public void KeepsTheStrongestFourNearbyLights_StrongestFirst()
    {
        var setup = new LightSetup();
        // With equal intensity the nearer light is the stronger, so 5, 8 and 40 lose to the four
        // before them. The light at 0.5 is the nearest but has no intensity, and must not take a
        // slot.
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

        // Choosing again on the same setup shows that a new choice replaces the old count.
        setup.ChoosePointLights([], Vector3.Zero);
        Assert.Equal(0, setup.PointCount);
    }

    private static Aabb Box(float x, float y, float z, float half = 0.5f) =>
        new(new Vector3(x - half, y - half, z - half), new Vector3(x + half, y + half, z + half));

    // Torch at the origin looking along +z: 21° bright cone, so a spill out to 37.8°, range 18.
    private static LightSetup Torch() => new() { TorchOn = true, TorchPosition = Vector3.Zero, TorchDirection = new Vector3(0f, 0f, 3f), TorchRange = 18f, TorchOuterAngle = 21f };

    /// <summary>
    /// The nearest part of the box counts, not its centre. At (0, 6, 5) the closest edge is at y
    /// 5.5, z 5.5, which is 45° off the axis and still outside 37.8°. At z 18.4 the near face is
    /// 17.9 away, inside the range of 18; at z 19 it is 18.5 away.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, true)] // straight ahead
    [InlineData(0f, 0f, 0f, true)] // the torch inside the box
    [InlineData(0f, 0f, -5f, false)] // behind
    [InlineData(5f, 0f, 0.2f, false)] // square to the side
    [InlineData(2.5f, 0f, 5f, true)] // 27° off the axis: in the spill
    [InlineData(0f, 6f, 5f, false)] // 50° off the axis
    [InlineData(0f, 0f, 18.4f, true)] // the box's near face within range
    [InlineData(0f, 0f, 19f, false)] // beyond range
    public void TorchReaches_TheSpillConeOutToItsRange(float x, float y, float z, bool expected)
    {
        Assert.Equal(expected, Torch().TorchReaches(Box(x, y, z)));
        var off = Torch();
        off.TorchOn = false;
        Assert.False(off.TorchReaches(Box(x, y, z)));
    }

    [Fact]
    public void PointsReaching_OneBitPerLightWhoseRangeTouchesTheBox()
    {
        var setup = new LightSetup();
        setup.ChoosePointLights([Light(0f, range: 3f), Light(10f, range: 3f)], Vector3.Zero);
        // The choice decides which slot a light gets, so its bit is looked up rather than assumed.
        int near = Array.FindIndex(setup.Points, p => p.Position.X == 0f);

        // This box begins 1.5 from the first light and 7.5 from the second; the next one is 4.5
        // from both, beyond their range of 3.
        Assert.Equal(1 << near, setup.PointsReaching(Box(2f, 1f, 0f)));
        Assert.Equal(0, setup.PointsReaching(Box(5f, 1f, 0f)));
        Assert.Equal(0b11, setup.PointsReaching(new Aabb(new Vector3(-1f), new Vector3(11f, 2f, 1f))));
    }

    // A draw left out of a light must have no pixel that light could reach: boxes anywhere, points inside them tested
    // with the shader's own cut-offs (cone, range).
    [Fact]
    public void ALightLeftOut_ReachesNoPointOfTheBox()
    {
        var random = new Random(5);
        var torch = Torch();
        torch.TorchDirection = Vector3.Normalize(new Vector3(0.3f, -0.2f, 1f));
        torch.ChoosePointLights([Light(0f, range: 4f), Light(6f, range: 2.5f)], Vector3.Zero);
        float spill = torch.TorchSpillCos;
        for (int n = 0; n < 3000; n++)
        {
            var min = new Vector3(random.NextSingle() * 40f - 20f, random.NextSingle() * 10f - 5f, random.NextSingle() * 40f - 20f);
            var box = new Aabb(min, min + new Vector3(random.NextSingle() * 6f, random.NextSingle() * 3f, random.NextSingle() * 6f));
            bool torchIn = torch.TorchReaches(box);
            int points = torch.PointsReaching(box);
            for (int k = 0; k < 20; k++)
            {
                // Each axis gets its own random amount, which spreads the points through the box
                // instead of along its diagonal.
                var p = Vector3.Lerp(box.Min, box.Max, new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()));
                var to = p - torch.TorchPosition;
                bool lit = to.Length() < torch.TorchRange && Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(torch.TorchDirection)) > spill;
                // The check runs one way: a light may be kept for a box it misses, which costs
                // drawing time, but a lit point in a box without its light fails.
                Assert.True(torchIn || !lit, $"the torch lights {p} in {box}");
                for (int i = 0; i < torch.PointCount; i++)
                    Assert.True((points >> i & 1) == 1 || Vector3.Distance(p, torch.Points[i].Position) >= torch.Points[i].Range, $"light {i} reaches {p} in {box}");
            }
        }
    }
}
