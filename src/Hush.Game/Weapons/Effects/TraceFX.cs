using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Rendering;

namespace Hush.Game.Weapons.Effects;

/// <summary>
/// A shot's tracer: its line's far end grows by <see cref="speed"/> a frame from <see cref="minZ"/> to the shot's
/// distance, or sits at <see cref="maxZ"/> at once when <see cref="cutTrace"/> is clear, for at most <see cref="ActivityTime"/>.
/// </summary>
public sealed class TraceFX : Component
{
    public float ActivityTime = 0.5f;
    public float minZ;
    public float maxZ = 1000f;
    public float speed = 1f;
    public bool cutTrace = true;
    private LineRenderer? Trace;
    private float RemainActivityTime;
    private float z;

    /// <summary>The far end's distance now.</summary>
    public float FarEnd => z;

    protected override void OnStart() => Trace = GetComponent<LineRenderer>();

    protected override void OnEnable()
    {
        RemainActivityTime = (float)Time.Time + ActivityTime;
        z = cutTrace ? minZ : maxZ;
    }

    public void SetShootDistance(float distance)
    {
        if (cutTrace) maxZ = distance;
    }

    protected override void OnUpdate()
    {
        Trace?.SetPosition(1, new Vector3(0f, 0f, z));
        float now = (float)Time.Time;
        if (RemainActivityTime < now)
        {
            Object.SetActive(false);
            return;
        }
        if (!cutTrace) return;
        if (minZ < 0f || minZ >= maxZ)
        {
            z = maxZ;
        }
        else if (z < maxZ)
        {
            z += speed;
        }
        else
        {
            z = minZ;
            RemainActivityTime = now;
        }
    }
}
