using System.Numerics;

namespace Hush.Engine.Rendering;

/// <summary>
/// The see-through surfaces (alpha and additive mesh renderers and lines) one camera draws, far to near, so each is
/// blended over what lies behind it. A backend fills it after drawing the opaque surfaces; it allocates nothing once
/// it has grown to the scene's number of effects.
/// </summary>
public sealed class TransparentQueue
{
    private Entry[] entries = new Entry[32];
    private int count;

    /// <summary>One surface to draw: a mesh renderer or a line, and its squared distance from the camera.</summary>
    /// <param name="Renderer">The mesh renderer, or null for a line.</param>
    /// <param name="Line">The line, or null for a mesh renderer.</param>
    /// <param name="DistanceSquared">Squared distance from the camera to the surface's centre.</param>
    public readonly record struct Entry(MeshRenderer? Renderer, LineRenderer? Line, float DistanceSquared);

    /// <summary>How many surfaces are queued.</summary>
    public int Count => count;

    /// <summary>The surface at <paramref name="index"/>, farthest first.</summary>
    public ref readonly Entry this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)count, nameof(index));
            return ref entries[index];
        }
    }

    /// <summary>
    /// Refills the queue with the see-through surfaces <paramref name="camera"/> draws: shown mesh renderers with an
    /// alpha or additive material inside its view, and alpha or additive lines that reach into it, on layers it draws;
    /// farthest first.
    /// </summary>
    public void Collect(RenderingSystem system, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(camera);
        count = 0;
        var eye = camera.Object.Position;
        var frustum = camera.GetFrustum();
        var renderers = system.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.Shown || !renderer.SharedMaterial.IsTransparent || !camera.Draws(renderer.Object.Layer))
                continue;
            var bounds = renderer.WorldBounds;
            if (!frustum.Intersects(bounds))
                continue;
            Insert(new Entry(renderer, null, Vector3.DistanceSquared((bounds.Min + bounds.Max) / 2f, eye)));
        }
        var lines = system.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Blend == BlendMode.Opaque || line.PositionCount < 2 || !camera.Draws(line.Object.Layer))
                continue;
            var min = line.GetWorldPosition(0);
            var max = min;
            for (int p = 1; p < line.PositionCount; p++)
            {
                var point = line.GetWorldPosition(p);
                min = Vector3.Min(min, point);
                max = Vector3.Max(max, point);
            }
            if (!frustum.Intersects(new Aabb(min, max)))
                continue;
            var middle = (line.GetWorldPosition(0) + line.GetWorldPosition(line.PositionCount - 1)) / 2f;
            Insert(new Entry(null, line, Vector3.DistanceSquared(middle, eye)));
        }
    }

    // Kept in order as it fills: effects are few, and equal distances keep the order they came in.
    private void Insert(in Entry entry)
    {
        if (count == entries.Length)
            Array.Resize(ref entries, count * 2);
        int slot = count++;
        while (slot > 0 && entries[slot - 1].DistanceSquared < entry.DistanceSquared)
        {
            entries[slot] = entries[slot - 1];
            slot--;
        }
        entries[slot] = entry;
    }
}
