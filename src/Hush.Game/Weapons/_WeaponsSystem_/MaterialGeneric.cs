using System.Numerics;
using Hush.Engine.Animation;
using Hush.Engine.Core;
using Hush.Engine.Navigation;
using Hush.Engine.Physics;
using Hush.Engine.Rendering;

namespace Hush.Game.Weapons._WeaponsSystem_;

/// <summary>
/// Something a weapon can hurt: it flashes, takes decals, is pushed and loses durability by kind. Every blow to the
/// durability stuns for 10 s the enemy, the navigation agent and the animation state machine it names.
/// </summary>
public sealed partial class MaterialGeneric : Component
{
    public const float StunSeconds = 10f;

    public MaterialType type = MaterialType.basic;
    public float durability;
    public float physicReactivity = 10f;
    public SceneObject? wreck;
    public SceneObject? decal;
    public bool flashingEnabled;
    public Color flashingColor = new(1f, 0f, 0f, 1f);
    public float flashingDuration = 0.1f;
    private Color initialColor;
    private MeshRenderer? objectRenderer;
    private Material? flashingMaterial;
    private Material? initialMaterial;
    // Set by the level data only; nothing in the game writes them.
#pragma warning disable CS0649
    [LevelField] private Enemy.Enemy? enemyStop;
    [LevelField] private NavMeshAgent? agentStop;
#pragma warning restore CS0649
    private Animator? animStop;

    protected override void OnStart()
    {
        animStop = GetComponent<Animator>();
        if (flashingEnabled) PrepareFlash();
    }

    /// <summary>A ray hit at <paramref name="hitInfo"/>'s point and normal.</summary>
    public void applyDamage(float amount, RaycastHit hitInfo, bool createDecals)
    {
        if (flashingEnabled) StartRoutine(Flashing());
        if (decal is null) App.Log.Info("Decal object is missed! Check: " + Object.Name);
        else if (createDecals) PlaceDecal(hitInfo);
        switch (type)
        {
            case MaterialType.reactive:
                Push(amount, hitInfo);
                break;
            case MaterialType.destructable:
                decDurability(amount);
                break;
            case MaterialType.reactive_destructable:
                decDurability(amount);
                Push(amount, hitInfo);
                break;
        }
    }

    /// <summary>Damage without a hit point: durability only, for the kinds that have it.</summary>
    public void applyDamage(float amount)
    {
        if (type is MaterialType.destructable or MaterialType.reactive_destructable) decDurability(amount);
    }

    public void decDurability(float amount)
    {
        if (durability > amount)
        {
            durability -= amount;
        }
        else if (wreck is not null)
        {
            // The material stays and keeps its durability, so every later blow as large spawns another wreck.
            var copy = Scene.Instantiate(wreck, Object.Position, Object.Rotation);
            copy.SetActive(true);
        }
        StartRoutine(waitForEnable());
    }

    public void incDurability(float amount) => durability += amount;

    private void PlaceDecal(in RaycastHit hit)
    {
        var copy = Scene.Instantiate(decal!, hit.Point, decal!.Rotation);
        copy.SetActive(true);
        copy.Rotation = Rotations.FromToRotation(copy.Forward, hit.Normal) * copy.Rotation;
        copy.Position += copy.Forward * 0.01f;
        copy.SetParent(Object, keepWorldPose: true);
    }

    // r = n - 2(n·n)n is -n for a unit normal: the body is pushed into the surface, away from the shooter.
    private void Push(float amount, in RaycastHit hit)
    {
        if (GetComponent<Rigidbody>() is not { } body) return;
        var n = hit.Normal;
        var r = n - 2f * Vector3.Dot(n, n) * n;
        body.AddForceAtPosition(physicReactivity * amount * r, hit.Point);
    }

    // Each stun wakes its own targets when its own 10 s are over; a missing target is skipped.
    private IEnumerator<Wait> waitForEnable()
    {
        SetStunTargets(false);
        yield return Wait.Seconds(StunSeconds);
        SetStunTargets(true);
    }

    private void SetStunTargets(bool enabled)
    {
        if (enemyStop is not null) enemyStop.Enabled = enabled;
        if (agentStop is not null) agentStop.Enabled = enabled;
        if (animStop is not null) animStop.Enabled = enabled;
    }
}
