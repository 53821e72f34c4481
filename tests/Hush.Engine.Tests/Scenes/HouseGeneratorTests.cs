/*
 * Checks HouseGenerator by building houses from a floor count and a seed. The first two tests read
 * the boxes and lights that Build returns. The last one loads the text from BuildPlanScene into a
 * GameHarness, so the loader and the navigation mesh take part, and walks from the far corner
 * downstairs to the far corner upstairs.
 */
using System.Numerics;
using Hush.Engine.Navigation;
using Hush.Game.Content.Generated;
using Hush.Tests.Harness;

namespace Hush.Tests.Scenes;

public class HouseGeneratorTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheSameSeedBuildsTheSameHouse(int floors)
    {
        var a = HouseGenerator.Build(floors, seed: 4);
        var b = HouseGenerator.Build(floors, seed: 4);

        Assert.Equal(a.Boxes, b.Boxes);
        Assert.Equal(a.Lights, b.Lights);
        // Without this line a generator that ignored its seed would pass.
        Assert.NotEqual(a.Boxes, HouseGenerator.Build(floors, seed: 5).Boxes);
    }

    [Fact]
    public void OnlyTwoFloorsHaveAnUpperStorey()
    {
        // The highest box top: a box centred at 1.5 and 3 high reaches 3.
        static float Top(House house) => house.Boxes.Max(b => b.Center.Y + b.Size.Y / 2);

        Assert.True(Top(HouseGenerator.Build(floors: 1)) < House.StoreyHeight);
        Assert.True(Top(HouseGenerator.Build(floors: 2)) > House.StoreyHeight + House.Height);
        Assert.Throws<ArgumentOutOfRangeException>(() => HouseGenerator.Build(floors: 3));
    }

    [Fact]
    public void TheGeneratedHouseAsFloorPlansLoadsAndItsStairJoinsTheFloors()
    {
        Assert.Equal(HouseGenerator.BuildPlanScene(2, seed: 3), HouseGenerator.BuildPlanScene(2, seed: 3));
        using var h = new GameHarness();
        var scene = h.LoadText(HouseGenerator.BuildPlanScene(floors: 2), "GeneratedHouse");
        Assert.NotNull(scene.FindPath("House/Floor1"));

        var mesh = scene.GetOrAddSystem<NavigationSystem>().Mesh;
        Span<Vector3> corners = new Vector3[256];
        // Only the first count entries of corners belong to the path, so its end is corners[count
        // - 1].
        var status = mesh.FindPath(House.GroundFarCorner, House.UpperFarCorner, corners, out int count);
        Assert.True(status == NavPathStatus.Complete, $"{status} ending at {corners[count - 1]}");
        Assert.True(Vector3.Distance(corners[count - 1], House.UpperFarCorner) < 0.6f, $"the path ends at {corners[count - 1]}");
        // The way up passes the stair, in the hall along the south wall.
        bool onStair = false;
        // The half-metre margins leave out corners lying on either floor.
        for (int i = 0; i < count; i++)
            onStair |= corners[i].Y is > 0.5f and < House.StoreyHeight - 0.5f && corners[i].Z < House.StairwellMaxZ + 0.3f;
        Assert.True(onStair, "the path climbs the stair");
    }
}
