using Hush.Game.Content.Generated;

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
        Assert.NotEqual(a.Boxes, HouseGenerator.Build(floors, seed: 5).Boxes);
    }

    [Fact]
    public void OnlyTwoFloorsHaveAnUpperStorey()
    {
        static float Top(House house) => house.Boxes.Max(b => b.Center.Y + b.Size.Y / 2);

        Assert.True(Top(HouseGenerator.Build(floors: 1)) < House.StoreyHeight);
        Assert.True(Top(HouseGenerator.Build(floors: 2)) > House.StoreyHeight + House.Height);
        Assert.Throws<ArgumentOutOfRangeException>(() => HouseGenerator.Build(floors: 3));
    }
}
