/*
 * Runs navigation through a live scene, where components on objects describe the level, the door
 * and the agents. A test builds a Level, adds agents, calls Start to make the scene active, then
 * sets destinations and advances frames with Run. During those frames the navigation system bakes
 * the sources, applies the door's carving and moves the agents' objects. The tests then read
 * object positions, velocities and the state of mesh and crowd. Nothing is shared between tests
 * except constants, since each creates its own application.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Navigation;
using Hush.Tests.Support;

namespace Hush.Tests.Navigation;

public class NavigationSceneTests
{
    /// <summary>
    /// Every frame is advanced by this fixed step, so the outcome does not depend on how fast the
    /// machine runs.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>A 10 x 10 level from designer boxes: a floor and a wall at z = 5 with doors at x 1..2 and 8..9.</summary>
    private sealed class Level
    {
        public Application App { get; } = new();
        public Scene Scene { get; }
        public NavObstacle Door { get; }

        /// <summary>
        /// Only places objects. Nothing is active until Start, so a test can still switch the
        /// door's carving or add agents first.
        /// </summary>
        public Level()
        {
            Scene = new Scene(App, "level");
            // Box takes a centre and a full size, unlike the half extents of NavBox. A centre at
            // -0.1 with a height of 0.2 puts the floor's top at y = 0.
            Box("Floor", new Vector3(5, -0.1f, 5), new Vector3(10, 0.2f, 10), walkable: true);
            Box("WallWest", new Vector3(0.5f, 1.25f, 5), new Vector3(1, 2.5f, 0.2f), walkable: false);
            Box("WallMiddle", new Vector3(5, 1.25f, 5), new Vector3(6, 2.5f, 0.2f), walkable: false);
            Box("WallEast", new Vector3(9.5f, 1.25f, 5), new Vector3(1, 2.5f, 0.2f), walkable: false);
            var door = Scene.CreateObject("Door");
            door.Position = new Vector3(1.5f, 1.05f, 5);
            Door = door.AddComponent<NavObstacle>();
            // With its centre at x = 1.5 and y = 1.05 the door fills the near opening from x = 1
            // to 2 and from the floor up to 2.1.
            Door.Size = new Vector3(1, 2.1f, 0.1f);
            // Carving is off, so both ways stay open unless a test turns it on.
            Door.Carving = false;
        }

        /// <summary>
        /// Some tests never read this and still expect their agents to walk, so it serves for
        /// inspection and is not a needed setup step.
        /// </summary>
        public NavigationSystem Navigation => Scene.GetOrAddSystem<NavigationSystem>();

        private void Box(string name, Vector3 center, Vector3 size, bool walkable)
        {
            var obj = Scene.CreateObject(name);
            obj.Position = center;
            var source = obj.AddComponent<NavMeshSource>();
            source.Size = size;
            source.Walkable = walkable;
        }

        public NavMeshAgent Agent(Vector3 position, string name = "Hunter")
        {
            var obj = Scene.CreateObject(name);
            obj.Position = position;
            return obj.AddComponent<NavMeshAgent>();
        }

        public void Start() => App.SetActiveScene(Scene);

        /// <summary>
        /// Advances about seconds / Frame frames, 30 for half a second. The callback runs after
        /// each frame and so sees that frame's result.
        /// </summary>
        public void Run(float seconds, Action? eachFrame = null)
        {
            for (float t = 0; t < seconds; t += Frame)
            {
                App.RunFrame(Frame);
                eachFrame?.Invoke();
            }
        }
    }

    private static readonly Vector3 South = new(1.5f, 0, 2);
    private static readonly Vector3 North = new(1.5f, 0, 8);

    [Fact]
    public void BoxesOfNoSizeOrFarAwayAreLeftOutOfTheBakeWithOneLine()
    {
        var level = new Level();
        var log = new MemoryLogSink();
        // The sink must be in place before Start, or warnings logged by the bake could be missed.
        level.App.Log.AddSink(log);
        var flat = level.Scene.CreateObject("Flat").AddComponent<NavMeshSource>();
        flat.Size = Vector3.Zero;
        var far = level.Scene.CreateObject("Far");
        // As a float this becomes -2147483648, the lowest 32-bit integer, so it tests the limit of
        // converting positions to whole cells.
        far.Position = new Vector3(-2147483649f, 0, 0);
        far.AddComponent<NavMeshSource>();
        var flatDoor = level.Scene.CreateObject("FlatDoor");
        flatDoor.Position = new Vector3(8.5f, 1, 5);
        // A zero y scale flattens the obstacle without touching its Size, so the scale has to
        // count toward the check.
        flatDoor.LocalScale = new Vector3(1, 0, 1);
        flatDoor.AddComponent<NavObstacle>();
        var agent = level.Agent(new Vector3(2, 0, 2));
        level.Start();

        agent.SetDestination(new Vector3(8, 0, 2));
        level.Run(0.5f);

        Assert.True(agent.Velocity.X > 1f); // the rest of the level baked and is walked
        var warnings = log.Lines.FindAll(l => l.Level == LogLevel.Warning);
        Assert.Equal(2, warnings.Count); // once each, not every frame
        // Both bad sources are counted in one line, and that line comes before the obstacle's.
        Assert.Contains("2 box(es) of no size or outside the world", warnings[0].Message);
        Assert.Contains("obstacle on 'FlatDoor' has no size", warnings[1].Message);
    }

    [Fact]
    public void AgentMovesAndTurnsItsObjectToTheDestination()
    {
        var level = new Level();
        var agent = level.Agent(new Vector3(2, 0, 2));
        level.Start();

        agent.SetDestination(new Vector3(8, 0, 2));
        level.Run(0.5f);
        Assert.True(agent.Velocity.X > 1f);
        // A dot product above 0.5 means facing within 60 degrees of +x, since the turn may still
        // be under way.
        Assert.True(Vector3.Dot(agent.Object.Forward, Vector3.UnitX) > 0.5f, $"facing {agent.Object.Forward}");

        // Covering 6 units in 4.5 seconds in all needs a mean speed of at least about 1.3.
        level.Run(4f);
        Assert.True(Vector3.Distance(agent.Object.Position, new Vector3(8, 0, 2)) < 0.05f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(level.Navigation.IsBaked);
    }

    [Fact]
    public void DisabledAgentStandsAndReportsNoVelocityThenResumesWhereItStands()
    {
        var level = new Level();
        var agent = level.Agent(new Vector3(1, 0, 2));
        level.Start();
        agent.SetDestination(new Vector3(9, 0, 2));
        level.Run(1f);

        agent.Enabled = false;
        var standing = agent.Object.Position;
        // Checked after every frame, so not even a single frame may report movement while
        // disabled.
        level.Run(1f, () => Assert.Equal(Vector3.Zero, agent.Velocity));
        Assert.Equal(standing, agent.Object.Position);

        agent.Enabled = true;
        level.App.RunFrame(Frame);
        // After one frame the agent must be almost where it stood; a larger step would mean that
        // it had moved on unseen while disabled.
        Assert.True(Vector3.Distance(standing, agent.Object.Position) < 0.01f);
        // No new destination is set, so the old one has to survive the pause.
        level.Run(4f);
        Assert.True(Vector3.Distance(agent.Object.Position, new Vector3(9, 0, 2)) < 0.05f);
    }

    [Fact]
    public void ObjectMovedFromOutsideIsFollowedNotPulledBack()
    {
        var level = new Level();
        var agent = level.Agent(new Vector3(1, 0, 2));
        level.Start();
        agent.SetDestination(new Vector3(9, 0, 2));
        level.Run(0.5f);

        // A respawn puts the hunter back at its spawn point.
        agent.Object.Position = new Vector3(5, 0, 8);
        // One frame is enough to show whether the system adopts the new position or writes its own
        // back over it.
        level.App.RunFrame(Frame);

        Assert.True(Vector3.Distance(agent.Object.Position, new Vector3(5, 0, 8)) < 0.01f);
        // The old destination still holds, and the way to it now leads through the wall by one of
        // the doors.
        level.Run(8f);
        Assert.True(Vector3.Distance(agent.Object.Position, new Vector3(9, 0, 2)) < 0.05f);
    }

    [Fact]
    public void TurningTheObjectFromOutsideKeepsTheAgentWalking()
    {
        var level = new Level();
        var agent = level.Agent(new Vector3(1, 0, 2));
        level.Start();
        agent.SetDestination(new Vector3(9, 0, 2));
        level.Run(1f);
        // Taken before the turn, as the speed that the next frame has to keep.
        float speed = agent.Velocity.Length();

        agent.Object.Rotation = Quaternion.Identity;
        level.App.RunFrame(Frame);

        Assert.True(agent.Velocity.Length() >= speed - 0.01f);
        // The identity rotation is yaw 0. The limit of 10 leaves room for the agent to begin
        // turning back toward its path within that one frame.
        Assert.True(agent.Agent.Yaw < 10f, $"yaw {agent.Agent.Yaw} did not take the outside turn");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void OnlyACarvingDoorSendsTheAgentTheOtherWay(bool carving, bool takesFarDoor)
    {
        var level = new Level();
        level.Door.Carving = carving;
        var agent = level.Agent(South);
        level.Start();

        agent.SetDestination(North);
        float maxX = 0f;
        // The highest x is tracked because the agent ends at the same place by either door. The
        // far door lies beyond x = 8, while the near way stays far below 7.
        level.Run(12f, () => maxX = MathF.Max(maxX, agent.Object.Position.X));

        Assert.True(Vector3.Distance(agent.Object.Position, North) < 0.05f);
        Assert.Equal(takesFarDoor, maxX > 7f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void APathQueryTakesTheDoorsAsTheyStandEvenBeforeTheFirstFrame(bool carving, bool viaFarDoor)
    {
        var level = new Level();
        level.Door.Carving = carving;
        level.Start();

        var corners = new Vector3[16];
        // No frame has run yet, so the query itself must see to the bake and to the door's current
        // state.
        var status = level.Navigation.FindPath(South, North, corners, out int count);

        Assert.Equal(NavPathStatus.Complete, status);
        bool far = false;
        for (int i = 0; i < count; i++) far |= corners[i].X > 7f;
        Assert.Equal(viaFarDoor, far);
    }

    [Fact]
    public void SwitchingCarvingAtRunTimeReroutesTheWalkingAgent()
    {
        var level = new Level();
        level.Door.Carving = true;
        var agent = level.Agent(South);
        level.Start();
        agent.SetDestination(North);
        level.Run(1.5f);
        // Guards the setup: without this the later checks could pass for an agent that never took
        // the long way.
        Assert.True(agent.Object.Position.X > 3f, "the agent should head for the far door");

        level.Door.Carving = false;
        // Starts from the present position, so the maximum also covers the moment of the switch.
        // The destination is not set again, and the walking agent has to replan by itself.
        float maxX = agent.Object.Position.X;
        level.Run(6f, () => maxX = MathF.Max(maxX, agent.Object.Position.X));

        Assert.True(Vector3.Distance(agent.Object.Position, North) < 0.05f);
        Assert.True(maxX < 6f, $"kept walking to x = {maxX}");
        Assert.False(level.Door.IsCarved);
        // The obstacle must be gone from the mesh itself, not just unmarked on the component.
        Assert.Equal(0, level.Navigation.Mesh.ObstacleCount);
    }

    [Fact]
    public void DestroyedAgentLeavesTheCrowdAndDeactivatedDoorStopsCarving()
    {
        var level = new Level();
        level.Door.Carving = true;
        var agent = level.Agent(South);
        level.Start();
        // A few frames let the agent join the crowd and the door be carved, so that the later zero
        // counts prove a removal.
        level.Run(0.1f);
        Assert.Single(level.Navigation.Crowd.Agents);
        Assert.Equal(1, level.Navigation.Mesh.ObstacleCount);

        // Two ways of leaving are covered, a destroyed object and one that is merely deactivated.
        // Both are checked after more frames have run.
        level.Scene.Destroy(agent.Object);
        level.Door.Object.SetActive(false);
        level.Run(0.1f);

        Assert.Empty(level.Navigation.Crowd.Agents);
        // The system keeps its own list of agents beside the crowd's, and both must let go.
        Assert.Empty(level.Navigation.Agents);
        Assert.Equal(0, level.Navigation.Mesh.ObstacleCount);
    }

    [Fact]
    public void PausedTimeStandsTheAgents()
    {
        var level = new Level();
        var agent = level.Agent(new Vector3(1, 0, 2));
        level.Start();
        agent.SetDestination(new Vector3(9, 0, 2));
        level.Run(0.5f);

        // Frames go on at the normal step, but the scaled time is zero, so the position must stay
        // exactly equal.
        level.App.Time.TimeScale = 0f;
        var standing = agent.Object.Position;
        level.Run(1f);

        Assert.Equal(standing, agent.Object.Position);
    }

    [Fact]
    public void PlainGeometryBakesWithoutAnySource()
    {
        var app = new Application();
        var scene = new Scene(app, "plain");
        var obj = scene.CreateObject("Hunter");
        obj.Position = new Vector3(1, 0, 1);
        var agent = obj.AddComponent<NavMeshAgent>();
        var navigation = scene.GetOrAddSystem<NavigationSystem>();
        // Baked by hand before the scene is active. With no source components in the scene,
        // starting it must not replace this mesh with an empty one.
        navigation.Bake(NavTestGeometry.Floor(0, 0, 6, 6));
        app.SetActiveScene(scene);

        agent.SetDestination(new Vector3(5, 0, 5));
        // 180 frames are 3 seconds for a diagonal of about 5.7 units.
        for (int i = 0; i < 180; i++)
            app.RunFrame(Frame);

        Assert.True(Vector3.Distance(obj.Position, new Vector3(5, 0, 5)) < 0.05f);
        Assert.True(navigation.FindNearestPoint(new Vector3(3, 0.5f, 3), 1f, out var point));
        // The query starts 0.5 above the floor, and the result must drop straight down onto it.
        Assert.Equal(new Vector3(3, 0, 3), point);
    }

    [Fact]
    public void ChasingAgentsAllocateNothingPerFrame()
    {
        var level = new Level();
        // The agents start on opposite sides of the wall, so one of them has to chase through a
        // door.
        var agents = new[] { level.Agent(South, "A"), level.Agent(new Vector3(8, 0, 8), "B") };
        level.Start();
        int frame = 0;
        void Chase()
        {
            frame++;
            // The target swings between x = 2 and x = 8, so the agents get a new destination each
            // frame and replanning is part of what is measured.
            var target = new Vector3(5 + MathF.Sin(frame * 0.02f) * 3f, 0, 2);
            for (int i = 0; i < agents.Length; i++)
                agents[i].SetDestination(target);
        }

        // Converted to a delegate once, because a conversion at each use would itself allocate and
        // spoil the count.
        Action chase = Chase;
        // A full second of chasing first lets the buffers grow before the measured run.
        level.Run(1f, chase);
        Assert.Equal(0, Allocations.Steady(() => level.Run(1f, chase)));
    }
}
