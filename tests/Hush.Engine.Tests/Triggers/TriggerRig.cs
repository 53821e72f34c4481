using System.Numerics;
using System.Text.Json.Nodes;
using Hush.Engine.Core;
using Hush.Engine.Scenes;
using Hush.Tests.Harness;

namespace Hush.Tests.Triggers;

/// <summary>Counts designer-event calls.</summary>
public sealed class TriggerCounter : Component
{
    public int fired, replayed;

    public void Fire() => fired++;

    public void Replay() => replayed++;
}

/// <summary>
/// A trigger volume at the origin carrying the component under test, a "Player" body and an untagged crate that can
/// be moved in and out of it, and a text object for the hint triggers. Frames are 1/50 s, one physics step each.
/// </summary>
internal sealed class TriggerRig : IDisposable
{
    public const float FrameSeconds = 1f / 50f;
    private static readonly Vector3 Outside = new(6, 1, 0);
    private static readonly float[] VolumeSize = [2f, 2f, 2f];
    private static readonly float[] BodySize = [0.5f, 0.5f, 0.5f];

    public TriggerRig(string component, Action<ComponentBuilder> fields)
    {
        H = new GameHarness(FrameSeconds);
        H.Load(new SceneBuilder("Triggers")
            .Object("Counter", o => o.Component<TriggerCounter>())
            .Object("Text", o => o.Active(true))
            .Object("Scare", o => o.Active(false))
            .Object("Volume", o => o.Position(0, 1, 0)
                .Component("BoxCollider", c => c.Set("size", VolumeSize).Set("isTrigger", true))
                .Component(component, fields))
            .Object("Body", o => o.Tag("Player").Position(Outside.X, Outside.Y, Outside.Z)
                .Component("BoxCollider", c => c.Set("size", BodySize))
                .Component("Rigidbody", c => c.Set("isKinematic", true).Set("useGravity", false)))
            .Object("Crate", o => o.Position(-6, 1, 0)
                .Component("BoxCollider", c => c.Set("size", BodySize))
                .Component("Rigidbody", c => c.Set("isKinematic", true).Set("useGravity", false))));
        H.Step();
    }

    public GameHarness H { get; }

    public TriggerCounter Counter => H.Find<TriggerCounter>();

    public SceneObject? Find(string path) => H.Scene.FindPath(path) is { IsDestroyed: false } o ? o : null;

    public static JsonArray Calls(string operation) => new(SceneBuilder.Call("Counter", "TriggerCounter", operation));

    public void Enter(string body = "Body")
    {
        H.Scene.FindPath(body)!.Position = new Vector3(0, 1, 0);
        H.Step(2);
    }

    public void Leave(string body = "Body")
    {
        H.Scene.FindPath(body)!.Position = Outside;
        H.Step(2);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Wait(float seconds) => H.Step((int)MathF.Round(seconds / FrameSeconds));

    public void Dispose() => H.Dispose();
}
