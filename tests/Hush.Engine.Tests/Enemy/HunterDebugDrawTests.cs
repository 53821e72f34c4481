using System.Numerics;
using Hush.Game.Enemy;

namespace Hush.Tests.Enemy;

public class HunterDebugDrawTests
{
    [Fact]
    public void TheSightRayIsGreenToThePlayerAndRedWhereAWallStopsIt()
    {
        var rig = new HunterRig(new Vector3(0f, HunterRig.PlayerHeight, 6f), new(0f, 0f, 50f), new(40f, 0f, 0f));
        var draw = new HunterDebugDraw();
        rig.Frame();
        draw.Collect(rig.Scene);
        var ray = Assert.Single(draw.Lines, l => l.Rgba is HunterDebugDraw.RayClearColour or HunterDebugDraw.RayBlockedColour);
        Assert.Equal(HunterDebugDraw.RayClearColour, ray.Rgba);
        Assert.Contains("SEE", Assert.Single(draw.Labels).Text);

        rig.AddWall(new(-30f, 0f, 3f), new(30f, 3f, 3.2f));
        rig.Frame();
        draw.Collect(rig.Scene);
        ray = Assert.Single(draw.Lines, l => l.Rgba is HunterDebugDraw.RayClearColour or HunterDebugDraw.RayBlockedColour);
        Assert.Equal(HunterDebugDraw.RayBlockedColour, ray.Rgba);
        Assert.Contains("LOST", Assert.Single(draw.Labels).Text);
        Assert.Contains(draw.Lines, l => l.Rgba == HunterDebugDraw.ConeColour);
    }
}
