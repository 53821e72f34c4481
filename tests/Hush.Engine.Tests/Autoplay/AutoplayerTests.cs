/*
 * Tests how goal files are parsed, how the autoplayer steers and fails, and how the command-line
 * runner reports the outcome. Parser tests call AutoplayGoal.Parse directly. Steering tests start
 * an AutoplayRun, which loads the scene and puts the player's input into the session's Overlay;
 * some wrap that overlay to watch each frame before ToEnd runs it. Runner tests call Program.Run
 * with files in a temporary directory and check its exit code and text.
 */
using Hush.Desktop;
using Hush.Desktop.Autoplay;
using Hush.Engine.Input;
using Hush.Tests.Support;

namespace Hush.Tests.Autoplay;

// The autoplayer's goal files and the way it steers, outside the full playthrough.
public sealed class AutoplayerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own directory, deleted
    /// again in Dispose.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hush-autoplay-" + Guid.NewGuid().ToString("N"));

    public AutoplayerTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("walk Key\nfly Key\n", "line 2", "unknown goal 'fly'")]
    [InlineData("wait soon", "line 1", "not a number")]
    [InlineData("# a comment\n\nwalk\n", "line 3", "walk OBJECT")]
    [InlineData("look Key 0 1\n", "line 1", "look OBJECT [DX DY DZ]")]
    [InlineData("key nosuchkey\n", "line 1", "unknown key")]
    [InlineData("walk Key -1\n", "line 1", "0 or more")]
    public void AMistakeInAGoalFileNamesItsLine(string text, string line, string says)
    {
        var ex = Assert.Throws<FormatException>(() => AutoplayGoal.Parse(text, "goals.txt"));
        Assert.Contains("goals.txt " + line, ex.Message);
        Assert.Contains(says, ex.Message);
    }

    [Fact]
    public void AGoalNotMetInTimeStopsTheRunNamingIt()
    {
        using var run = new AutoplayRun("scene House\nwait 0.1\nactive NoSuchThing 0.5\nwait 1\n", noHunters: true);
        run.ToEnd(maxFrames: 200);
        Assert.Equal(AutoplayState.Failed, run.Player.State);
        Assert.Equal(2, run.Player.GoalIndex);
        Assert.Contains("line 3 (active NoSuchThing 0.5)", run.Player.Failure);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-0.1f)] // an inverted look: the autoplayer learns which way the mouse turns
    public void TheViewIsTurnedOntoAnObjectBehindThePlayerWithMouseMotionAlone(float mouseScale)
    {
        using var run = new AutoplayRun("scene House\nwait 3.5\nlook DoorFront/Hinge/Panel\nwait 0.2\n", noHunters: true);
        run.H.App.Input.Bindings.MouseAxes["Mouse X"] = (0, mouseScale);
        run.H.App.Input.Bindings.MouseAxes["Mouse Y"] = (1, mouseScale);
        long mouseFrames = 0;
        var apply = run.H.Session.Overlay!;
        run.H.Session.Overlay = (s, f) =>
        {
            // The player's overlay must run first, because it writes the mouse movement that is
            // checked next.
            apply(s, f);
            if (s.MouseDeltaX != 0f || s.MouseDeltaY != 0f) mouseFrames++;
        };
        run.ToEnd(maxFrames: 600);

        Assert.True(run.Player.State == AutoplayState.Done, run.Player.Failure);
        // More than five frames with mouse movement show that the view was turned gradually and
        // not set in one step.
        Assert.True(mouseFrames > 5);
        var eye = run.H.Find<Game.Player.PlayerController>().cameraTransform!;
        var toPanel = System.Numerics.Vector3.Normalize(run.H.Scene.FindPath("DoorFront/Hinge/Panel")!.Position - eye.Position);
        // A dot product of 0.999 allows about 2.6 degrees between the view and the direction to
        // the panel.
        Assert.True(System.Numerics.Vector3.Dot(eye.Forward, toPanel) > 0.999f);
    }

    [Fact]
    public void SteeringBetweenGoalsAllocatesNothing()
    {
        using var run = AutoplayRun.FromFile("house.txt", noHunters: true, scene: null);
        var apply = run.H.Session.Overlay!;
        long bytes = 0, measured = 0;
        run.H.Session.Overlay = (s, f) =>
        {
            // Read before apply, which may advance it; a frame where the index changes is left out
            // of the sum. The marks enclose apply alone, so allocations by the rest of the frame
            // are not counted.
            int goal = run.Player.GoalIndex;
            long before = Allocations.Mark();
            apply(s, f);
            // Steady frames only: a goal met is logged and the next one looks its object up, once.
            if (f > 450 && goal == run.Player.GoalIndex) { bytes += Allocations.Since(before); measured++; }
        };
        run.ToEnd(maxFrames: 1050);
        // About 600 frames remain after frame 450. Requiring over 500 keeps the zero below from
        // passing because hardly anything was measured.
        Assert.True(measured > 500);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Exit code 2 means the arguments or a file were refused, and 3 means the run started but a
    /// goal was not met. Attribute arguments must be constants, so the capitalised names are
    /// placeholders that the test turns into paths in its directory. MISSING is never written, and
    /// BAD serves as both a faulty goal file and a faulty recording.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay", "MISSING" }, 2, "MISSING")]
    [InlineData(new[] { "--autoplay", "BAD" }, 2, "line 1")]
    [InlineData(new[] { "--record", "a.jsonl", "--replay", "b.jsonl" }, 2, "cannot be used together")]
    [InlineData(new[] { "--replay", "BAD" }, 2, "line 1")]
    [InlineData(new[] { "--autoplay", "SHORT" }, 3, "line 2 (active NoSuchThing 0.2) not met")]
    public void TheRunnerRefusesBadFilesAndReportsAMissedGoal(string[] args, int code, string says)
    {
        File.WriteAllText(Path.Combine(_dir, "BAD"), "jump around\n");
        File.WriteAllText(Path.Combine(_dir, "SHORT"), "scene House\nactive NoSuchThing 0.2\n");
        var full = args.Select(a => a is "MISSING" or "BAD" or "SHORT" ? Path.Combine(_dir, a) : a).ToArray();
        var output = new StringWriter();
        var error = new StringWriter();
        int got = Program.Run(["--headless", "--scene", "House", "--config-dir", Path.Combine(_dir, "cfg"), "--data-dir", Path.Combine(_dir, "data"), .. full], output, error);
        Assert.Equal(code, got);
        // Both writers are searched, so a case need not say which one carries the message.
        Assert.Contains(says, output.ToString() + error.ToString());
    }

    [Fact]
    public void TheRunnerPlaysAGoalFileToItsEndAndRecordsWhatItPlayed()
    {
        var goals = Path.Combine(_dir, "goals.txt");
        var recording = Path.Combine(_dir, "run.jsonl");
        File.WriteAllText(goals, "scene House\nwait 3.5\nwalk Key\n");
        var output = new StringWriter();
        string[] common = ["--headless", "--scene", "House", "--config-dir", Path.Combine(_dir, "cfg"), "--data-dir", Path.Combine(_dir, "data")];
        Assert.Equal(0, Program.Run([.. common, "--autoplay", goals, "--record", recording], output, new StringWriter()));
        Assert.Contains("Autoplay met all its goals", output.ToString());
        // Single also fails the test if the runner prints no end state or more than one.
        var ended = output.ToString().Split('\n').Single(l => l.StartsWith("End state", StringComparison.Ordinal));

        var replayed = new StringWriter();
        Assert.Equal(0, Program.Run([.. common, "--replay", recording], replayed, new StringWriter()));
        // The replay gets its input from the recording alone, so an equal end state shows that the
        // recording reproduces the run.
        Assert.Contains(ended, replayed.ToString());
    }
}
