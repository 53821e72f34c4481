/*
 * Tests the physics components through a scene, checking that colliders, bodies, triggers and the
 * character controller keep up with the objects that carry them. A test builds a fresh
 * SceneBuilder, so no state passes from one to the next. It adds objects and components, advances
 * the simulation with Run, which counts in steps of 0.02 s, then reads positions, casts rays into
 * World or looks at what an EventProbe recorded. Where a query follows a change with no Run
 * between them, the change has to show at once; where a Run stands there, the change has until
 * that step.
 */
using System.Numerics;
using Hush.Engine.Physics;

namespace Hush.Tests.Physics;

public class ComponentTests
{
    [Fact]
    public void ARayAtAChildColliderOfARigidBodyReturnsTheBodysObject()
    {
        var s = new SceneBuilder();
        var crate = s.Object("Crate", new Vector3(0, 5, 10));
        var body = crate.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // The position is in world space although the lid has a parent: at y = 5.5 and 0.2 thick
        // it straddles the first ray. Its near face is at 10 - 0.5 = 9.5, the distance expected
        // below.
        var lid = s.Object("Lid", new Vector3(0, 5.5f, 10), crate);
        lid.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
        var wall = s.Box("Wall", new Vector3(0, 0, 10), new Vector3(2, 2, 0.2f));
        s.Run(1);

        Assert.True(s.World.Raycast(new Vector3(0, 5.5f, 0), Vector3.UnitZ, out var hit, 100));
        Assert.Same(lid, hit.Object);
        Assert.Same(crate, hit.BodyObject);
        Assert.Same(body, hit.Rigidbody);
        Assert.Equal(9.5f, hit.Distance, 0.01f);

        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100));
        Assert.Same(wall, hit.BodyObject); // static geometry answers for itself
        Assert.Null(hit.Rigidbody);
    }

    /// <summary>
    /// Each name must match a case in the test's switch. One without a case would move nothing, and
    /// the check that the old place is empty would fail.
    /// </summary>
    public static TheoryData<string> WaysToMoveAStaticCollider => new() { "itself", "its parent", "its parent turned", "its parent scaled", "disabled, moved, enabled" };

    // Only colliders whose objects report a move are read before a step: every way of moving one must reach it.
    [Theory]
    [MemberData(nameof(WaysToMoveAStaticCollider))]
    public void AStaticColliderIsHitWhereItsObjectNowIs(string way)
    {
        var s = new SceneBuilder();
        // The hinge starts at the origin, unturned and unscaled, so the panel's local and world
        // positions agree until the hinge changes. The panel spans x from 0.5 to 1.5.
        var hinge = s.Object("Hinge", Vector3.Zero);
        var panel = s.Box("Panel", new Vector3(1, 1, 0), new Vector3(1, 2, 0.1f));
        panel.SetParent(hinge);
        s.Run(2);
        Assert.True(s.World.Raycast(new Vector3(1, 1, -5), Vector3.UnitZ, out _, 10));

        var collider = panel.GetComponent<BoxCollider>()!;
        switch (way)
        {
            case "itself": panel.Position += new Vector3(3, 0, 0); break;
            case "its parent": hinge.Position += new Vector3(3, 0, 0); break;
            // A quarter turn about Y takes the panel's centre from (1, 1, 0) to (0, 1, -1), out of
            // the way of the ray at x = 1.
            case "its parent turned": hinge.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); break;
            // The centre goes from x = 1 to x = 4. Even four times as wide, the panel begins at x
            // = 2, so the old ray passes it.
            case "its parent scaled": hinge.LocalScale = new Vector3(4, 1, 1); break;
            case "disabled, moved, enabled":
                // A step runs while the collider is off, so the move is already past when it is
                // enabled again; enabling has to bring the new place with it.
                collider.Enabled = false;
                panel.Position += new Vector3(3, 0, 0);
                s.Run(1);
                collider.Enabled = true;
                break;
        }
        s.Run(1);

        Assert.False(s.World.Raycast(new Vector3(1, 1, -5), Vector3.UnitZ, out _, 10), "the panel is still hit where it was");
        var to = panel.Position;
        // The target is read from the object, so one check serves every case. The second ray is
        // cast only if the first misses: a turned panel shows just its 0.1 thin edge along Z, but
        // its full face along X.
        Assert.True(s.World.Raycast(new Vector3(to.X, 1, -5), Vector3.UnitZ, out var hit, 10) || s.World.Raycast(new Vector3(-5, 1, to.Z), Vector3.UnitX, out hit, 10));
        Assert.Same(panel, hit.Object);
    }

    [Fact]
    public void TheColliderFollowsItsObjectsLayer()
    {
        var s = new SceneBuilder();
        var item = s.Box("Key", new Vector3(0, 0, 3), new Vector3(0.5f, 0.5f, 0.5f));
        item.Layer = Layers.Interact;
        s.Run(1);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10, LayerMask.Of(Layers.Interact)));
        // No step runs between a change of layer and the ray, so the query must see the new layer
        // at once.
        item.Layer = Layers.Item;
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10, LayerMask.Of(Layers.Interact)));
        item.Layer = Layers.IgnoreRaycast;
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void ATriggerHearsACharacterEnterOnceAndStayEveryStep()
    {
        var s = new SceneBuilder();
        s.Floor();
        var volume = s.Box("Volume", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        var probe = volume.AddComponent<EventProbe>();
        var player = s.Object("Player", new Vector3(-3, 1.05f, 0));
        player.Tag = "Player";
        var controller = player.AddComponent<CharacterController>();
        controller.Radius = 0.4f;
        var playerProbe = player.AddComponent<EventProbe>();
        player.AddComponent<Walker>().Velocity = new Vector3(2, 0, 0);

        s.Run(60); // 1.2 s at 2 units/s: the player ends inside at x = -0.6
        Assert.Equal(1, probe.Enters);
        Assert.Equal("Player", probe.Others[0].Object.Tag);
        Assert.Same(controller, probe.Others[0]);
        Assert.Equal(1, playerProbe.Enters); // the player's side hears of the volume too
        // Only the growth in stays is checked, as the count so far depends on the step in which
        // the player first touched the volume. Ten more steps bring it to x = -0.2, still inside,
        // hence no exit.
        var stays = probe.Stays;
        s.Run(10);
        Assert.Equal(stays + 10, probe.Stays);
        Assert.Equal(0, probe.Exits);
    }

    [Theory]
    [InlineData(2.0f)]
    [InlineData(2.1f)]
    public void AContactReportsTheRelativeSpeedToBothSides(float speed)
    {
        var s = new SceneBuilder();
        var floor = s.Floor();
        var floorProbe = floor.AddComponent<EventProbe>();
        var rock = s.Object("Rock", new Vector3(0, 0.4f, 0));
        rock.AddComponent<SphereCollider>().Radius = 0.1f;
        var body = rock.AddComponent<Rigidbody>();
        // Gravity would add to the speed during the fall, and the impact must come at the speed
        // set below. The rock's underside starts 0.3 above the floor, about 8 steps away at 2
        // units/s.
        body.UseGravity = false;
        var probe = rock.AddComponent<EventProbe>();
        s.Run(1);
        body.Velocity = new Vector3(0, -speed, 0);
        s.Run(20);

        var (relative, first, other) = Assert.Single(probe.Contacts);
        Assert.Equal(speed, relative, 0.05f);
        Assert.Same(floor, other);
        Assert.Equal(1, first.Normal.Y, 0.01f); // from the floor toward the rock
        Assert.Equal(0, first.Point.Y, 0.05f);
        var (_, floorSide, rockSeen) = Assert.Single(floorProbe.Contacts);
        Assert.Same(rock, rockSeen);
        // Each side gets the normal that points toward itself, so the floor's is the rock's
        // reversed.
        Assert.Equal(-1, floorSide.Normal.Y, 0.01f);
        // Stricter than the tolerance above: a speed of 2.0 reported as 2.01 would pass there but
        // fail here, since it must not cross a threshold of 2.0 that 2.1 does cross.
        Assert.Equal(speed > 2.0f, relative > 2.0f);
    }

    [Fact]
    public void AKinematicItemUnderAMovingHandMovesWithItAndFallsWhenMadeDynamic()
    {
        var s = new SceneBuilder();
        s.Floor();
        var player = s.Object("Player", new Vector3(0, 1, 0));
        var hand = s.Object("Hand", new Vector3(0.3f, 1.5f, 0.5f), player);
        var item = s.Box("Key", new Vector3(5, 0.1f, 5), new Vector3(0.2f, 0.2f, 0.2f));
        var body = item.AddComponent<Rigidbody>();
        s.Run(30);
        Assert.Equal(0.1f, item.Position.Y, 0.02f); // lying on the floor

        body.IsKinematic = true;
        item.SetParent(hand);
        item.LocalPosition = Vector3.Zero;
        for (var i = 0; i < 25; i++)
        {
            player.Position += new Vector3(0.05f, 0, 0);
            s.Run(1);
        }
        var handAt = hand.Position;
        Assert.Equal(handAt, item.Position);
        // The body is where the hand was at the last step (one frame behind at most).
        Assert.True(s.World.Raycast(handAt + new Vector3(0, 0, -2), Vector3.UnitZ, out var hit, 4));
        Assert.Same(item, hit.Object);

        item.SetParent(null);
        body.IsKinematic = false;
        // The hand moved at 0.05 per step, or 2.5 units/s. None of that may carry over, or the
        // item would land away from the spot below the hand.
        Assert.Equal(Vector3.Zero, body.Velocity);
        s.Run(60);
        Assert.Equal(0.1f, item.Position.Y, 0.02f);
        Assert.Equal(handAt.X, item.Position.X, 0.05f);
        Assert.Equal(handAt.Z, item.Position.Z, 0.05f);
    }

    [Fact]
    public void AForceAtAPointPushesTheObjectAndFreezingStopsIt()
    {
        var s = new SceneBuilder();
        var target = s.Object("Target", Vector3.Zero);
        target.AddComponent<BoxCollider>();
        var body = target.AddComponent<Rigidbody>();
        body.UseGravity = false;
        s.Run(1);
        // The force along Z acts 0.5 to the side of the centre, so it turns the box about Y as
        // well as pushing it.
        body.AddForceAtPosition(new Vector3(0, 0, 50), new Vector3(0.5f, 0, 0));
        s.Run(10);
        Assert.True(target.Position.Z > 0.1f);
        Assert.NotEqual(Quaternion.Identity, target.Rotation);

        body.Constraints = RigidbodyConstraints.FreezeAll;
        var at = target.Position;
        s.Run(10);
        // Exact equality: freezing must stop the motion the body already has, not just hold off
        // new forces.
        Assert.Equal(at, target.Position);
    }

    [Fact]
    public void ResizingASphereAndMakingAColliderATriggerTakeEffect()
    {
        var s = new SceneBuilder();
        var ball = s.Object("Ball", new Vector3(0, 0, 5));
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        s.Run(1);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 0.01f);
        // The new radius counts without a step: the near side moves from 5 - 0.5 = 4.5 to 5 - 2 =
        // 3.
        sphere.Radius = 2;
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(3, hit.Distance, 0.01f);
        sphere.IsTrigger = true;
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // A trigger is left out of a default query but still found when the query asks for
        // triggers.
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 10, LayerMask.DefaultQuery, QueryTriggers.Collide));
    }

    [Fact]
    public void TheControllerWalksItsObjectAndPicksUpTeleports()
    {
        var s = new SceneBuilder();
        s.Floor();
        var player = s.Object("Player", new Vector3(0, 1.05f, 0));
        var controller = player.AddComponent<CharacterController>();
        controller.Radius = 0.4f;
        var walker = player.AddComponent<Walker>();
        s.Run(5);
        Assert.True(controller.IsGrounded);
        walker.Velocity = new Vector3(0, 0, 3);
        s.Run(50);
        Assert.Equal(3, player.Position.Z, 0.1f);
        Assert.Equal(3, controller.Velocity.Z, 0.01f);

        // The controller must take over a position set from outside instead of putting its object
        // back where it had walked to. The walker is stopped so that nothing else moves the
        // player, and the ray then shows that the collider came along.
        player.Position = new Vector3(10, 1.05f, 10); // a respawn
        walker.Velocity = Vector3.Zero;
        s.Run(2);
        Assert.Equal(10, player.Position.X, 0.001f);
        Assert.True(s.World.Raycast(new Vector3(10, 1, 5), Vector3.UnitZ, out var hit, 10));
        Assert.Same(controller, hit.Collider);
    }

    [Fact]
    public void DestroyingObjectsTakesTheirBodiesOut()
    {
        var s = new SceneBuilder();
        var crate = s.Box("Crate", new Vector3(0, 0, 5), Vector3.One);
        crate.AddComponent<Rigidbody>().UseGravity = false;
        s.Run(1);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        s.Scene.Destroy(crate);
        s.Run(1);
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // Unloading a scene whose crate is already destroyed has no assertion; it must simply not
        // throw.
        s.Scene.Unload();
    }

    // A body switched off and on is kept, not made again; it must come back as a new one would.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodySwitchedOffAndOnInAVolumeEntersAgainWithoutLeaving(bool sameFrame)
    {
        var s = new SceneBuilder();
        var volume = s.Box("Volume", new Vector3(0, 0, 0), new Vector3(4, 4, 4));
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        var probe = volume.AddComponent<EventProbe>();
        var crate = s.Box("Crate", new Vector3(0, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        crate.AddComponent<Rigidbody>().UseGravity = false;
        s.Run(2);
        Assert.Equal(1, probe.Enters);

        crate.SetActive(false);
        // In the same-frame case no step sees the crate missing, yet a second enter is still due,
        // so switching off must itself make the volume forget the crate.
        if (!sameFrame) s.Run(2);
        crate.SetActive(true);
        s.Run(2);

        Assert.Equal(2, probe.Enters);
        Assert.Equal(0, probe.Exits); // a collider switched off leaves without a word
        Assert.Same(crate.GetComponent<BoxCollider>(), probe.Others[1]);
    }

    [Fact]
    public void ADynamicBodySwitchedOnStartsAtRestWhereItsObjectIsWithItsSettings()
    {
        var s = new SceneBuilder();
        s.Floor();
        var ball = s.Object("Ball", new Vector3(0, 5, 0));
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = ball.AddComponent<Rigidbody>();
        s.Run(20);
        Assert.True(body.Velocity.Y < -1f);

        ball.SetActive(false);
        // Both changes are made while the ball is off, and must hold once it is on again.
        body.UseGravity = false;
        ball.Position = new Vector3(3, 2, 0);
        ball.SetActive(true);
        // Checked before a step runs: switching on already clears the speed of the fall.
        Assert.Equal(Vector3.Zero, body.Velocity);
        s.Run(20);
        Assert.Equal(new Vector3(3, 2, 0), ball.Position); // weightless now, and nothing left of its fall
        Assert.True(s.World.Raycast(new Vector3(3, 2, -3), Vector3.UnitZ, out var hit, 10));
        Assert.Same(ball.GetComponent<SphereCollider>(), hit.Collider);

        // Made again for a new object once the old one is destroyed: a new body falls as new bodies do.
        s.Scene.Destroy(ball);
        s.Run(1);
        var crate = s.Box("Crate", new Vector3(-3, 3, 0), new Vector3(0.5f, 0.5f, 0.5f));
        crate.AddComponent<Rigidbody>();
        s.Run(50);
        // A 0.5 crate rests with its centre at 0.25. Had the ball's lack of gravity passed to it,
        // it would still hang at y = 3.
        Assert.InRange(crate.Position.Y, 0.2f, 0.3f);
        Assert.False(s.World.Raycast(new Vector3(3, 2, -3), Vector3.UnitZ, out _, 10));
    }
}
