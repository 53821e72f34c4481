/*
 * Collects the debug lines of a rig's scene after a frame and recognises them by colour, since
 * each kind of line (clear or blocked ray, seen or lost flag, cone) has its own. Only the blocked
 * ray is also checked for where it ends.
 */
using System.Numerics;
using Hush.Engine.Rendering;
using Hush.Game.Enemy;

namespace Hush.Tests.Enemy;

public class HunterDebugDrawTests
{
    private static DebugLine[] Collect(HunterRig rig) => RenderingSystem.Of(rig.Scene).CollectDebugLines().Lines.ToArray();

    [Fact]
    public void TheOverlayShowsTheSightRayGreenToThePlayerAndRedWhereAWallStopsIt()
    {
        var rig = new HunterRig(new Vector3(0f, HunterRig.PlayerHeight, 6f), new(0f, 0f, 50f), new(40f, 0f, 0f));
        rig.Player.playerMoving = false;
        rig.Frame();
        var lines = Collect(rig);
        Assert.Contains(lines, l => l.Color == HunterDebugDraw.RayClear);
        Assert.DoesNotContain(lines, l => l.Color == HunterDebugDraw.RayBlocked);
        Assert.Contains(lines, l => l.Color == HunterDebugDraw.SeeFlag);
        Assert.Contains(lines, l => l.Color == HunterDebugDraw.Cone);

        rig.AddWall(new(-30f, 0f, 3f), new(30f, 3f, 3.2f));
        rig.Frame();
        lines = Collect(rig);
        var ray = Assert.Single(lines, l => l.Color == HunterDebugDraw.RayBlocked);
        // The wall's near face is at z 3 and the player at 6, so a ray drawn through to him would
        // fail.
        Assert.Equal(3f, ray.To.Z, 1); // it ends on the wall
        Assert.Contains(lines, l => l.Color == HunterDebugDraw.LostFlag);
        Assert.DoesNotContain(lines, l => l.Color == HunterDebugDraw.SeeFlag);
    }

    [Fact]
    public void AnInactiveHunterLeavesTheOverlay()
    {
        var rig = new HunterRig(new Vector3(0f, HunterRig.PlayerHeight, 6f), new(0f, 0f, 50f), new(40f, 0f, 0f));
        rig.Frame();
        rig.Hunter.Object.SetActive(false);
        // No frame runs after the switch, so the lines must go at once and not with a later
        // update.
        Assert.Empty(Collect(rig));
    }
}
