/*
 * Drives physics through a whole application rather than a bare physics space: objects are created
 * in the active scene, then Run advances the application frame by frame. The probe component
 * records the trigger and collision calls its object receives, and the walker component moves a
 * character controller on each update. A test sets up objects, runs frames, then reads the
 * components' fields.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Physics;

namespace Hush.Tests.Physics;

/// <summary>A live scene with physics, run frame by frame at a fixed frame time.</summary>
internal sealed class SceneBuilder
{
    public const float Frame = 1 / 50f;

    public Application App { get; } = new();
    public Scene Scene { get; }

    public SceneBuilder()
    {
        Scene = new Scene(App, "physics");
        // Run advances App and not Scene, so the scene has to be the active one before frames are
        // run.
        App.SetActiveScene(Scene);
    }

    public PhysicsWorld World => Scene.GetOrAddSystem<PhysicsWorld>();

    public SceneObject Object(string name, Vector3 position, SceneObject? parent = null)
    {
        var obj = Scene.CreateObject(name, parent);
        obj.Position = position;
        return obj;
    }

    public SceneObject Box(string name, Vector3 center, Vector3 size)
    {
        var obj = Object(name, center);
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    /// <summary>
    /// Centred at -0.5 and 1 high, so the walkable top lies at height 0.
    /// </summary>
    public SceneObject Floor() => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    public void Run(int frames, float frameTime = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            App.RunFrame(frameTime);
        }
    }
}

/// <summary>Counts the trigger and contact calls its object receives.</summary>
internal sealed class EventProbe : Component, ITriggerHandler, ICollisionHandler
{
    public int Enters, Stays, Exits;
    public readonly List<Collider> Others = [];
    public readonly List<(float Speed, ContactPoint First, SceneObject Other)> Contacts = [];

    public void OnTriggerEnter(Collider other)
    {
        Enters++;
        Others.Add(other);
    }

    public void OnTriggerStay(Collider other) => Stays++;

    public void OnTriggerExit(Collider other) => Exits++;

    /// <summary>
    /// Keeps the speed without its direction, and the first contact point alone.
    /// </summary>
    public void OnCollisionEnter(Collision collision) =>
        Contacts.Add((collision.RelativeVelocity.Length(), collision.GetContact(0), collision.Object));
}

/// <summary>Walks its character controller at a set velocity every frame.</summary>
internal sealed class Walker : Component
{
    public Vector3 Velocity;
    public CharacterController Controller = null!;

    /// <summary>
    /// Looked up once, so the object needs its controller before it starts.
    /// </summary>
    protected internal override void OnStart() => Controller = GetComponent<CharacterController>()!;

    protected internal override void OnUpdate() => Controller.SimpleMove(Velocity);
}
