using System.Numerics;
using Hush.Engine.Physics;

namespace Hush.Tests.Physics;

/// <summary>Small scenes for physics tests: a floor and whatever boxes a test needs.</summary>
internal sealed class SpaceBuilder : IDisposable
{
    public PhysicsSpace Space { get; } = new();

    /// <summary>A static box given by its centre and full size.</summary>
    public PhysicsCollider Box(Vector3 center, Vector3 size, int layer = Layers.Default, Quaternion? rotation = null, bool trigger = false)
    {
        var body = Space.CreateBody(BodyKind.Static, center, rotation ?? Quaternion.Identity);
        return body.AddBox(size, layer: layer, isTrigger: trigger);
    }

    /// <summary>A 40 × 40 floor whose top is at height <paramref name="top"/>.</summary>
    public PhysicsCollider Floor(float top = 0) => Box(new Vector3(0, top - 0.5f, 0), new Vector3(40, 1, 40));

    /// <summary>A player-sized character standing on a floor at height 0 at (x, z).</summary>
    public CharacterBody Character(float x = 0, float z = 0, float stepOffset = 0.35f)
    {
        var c = Space.CreateCharacter(new Vector3(x, 1.05f, z));
        c.Height = 2;
        c.Radius = 0.4f;
        c.StepOffset = stepOffset;
        c.SkinWidth = 0.02f;
        c.SlopeLimit = 45;
        return c;
    }

    public void Dispose() => Space.Dispose();
}
