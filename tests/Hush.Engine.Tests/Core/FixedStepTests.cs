/*
 * Checks how frame times of any length are cut into fixed physics steps. A counting system placed
 * in the scene records the steps per frame, and the tests feed frame times to the application and
 * compare the counts, or compare game time with steps times step length. The rule throughout is
 * that the part of a frame too short for a step is carried into the next one.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Physics;

namespace Hush.Tests.Core;

public class FixedStepTests
{
    private sealed class StepCounter : SceneSystem
    {
        /// <summary>
        /// The last entry belongs to the frame in progress. It starts at 0 so that the first step
        /// has something to count into, and LateUpdate opens the next entry, so after n frames the
        /// list holds n + 1.
        /// </summary>
        public List<int> StepsPerFrame { get; } = [0];

        protected internal override void FixedStep(float dt) => StepsPerFrame[^1]++;

        protected internal override void LateUpdate() => StepsPerFrame.Add(0);
    }

    private static (Application App, Scene Scene, StepCounter Counter) Setup()
    {
        var app = new Application();
        var scene = new Scene(app, "steps");
        var counter = scene.AddSystem(new StepCounter());
        app.SetActiveScene(scene);
        return (app, scene, counter);
    }

    // Frame times in seconds and the fixed steps each frame runs at 50 Hz.
    public static TheoryData<float[], int[]> Frames() => new()
    {
        { [0.02f, 0.02f, 0.02f], [1, 1, 1] },
        { [0.01f, 0.01f, 0.01f, 0.01f], [0, 1, 0, 1] },        // the remainder carries over
        { [0.03f, 0.03f, 0.03f, 0.03f], [1, 2, 1, 2] },
        { [0.3f, 0.02f], [15, 1] },                           // a stall: physics covers all of it
        { [1.0f, 0.02f], [16, 1] },                           // clamped to 1/3 s: 16 steps and 0.0133 s carried
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void EachFrameRunsTheWholeStepsItsGameTimeCovers(float[] frameSeconds, int[] expected)
    {
        var (app, scene, counter) = Setup();
        foreach (float seconds in frameSeconds) app.RunFrame(seconds);
        // Take drops the trailing 0 that LateUpdate opened for a frame that was not run.
        Assert.Equal(expected, counter.StepsPerFrame.Take(frameSeconds.Length));
        double physicsTime = scene.FixedStepCount * app.Time.FixedDeltaTime;
        // Game time may lead physics by up to one step, the carried remainder, but may trail it
        // only by rounding error.
        Assert.InRange(app.Time.Time - physicsTime, -1e-4, app.Time.FixedDeltaTime);
    }

    [Fact]
    public void PhysicsAndGameTimeStayTogetherOverUnevenFramesAndTimeScales()
    {
        var (app, scene, _) = Setup();
        // A fixed seed makes the run repeat the same frames.
        var random = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            app.Time.TimeScale = random.Next(4) switch { 0 => 0f, 1 => 0.5f, 2 => 1f, _ => 2f };
            // Frames reach 0.5 s, so some go past the 1/3 s clamp, and both clocks must lose the
            // same time there.
            app.RunFrame(random.NextSingle() * 0.5f);
            double physicsTime = scene.FixedStepCount * (double)app.Time.FixedDeltaTime;
            Assert.InRange(app.Time.Time - physicsTime, -1e-3, app.Time.FixedDeltaTime + 1e-3);
        }
    }

    [Fact]
    public void AtTimeScaleZeroNoStepRunsAndAFallingBodyHangsStill()
    {
        var (app, scene, _) = Setup();
        var crate = scene.CreateObject("Crate");
        crate.Position = new Vector3(0, 10, 0);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        for (int i = 0; i < 10; i++) app.RunFrame(0.02f);
        float before = crate.Position.Y;
        Assert.True(before < 10f); // it was falling

        app.Time.TimeScale = 0f;
        long steps = scene.FixedStepCount;
        for (int i = 0; i < 50; i++) app.RunFrame(0.02f);
        Assert.Equal(steps, scene.FixedStepCount);
        // Exact equality is meant: without a step nothing may move the body, not even by rounding.
        Assert.Equal(before, crate.Position.Y);

        app.Time.TimeScale = 1f;
        app.RunFrame(0.02f);
        Assert.True(crate.Position.Y < before);
    }

    /// <summary>
    /// NaN needs its own case because it compares false with everything, so a plain "less than or
    /// equal to zero" check would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    public void AFixedStepThatIsNotAPositiveNumberIsRefused(float seconds) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameTime().FixedDeltaTime = seconds);
}
