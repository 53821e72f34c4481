using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Game.Weapons.Effects;

/// <summary>A muzzle flash's flicker: a random size and roll every frame while it shows.</summary>
public sealed class MuzzleFX : Component
{
    public float scaleParam = 0.5f;
    public Vector3 scaleVector = Vector3.One;
    public float rotationSpeed = 0.5f;

    protected override void OnUpdate()
    {
        var random = App.Random;
        Object.LocalScale = scaleVector * random.Range(scaleParam, 3f * scaleParam);
        var euler = Object.LocalEulerAngles;
        Object.LocalEulerAngles = new Vector3(euler.X, euler.Y, random.Range(0f, rotationSpeed * 90f));
    }
}
