/*
 * Checks Raycast and SphereCast on PhysicsSpace: which collider is returned, the distance, point
 * and normal, and how the layer mask and the trigger setting filter hits. Boxes are placed along
 * the z axis, mostly with the ray starting at the origin, so the expected distances follow from
 * box centres and half sizes. Queries run straight after the bodies are created, without a Step.
 */
using System.Numerics;
using Hush.Engine.Physics;
using Hush.Tests.Support;

namespace Hush.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void RayReturnsTheNearestHitWithPointNormalAndDistance()
    {
        using var b = new SpaceBuilder();
        var near = b.Box(new Vector3(0, 0, 5), Vector3.One);
        b.Box(new Vector3(0, 0, 8), Vector3.One);
        // The direction has length 2, yet the distance expected is 4.5 in world units, so the
        // query must normalise it. An infinite range is accepted too.
        Assert.True(b.Space.Raycast(Vector3.Zero, new Vector3(0, 0, 2), float.PositiveInfinity, LayerMask.DefaultQuery, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(4.5f, hit.Point.Z, 3);
        Assert.Equal(-1, hit.Normal.Z, 3);
    }

    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]
    public void RayStopsAtItsDistance(float maxDistance, bool hits)
    {
        using var b = new SpaceBuilder();
        b.Box(new Vector3(0, 0, 5), Vector3.One);
        Assert.Equal(hits, b.Space.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance, LayerMask.Everything, out _));
    }

    [Fact]
    public void RaySkipsLayersOutsideTheMaskAndIgnoreRaycastByDefault()
    {
        using var b = new SpaceBuilder();
        b.Box(new Vector3(0, 0, 3), Vector3.One, layer: Layers.IgnoreRaycast);
        b.Box(new Vector3(0, 0, 5), Vector3.One, layer: Layers.Item);
        var far = b.Box(new Vector3(0, 0, 7), Vector3.One, layer: Layers.Interact);
        // The box at z = 3 is outside the mask and must not block the ray, which goes on to the
        // Item box behind it.
        Assert.True(b.Space.Raycast(Vector3.Zero, Vector3.UnitZ, 100, LayerMask.DefaultQuery, out var hit));
        Assert.Equal(Layers.Item, hit.Collider.Layer);
        Assert.True(b.Space.Raycast(Vector3.Zero, Vector3.UnitZ, 100, LayerMask.Of(Layers.Interact), out hit));
        Assert.Same(far, hit.Collider);
        Assert.True(b.Space.Raycast(Vector3.Zero, Vector3.UnitZ, 100, LayerMask.Everything, out hit));
        Assert.Equal(Layers.IgnoreRaycast, hit.Collider.Layer);
    }

    [Fact]
    public void RayStartingInsideAColliderDoesNotHitIt()
    {
        using var b = new SpaceBuilder();
        var body = b.Space.CreateBody(BodyKind.Kinematic, Vector3.Zero, Quaternion.Identity);
        body.AddCapsule(0.4f, 2);
        var target = b.Box(new Vector3(0, 0, 5), Vector3.One);
        // The mask is Everything, so the capsule is passed over because the ray starts inside it
        // and not because of its layer.
        Assert.True(b.Space.Raycast(Vector3.Zero, Vector3.UnitZ, 10, LayerMask.Everything, out var hit));
        Assert.Same(target, hit.Collider);
    }

    [Fact]
    public void RayAtAChildColliderReportsItsBody()
    {
        using var b = new SpaceBuilder();
        var owner = new object();
        var body = b.Space.CreateBody(BodyKind.Dynamic, new Vector3(0, 0, 5), Quaternion.Identity, owner);
        body.UseGravity = false;
        body.AddBox(Vector3.One);
        var child = body.AddSphere(0.5f, localPosition: new Vector3(2, 0, 0));
        // The body's box reaches only x = 0.5, so a ray at x = 2 can meet nothing but the sphere,
        // whose near side is at 5 - 0.5 = 4.5.
        Assert.True(b.Space.Raycast(new Vector3(2, 0, 0), Vector3.UnitZ, 10, LayerMask.Everything, out var hit));
        Assert.Same(child, hit.Collider);
        Assert.Same(owner, hit.Body.Owner);
        Assert.Equal(4.5f, hit.Distance, 2);
    }

    [Fact]
    public void TriggersAreHitOnlyWhenAsked()
    {
        using var b = new SpaceBuilder();
        var volume = b.Box(new Vector3(0, 0, 3), Vector3.One, trigger: true);
        var wall = b.Box(new Vector3(0, 0, 6), Vector3.One);
        Assert.True(b.Space.Raycast(Vector3.Zero, Vector3.UnitZ, 10, LayerMask.Everything, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.True(b.Space.Raycast(Vector3.Zero, Vector3.UnitZ, 10, LayerMask.Everything, out hit, QueryTriggers.Collide));
        Assert.Same(volume, hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 2);
        Assert.True(b.Space.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitZ, 10, LayerMask.Everything, out hit, QueryTriggers.Collide));
        Assert.Same(volume, hit.Collider);
        // The distance is how far the sphere's centre travels: the near face at 2.5 less the
        // radius of 0.25.
        Assert.Equal(2.25f, hit.Distance, 2);
        // Changes what a query does when it names no trigger option, as the next call shows by now
        // hitting the volume.
        b.Space.QueriesHitTriggers = true;
        Assert.True(b.Space.Raycast(Vector3.Zero, Vector3.UnitZ, 10, LayerMask.Everything, out hit));
        Assert.Same(volume, hit.Collider);
    }

    [Fact]
    public void SphereCastUpFromTheFeetIgnoresTheFloorItStartsIn()
    {
        using var b = new SpaceBuilder();
        b.Floor();
        // Centred at 1.7 and 1 high, so its underside is at 1.2.
        var ceiling = b.Box(new Vector3(0, 1.2f + 0.5f, 0), new Vector3(4, 1, 4));
        const float radius = 0.4f;
        var feet = new Vector3(0, 0.02f, 0); // the capsule's bottom point, a skin above the floor
        // At y = 0.02 with radius 0.4 the sphere overlaps the floor from the start. If that
        // overlap counted as a hit, the ceiling would never be found.
        Assert.True(b.Space.SphereCast(feet, radius, Vector3.UnitY, 10, LayerMask.DefaultQuery, out var hit));
        Assert.Same(ceiling, hit.Collider);
        // 1.2 - 0.02 - 0.4 leaves 0.78 of travel before the sphere touches.
        Assert.Equal(1.2f - feet.Y - radius, hit.Distance, 2);
        Assert.Equal(-1, hit.Normal.Y, 2);
        Assert.Equal(1.2f, hit.Point.Y, 2);
        // At x = 10 the ceiling, which ends at x = 2, is no longer above, so the result must be no
        // hit and not the floor.
        Assert.False(b.Space.SphereCast(feet + new Vector3(10, 0, 0), radius, Vector3.UnitY, 10, LayerMask.DefaultQuery, out _));
    }

    [Fact]
    public void QueriesAllocateNothing()
    {
        using var b = new SpaceBuilder();
        b.Floor();
        b.Box(new Vector3(0, 0.5f, 5), Vector3.One);
        b.Box(new Vector3(0, 0.5f, 3), Vector3.One, trigger: true);
        var origin = new Vector3(0, 0.5f, 0);
        // One call of each kind before measuring, so that first-use costs are not counted.
        b.Space.Raycast(origin, Vector3.UnitZ, 10, LayerMask.DefaultQuery, out _);
        b.Space.SphereCast(origin, 0.3f, Vector3.UnitZ, 10, LayerMask.DefaultQuery, out _, QueryTriggers.Collide);
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                b.Space.Raycast(origin, Vector3.UnitZ, 10, LayerMask.DefaultQuery, out _, QueryTriggers.Collide);
                b.Space.Raycast(origin, Vector3.UnitZ, float.PositiveInfinity, LayerMask.DefaultQuery, out _);
                b.Space.SphereCast(origin, 0.3f, Vector3.UnitZ, 10, LayerMask.DefaultQuery, out _, QueryTriggers.Collide);
            }
        }));
    }

    [Fact]
    public void BadArgumentsAreNamed()
    {
        using var b = new SpaceBuilder();
        Assert.Equal("maxDistance", Assert.Throws<ArgumentOutOfRangeException>(
            () => b.Space.Raycast(Vector3.Zero, Vector3.UnitZ, float.NaN, LayerMask.Everything, out _)).ParamName);
        Assert.Equal("radius", Assert.Throws<ArgumentOutOfRangeException>(
            () => b.Space.SphereCast(Vector3.Zero, 0, Vector3.UnitZ, 1, LayerMask.Everything, out _)).ParamName);
        // A zero direction is not treated as a bad argument: the query just finds nothing.
        Assert.False(b.Space.Raycast(Vector3.Zero, Vector3.Zero, 1, LayerMask.Everything, out _));
    }
}
