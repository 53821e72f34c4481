/*
 * Draws a scene's navigation as debug lines, in one of two views fixed at construction by the mesh
 * flag. Each draw looks the navigation system up again and reads its current polygons or agents,
 * keeping no copy, so a later bake or a new path shows at the next draw.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Navigation;
using Hush.Engine.Rendering;

namespace Hush.Desktop.Rendering.Debug;

/// <summary>
/// The debug overlay's navigation: either the baked mesh's polygons (a little above the floor), or each agent's
/// path and a cross at its destination. Draws nothing in a scene without navigation, and never bakes one.
/// </summary>
internal sealed class NavigationDebugSource(Scene scene, bool mesh) : IDebugDrawSource
{
    private static readonly Color MeshColor = new(0.25f, 0.55f, 1f);
    private static readonly Color PathColor = new(1f, 0.35f, 0.9f);
    /// <summary>
    /// Added to drawn points so lines lie 0.03 above the surface instead of flickering in its
    /// plane.
    /// </summary>
    private static readonly Vector3 Lift = new(0f, 0.03f, 0f);

    public void DrawDebug(DebugDraw draw)
    {
        var navigation = scene.GetSystem<NavigationSystem>();
        // Checked before either view, so drawing only reads what has already been baked.
        if (navigation is null || !navigation.IsBaked)
            return;
        if (mesh)
            DrawMesh(draw, navigation);
        else
            DrawPaths(draw, navigation);
    }

    private static void DrawMesh(DebugDraw draw, NavigationSystem navigation)
    {
        // One buffer serves every polygon; a stackalloc inside the loop would take more stack on
        // each turn.
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (ref readonly var polygon in navigation.Mesh.Polygons)
        {
            if (!polygon.IsAlive)
                continue;
            polygon.GetCorners(corners);
            // The remainder closes the outline: at i = 3 the line runs from corner 3 back to
            // corner 0.
            for (int i = 0; i < 4; i++)
                draw.Line(corners[i] + Lift, corners[(i + 1) % 4] + Lift, MeshColor);
        }
    }

    private static void DrawPaths(DebugDraw draw, NavigationSystem navigation)
    {
        var agents = navigation.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (!agent.IsActiveAndEnabled || !agent.HasPath)
                continue;
            // The line starts where the agent stands now, then goes from corner to corner in path
            // order.
            var from = agent.Object.Position + Lift;
            foreach (var corner in agent.Path)
            {
                draw.Line(from, corner + Lift, PathColor);
                from = corner + Lift;
            }
            // Placed from Destination, not the last corner, so any gap between them is visible.
            draw.Cross(agent.Destination + Lift, 0.4f, PathColor);
        }
    }
}
