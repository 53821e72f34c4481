using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.Core;

namespace Hush.Tests.Animation;

/// <summary>A live scene with one animated object and a child, stepped in frames of an exact binary length.</summary>
internal sealed class AnimationFixture
{
    public const float Dt = 0.125f;

    public AnimationFixture()
    {
        App.Log.AddSink(Log);
        Scene = new Scene(App, "anim");
        Root = Scene.CreateObject("Root");
        Child = Scene.CreateObject("Child", Root);
        App.SetActiveScene(Scene);
    }

    public Application App { get; } = new();
    public MemoryLogSink Log { get; } = new();
    public Scene Scene { get; }
    public SceneObject Root { get; }
    public SceneObject Child { get; }
    public long Frame => App.Time.FrameCount;

    public void Run(int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) App.RunFrame(dt);
    }

    public ClipPlayer AddPlayer(params AnimationClip[] clips)
    {
        var player = Root.AddComponent<ClipPlayer>();
        foreach (var c in clips) player.AddClip(c);
        return player;
    }

    /// <summary>A clip moving Child's local x from <paramref name="from"/> to <paramref name="to"/> over <paramref name="length"/>.</summary>
    public static AnimationClip MoveX(string name, float length, float from, float to, ClipWrapMode wrap = ClipWrapMode.Once, params ClipEvent[] events) =>
        new(name, [new ClipTrack("Child", "position", AnimationCurve.Linear(length, from, to), null, null)], wrap, events);

    public float ChildX => Child.LocalPosition.X;

    public static Vector3 Yaw(float degrees) => Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0f, degrees, 0f));
}

/// <summary>Records the clip events it receives with the frame they came in.</summary>
internal sealed class EventRecorder : Component
{
    public readonly List<(string Name, long Frame, object? Argument)> Calls = [];

    public void Step() => Calls.Add(("Step", App.Time.FrameCount, null));

    public void Hit(int id) => Calls.Add(("Hit", App.Time.FrameCount, id));
}
