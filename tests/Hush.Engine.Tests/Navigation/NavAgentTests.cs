/*
 * Tests how agents move over a baked navigation mesh: stopping, braking, turning, replanning when
 * doors open or close, and getting past each other. Most tests bake a small floor, put one or two
 * agents on it through a NavCrowd, set destinations and then advance time, either frame by frame
 * with Step or with RunUntil, which goes on until a condition holds or the given seconds run out.
 * The conditions often do work of their own as well, recording a closest distance or a speed while
 * the crowd moves. The mesh is shared with the crowd, so obstacles added or removed during a run
 * affect the agents on it.
 */
using System.Numerics;
using Hush.Engine.Navigation;
using Hush.Game.Content.Generated;
using Hush.Tests.Support;

namespace Hush.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// One frame at 60 frames a second; loops of 60 steps therefore stand for one second.
    /// </summary>
    private const float Step = 1f / 60f;

    private static (NavCrowd Crowd, NavAgent Agent) OpenFloor(Vector3 start, float stoppingDistance = 0f, bool autoBraking = true)
    {
        var crowd = new NavCrowd(NavTestGeometry.Floor(0, 0, 30, 10).Bake());
        var agent = new NavAgent(start) { StoppingDistance = stoppingDistance, AutoBraking = autoBraking };
        crowd.Add(agent);
        return (crowd, agent);
    }

    /// <summary>
    /// Speed over the floor only; the vertical part of the velocity is left out.
    /// </summary>
    private static float PlanSpeed(NavAgent agent) => new Vector2(agent.Velocity.X, agent.Velocity.Z).Length();

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.5f, true)]
    [InlineData(1.5f, false)]
    public void AgentStopsAtTheStoppingDistance(float stoppingDistance, bool autoBraking)
    {
        // The walk is 18 m straight along x. With a stopping distance of 1.5 the agent should halt
        // near x = 18.5.
        var (crowd, agent) = OpenFloor(new Vector3(2, 0, 5), stoppingDistance, autoBraking);
        var goal = new Vector3(20, 0, 5);
        agent.SetDestination(goal);
        float speedNearEnd = -1f;

        crowd.RunUntil(() =>
        {
            // Taken once, on the first step within 0.3 m of the stopping distance (past x = 18.2
            // for 1.5). The starting -1 marks "not taken yet" and would fail both range checks
            // below if the agent never got there.
            if (speedNearEnd < 0f && Vector3.Distance(agent.Position, goal) < stoppingDistance + 0.3f)
                speedNearEnd = PlanSpeed(agent);
            // Near the goal is not enough: the agent must also have come to rest, or the distance
            // measured below would still be changing.
            return agent.HasPath && agent.RemainingDistance <= stoppingDistance && PlanSpeed(agent) < 1e-3f;
        }, 20f);

        float distance = Vector3.Distance(agent.Position, goal);
        if (autoBraking)
        {
            // Braked ahead: it comes in slowly and halts inside the stopping distance (not on its edge, where
            // a test of "within" may fail), and not far short of it.
            Assert.InRange(speedNearEnd, 0f, 2.5f);
            // For 1.5 this and the next check together allow 1.4 to 1.49 m from the goal; for 0
            // the agent must be within a millimetre of it.
            Assert.InRange(distance, stoppingDistance - 0.1f, stoppingDistance + 0.001f);
            if (stoppingDistance > 0f) Assert.True(distance < stoppingDistance - 0.01f, $"stopped {distance} from the goal");
        }
        else
        {
            // Full speed up to the stopping distance, then the brake runs past it.
            Assert.InRange(speedNearEnd, agent.Speed - 0.1f, agent.Speed + 0.01f);
            // For 1.5 the agent must end less than 1.2 m from the goal, well inside the stopping
            // distance.
            Assert.True(distance < stoppingDistance - 0.3f, $"stopped {distance} from the goal");
        }
    }

    [Fact]
    public void DestinationAtItsOwnPositionMakesTheAgentBrakeWhereItStands()
    {
        var (crowd, agent) = OpenFloor(new Vector3(2, 0, 5));
        agent.SetDestination(new Vector3(25, 0, 5));
        // Braking is timed from full speed, so the new order must wait until the agent has reached
        // it.
        crowd.RunUntil(() => PlanSpeed(agent) >= agent.Speed - 1e-3f, 5f);

        agent.SetDestination(agent.Position);
        float previous = PlanSpeed(agent);
        // Where the order is given. The agent cannot stop dead there, so it ends a little way
        // beyond.
        var stopAt = agent.Position;
        float time = 0f;
        while (PlanSpeed(agent) > 1e-3f && time < 3f)
        {
            crowd.Step(Step);
            time += Step;
            Assert.True(PlanSpeed(agent) <= previous + 1e-3f, "speed rose while braking");
            previous = PlanSpeed(agent);
        }

        // Steady braking from full speed takes speed divided by acceleration; the 0.1 s either way
        // is six frames.
        float expected = agent.Speed / agent.Acceleration;
        Assert.InRange(time, expected - 0.1f, expected + 0.1f);
        // The lower bound rules out a dead stop or a return to the point, the upper one a long
        // glide.
        Assert.InRange(Vector3.Distance(agent.Position, stopAt), 0.2f, 1.2f);
    }

    [Fact]
    public void DisabledAgentStandsStillAndReportsNoSpeedThenResumesWithoutAJump()
    {
        var (crowd, agent) = OpenFloor(new Vector3(2, 0, 5));
        var goal = new Vector3(25, 0, 5);
        agent.SetDestination(goal);
        // The agent is switched off in mid-walk, so there is a speed to lose and a path to take up
        // again.
        crowd.RunUntil(() => agent.Position.X > 8f, 5f);

        agent.Enabled = false;
        var standing = agent.Position;
        for (int i = 0; i < 60; i++)
        {
            crowd.Step(Step);
            Assert.Equal(Vector3.Zero, agent.Velocity);
            Assert.Equal(standing, agent.Position);
        }

        agent.Enabled = true;
        crowd.Step(Step);
        // From rest, one step adds Acceleration * Step of speed and so moves the agent at most
        // Acceleration * Step * Step. Keeping its old speed, or catching up on the second it stood
        // still, would go further.
        Assert.True(Vector3.Distance(standing, agent.Position) <= agent.Acceleration * Step * Step + 1e-4f);
        // No new destination is given: the one set before the pause must still hold.
        crowd.RunUntil(() => Vector3.Distance(agent.Position, goal) < 0.05f, 15f);
        Assert.True(Vector3.Distance(agent.Position, goal) < 0.05f);
    }

    [Fact]
    public void GivingTheSameOrANearbyDestinationEveryFrameNeitherReplansNorStutters()
    {
        // Over 240 frames (4 s) the target drifts from x = 24 to about 26.4 and sways up to 1 m to
        // each side of z = 5, always on the open floor.
        var (crowd, agent) = OpenFloor(new Vector3(2, 0, 5));
        float previous = 0f;
        for (int frame = 0; frame < 240; frame++)
        {
            // A target walking slowly along the floor, as a chased player does.
            agent.SetDestination(new Vector3(24 + frame * 0.01f, 0, 5 + MathF.Sin(frame * 0.05f)));
            crowd.Step(Step);
            float speed = PlanSpeed(agent);
            // Starting from rest with a far goal, the speed may only climb or hold; a dip would
            // show that a new destination had interrupted the walk.
            Assert.True(speed >= previous - 1e-3f, $"speed fell from {previous} to {speed} at frame {frame}");
            previous = speed;
        }

        // Only the first call plans a path; the 239 small moves of the goal after it are taken up
        // without planning again.
        Assert.Equal(1, agent.PlanCount);
        Assert.Equal(agent.Speed, previous, 2);
    }

    [Fact]
    public void AgentTurnsTowardItsMotionAtItsAngularSpeed()
    {
        var (crowd, agent) = OpenFloor(new Vector3(2, 0, 5));
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(25, 0, 5));

        // A condition that is never true runs the crowd for the whole time given.
        crowd.RunUntil(() => false, 0.5f);
        // Half a second at 90 degrees a second is 45 degrees; the range leaves room for a slightly
        // late start.
        Assert.InRange(agent.Yaw, 40f, 46f);
        crowd.RunUntil(() => false, 1f);
        // The quarter turn is done after about one second, and in the rest of the time the yaw
        // must not swing past it.
        Assert.Equal(90f, agent.Yaw, 2);
        // Yaw 0 looks along +Z and yaw 90 along +X, the direction of the walk.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, agent.Rotation), Vector3.UnitX) < 1e-3f);
    }

    [Fact]
    public void AgentStaysOnTheMeshWhenItsGoalLiesBehindAWall()
    {
        // The wall crosses the full depth of the floor, so no path leads to the far side.
        var crowd = new NavCrowd(NavTestGeometry.Floor(0, 0, 10, 10).Block(4.9f, 0, 5.1f, 10).Bake());
        var agent = new NavAgent(new Vector3(1, 0, 5));
        crowd.Add(agent);

        agent.SetDestination(new Vector3(8, 0, 5));
        crowd.RunUntil(() => false, 4f);

        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // The agent's centre stays 0.3 m from the wall face at x = 4.9, so it should end at about
        // 4.6; it may stop up to 0.15 m short.
        Assert.InRange(agent.Position.X, 4.9f - 0.3f - 0.15f, 4.9f - 0.3f + 0.01f);
        Assert.True(PlanSpeed(agent) < 1e-3f);
    }

    [Fact]
    public void CarvedDoorMakesTheAgentTakeTheOtherWayAndRemovingItReopensTheShortWay()
    {
        // A wall along z = 5 with two doorways, at x from 1 to 2 and from 8 to 9. Start and goal
        // face each other across the first one.
        var mesh = NavTestGeometry.Floor(0, 0, 10, 10)
            .Block(0, 4.9f, 1, 5.1f).Block(2, 4.9f, 8, 5.1f).Block(9, 4.9f, 10, 5.1f)
            .Bake();
        var crowd = new NavCrowd(mesh);
        var agent = new NavAgent(new Vector3(1.5f, 0, 2));
        crowd.Add(agent);
        var goal = new Vector3(1.5f, 0, 8);
        // Closes the near doorway before any path is planned; the handle is kept to open it again.
        int door = mesh.AddObstacle(NavBox.FromMinMax(new Vector3(1, 0, 4.95f), new Vector3(2, 2.1f, 5.05f), walkable: false));

        agent.SetDestination(goal);
        crowd.RunUntil(() => agent.Position.X > 4f, 5f);
        Assert.True(agent.Position.X > 4f, "the agent did not head for the far door");

        // The agent is now on its way to the far doorway. It gets no new destination, so it must
        // notice the change of the mesh by itself.
        mesh.RemoveObstacle(door);
        float maxX = agent.Position.X;
        crowd.RunUntil(() =>
        {
            maxX = MathF.Max(maxX, agent.Position.X);
            return Vector3.Distance(agent.Position, goal) < 0.05f;
        }, 10f);

        Assert.True(Vector3.Distance(agent.Position, goal) < 0.05f);
        // The far doorway starts at x = 8, so staying under 6 shows that the agent turned back
        // instead of finishing the detour.
        Assert.True(maxX < 6f, $"the agent went on to x = {maxX} after the short way opened");
    }

    [Fact]
    public void AgentStandingInADoorwayThatGetsCarvedIsPutBesideIt()
    {
        var mesh = NavTestGeometry.Floor(0, 0, 10, 10).Block(0, 4.9f, 4, 5.1f).Block(5, 4.9f, 10, 5.1f).Bake();
        var crowd = new NavCrowd(mesh);
        var agent = new NavAgent(new Vector3(4.5f, 0, 5));
        crowd.Add(agent);
        // One step with the doorway still open, so that the agent already stands there when the
        // obstacle comes.
        crowd.Step(Step);

        mesh.AddObstacle(NavBox.FromMinMax(new Vector3(4, 0, 4.95f), new Vector3(5, 2.1f, 5.05f), walkable: false));
        agent.SetDestination(new Vector3(4.5f, 0, 8));
        crowd.RunUntil(() => false, 1f);

        Assert.True(agent.IsOnMesh);
        // The obstacle reaches 0.05 m from z = 5 and the agent's centre keeps 0.3 m from that,
        // which gives 0.35 less a small tolerance. Either side of the door will do.
        Assert.True(MathF.Abs(agent.Position.Z - 5f) >= 0.05f + 0.3f - 0.01f, $"still in the doorway at {agent.Position}");
    }

    [Fact]
    public void AgentWalksTheStairsToTheUpperFloor()
    {
        var crowd = new NavCrowd(NavMesh.Bake(NavTestGeometry.House()));
        var agent = new NavAgent(House.GroundFarCorner);
        crowd.Add(agent);

        agent.SetDestination(House.UpperFarCorner);
        // The distance includes height, so standing below the goal on the ground floor does not
        // count.
        float time = crowd.RunUntil(() => Vector3.Distance(agent.Position, House.UpperFarCorner) < 0.1f, 40f);

        Assert.True(time < 40f, $"agent stuck at {agent.Position}");
        // The whole climb must run on the first plan.
        Assert.Equal(1, agent.PlanCount);

        // Back down, its body settles on the ground floor exactly: followed for ever, the height shrank into
        // denormal numbers (3e-45), slow arithmetic in every frame after.
        agent.SetDestination(House.GroundFarCorner);
        crowd.RunUntil(() => Vector3.Distance(agent.Position, House.GroundFarCorner) < 0.1f, 40f);
        crowd.RunUntil(() => false, 3f);
        // Compared exactly on purpose: a height that only comes close to the floor's is the
        // failure looked for here.
        Assert.Equal(House.GroundFarCorner.Y, agent.Position.Y);
    }

    [Fact]
    public void TwoAgentsWalkingAtEachOtherPassWithoutOverlapping()
    {
        var crowd = new NavCrowd(NavTestGeometry.Floor(0, 0, 30, 10).Bake());
        var a = new NavAgent(new Vector3(5, 0, 5));
        var b = new NavAgent(new Vector3(25, 0, 5));
        crowd.Add(a);
        crowd.Add(b);
        // Each one's goal is the other's starting point on the same line, so without stepping
        // aside they would collide.
        a.SetDestination(new Vector3(25, 0, 5));
        b.SetDestination(new Vector3(5, 0, 5));

        float closest = float.MaxValue;
        crowd.RunUntil(() =>
        {
            // Measured on each check, since the closest moment comes in mid-walk and the end
            // positions would not show it.
            closest = MathF.Min(closest, NavTestGeometry.PlanDistance(a.Position, b.Position));
            return a.Position.X > 24.9f && b.Position.X < 5.1f;
        }, 20f);

        Assert.True(closest >= a.Radius + b.Radius - 0.02f, $"agents came {closest} apart");
        Assert.True(a.Position.X > 24.9f && b.Position.X < 5.1f);
    }

    // Arrival as a hunter tests it: within the stopping distance of the goal, then it brakes where it stands.
    private static bool ArriveLikeAHunter(NavAgent agent, Vector3 goal, ref bool arrived)
    {
        // Arrival is remembered: the order to brake goes out once, and an agent pushed away
        // afterwards still counts as arrived.
        if (!arrived && Vector3.Distance(agent.Position, goal) <= agent.StoppingDistance)
        {
            arrived = true;
            agent.SetDestination(agent.Position);
        }
        return arrived;
    }

    [Theory]
    [InlineData(0f)]   // walking the same way, one behind the other
    [InlineData(90f)]  // coming in from the side
    [InlineData(180f)] // from opposite sides
    public void TwoAgentsSharingADestinationBothArrive(float approach)
    {
        var crowd = new NavCrowd(NavTestGeometry.Floor(0, 0, 20, 20).Bake());
        var goal = new Vector3(10, 0, 10);
        var along = new Vector3(MathF.Cos(approach * MathF.PI / 180f), 0, MathF.Sin(approach * MathF.PI / 180f));
        var a = new NavAgent(goal - Vector3.UnitX * 5f) { StoppingDistance = 0.5f, Speed = 1.6f };
        // At 0 degrees b starts 6 m out, since 5 m would put it on top of a. At 90 it starts at
        // (10, 5) and at 180 at (15, 10), in x and z.
        var b = new NavAgent(goal - (approach == 0f ? Vector3.UnitX * 6f : along * 5f)) { StoppingDistance = 0.5f, Speed = 1.6f };
        crowd.Add(a);
        crowd.Add(b);
        a.SetDestination(goal);
        b.SetDestination(goal);

        bool aIn = false, bIn = false;
        // The single & is needed: with && b would not be tested, nor told to brake, until a had
        // arrived.
        float time = crowd.RunUntil(() => ArriveLikeAHunter(a, goal, ref aIn) & ArriveLikeAHunter(b, goal, ref bIn), 20f);

        Assert.True(aIn && bIn, $"after {time} s: a {Vector3.Distance(a.Position, goal)}, b {Vector3.Distance(b.Position, goal)} from the goal");
    }

    /// <summary>
    /// The values are the width and length of the way through, then the z at which a and b start;
    /// the way is centred on z = 5.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.2f, 5.0f, 5.0f)] // a doorway in a thin wall, head on
    [InlineData(1.0f, 0.2f, 5.1f, 4.9f)] // each a little to the other's right
    [InlineData(1.0f, 0.2f, 4.9f, 5.1f)] // each a little to the other's left
    [InlineData(0.8f, 2.0f, 5.0f, 5.0f)] // a narrow passage two metres long: one must back out
    [InlineData(0.8f, 2.0f, 5.05f, 4.95f)]
    public void TwoAgentsMeetingFaceToFaceInANarrowWayBothGetThrough(float width, float length, float zA, float zB)
    {
        // A wall across the floor with a way through it too narrow for two agents side by side.
        float half = width * 0.5f, x0 = 10f - length * 0.5f, x1 = 10f + length * 0.5f;
        // For width 0.8 and length 2 the wall spans x 9 to 11 and is open from z = 4.6 to 5.4.
        var mesh = NavTestGeometry.Floor(0, 0, 20, 10).Block(x0, 0, x1, 5f - half).Block(x0, 5f + half, x1, 10).Bake();
        var crowd = new NavCrowd(mesh);
        var a = new NavAgent(new Vector3(5, 0, zA)) { StoppingDistance = 0.5f, Speed = 1.6f };
        var b = new NavAgent(new Vector3(15, 0, zB)) { StoppingDistance = 0.5f, Speed = 1.6f };
        crowd.Add(a);
        crowd.Add(b);
        // The goals lie beyond the wall on opposite sides, so both agents must pass through; one
        // giving way for good would run out the time.
        var goalA = new Vector3(17, 0, 5);
        var goalB = new Vector3(3, 0, 5);
        a.SetDestination(goalA);
        b.SetDestination(goalB);

        float closest = float.MaxValue;
        float time = crowd.RunUntil(() =>
        {
            closest = MathF.Min(closest, NavTestGeometry.PlanDistance(a.Position, b.Position));
            return Vector3.Distance(a.Position, goalA) < 0.5f && Vector3.Distance(b.Position, goalB) < 0.5f;
        }, 40f);

        Assert.True(time < 40f, $"stuck: a at {a.Position}, b at {b.Position}");
        // The way leaves a strip (width - 2 radii) wide for the agents' centres: squeezing by, they come no closer.
        Assert.True(closest >= width - 2f * a.Radius - 0.02f, $"agents came {closest} apart");
    }

    [Fact]
    public void SteppingAgentsAllocatesNothingOnceWarm()
    {
        // Ten agents start in a row 0.7 m apart and all climb to the same corner, so they crowd
        // each other on the way.
        var crowd = new NavCrowd(NavMesh.Bake(NavTestGeometry.House()));
        for (int i = 0; i < 10; i++)
        {
            var agent = new NavAgent(House.GroundFarCorner + new Vector3(-i * 0.7f, 0, 0));
            crowd.Add(agent);
            agent.SetDestination(House.UpperFarCorner);
        }

        // Half a second of warm-up lets first plans and growing buffers allocate before the
        // measurement.
        for (int i = 0; i < 30; i++)
            crowd.Step(Step);
        long allocated = Allocations.Steady(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                // The destination jumps by 0.5 m between even and odd frames, so the cost of
                // SetDestination is measured along with that of the step.
                for (int a = 0; a < crowd.Agents.Count; a++)
                    crowd.Agents[a].SetDestination(House.UpperFarCorner + new Vector3(0, 0, (i & 1) * -0.5f));
                crowd.Step(Step);
            }
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void InvalidSettingsAreRejectedWithTheirName()
    {
        var agent = new NavAgent(Vector3.Zero);

        // Inside a setter the argument is called "value"; the exception must name the property
        // instead, so that its message tells which setting was wrong.
        Assert.Equal("Speed", Assert.Throws<ArgumentOutOfRangeException>(() => agent.Speed = -1).ParamName);
        // NaN compares false with everything, so a plain test for a negative number would let it
        // through.
        Assert.Equal("StoppingDistance", Assert.Throws<ArgumentOutOfRangeException>(() => agent.StoppingDistance = float.NaN).ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.SetDestination(new Vector3(float.NaN, 0, 0)));
    }
}
