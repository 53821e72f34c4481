using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Rendering;

namespace Hush.Desktop.Rendering;

// Merging the scene's static renderers into level geometry, once per scene and whenever the static set changes.
internal sealed partial class SceneRenderer
{
    private void MergeLevel(Scene scene, RenderingSystem system)
    {
        mergedScene = scene;
        mergedVersion = system.StaticVersion;
        surfaces.Clear();
        surfaceKeys.Clear();
        var batcher = new StaticMeshBatcher(CellSize);
        int count = 0;
        foreach (var renderer in system.Renderers)
        {
            // See-through surfaces are drawn after the level, far to near, even when they never move.
            if (!renderer.IsStatic || !renderer.Shown || renderer.SharedMaterial.IsTransparent)
                continue;
            var material = renderer.SharedMaterial;
            var look = LookOf(material, renderer.Object.Layer);
            if (!surfaceKeys.TryGetValue(look, out int key))
            {
                key = surfaces.Count;
                surfaces.Add(look);
                surfaceKeys.Add(look, key);
            }
            var tint = material.Color.ToRgba32();
            var world = renderer.Object.LocalToWorld;
            // Boxes get texture coordinates by their real size, so walls of any length tile alike.
            if (renderer.Primitive == PrimitiveKind.Box && Matrix4x4.Decompose(world, out var scale, out var rotation, out var position))
            {
                float repeat = material.TextureName is { } name ? ProceduralTextures.WorldSize(name) : 1f;
                batcher.AddBox(position, Vector3.Abs(scale), rotation, tint, key, repeat);
            }
            else
            {
                batcher.AddMesh(PrimitiveMeshes.Get(renderer.Primitive), world, tint, key);
            }
            count++;
        }
        forward.SetLevel(batcher.Build(), surfaces);
        StaticRenderers = count;
    }
}
