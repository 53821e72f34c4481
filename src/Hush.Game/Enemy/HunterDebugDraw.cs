/*
 * Renders one hunter's snapshot through DebugDraw, without reading or changing the hunter itself.
 * Draw is the entry point and works only from the state, path corners and optional waypoint
 * position passed to it. It hands the sight limits to DrawCone and each condition that holds to
 * Flag. Nothing is remembered between calls, so the whole picture is built again from the
 * arguments each time.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Rendering;

namespace Hush.Game.Enemy;

/// <summary>
/// What the debug overlay (F1) draws of one hunter: its sight cone (and blind centre), the sight ray (green when it
/// reached the player, red where something stopped it), its path, the last seen point, a line to waypoint wpID and a
/// stack of flag boxes above the head (see, chase, lost, looking around or at a hiding place, catching, stopped).
/// </summary>
internal static class HunterDebugDraw
{
    public static readonly Color Cone = new(1f, 0.82f, 0.29f, 0.5f);
    public static readonly Color Blind = new(0.5f, 0.5f, 0.5f, 0.4f);
    public static readonly Color RayClear = new(0.19f, 0.88f, 0.35f);
    public static readonly Color RayBlocked = new(0.88f, 0.19f, 0.19f);
    public static readonly Color PathColour = new(0.94f, 0.88f, 0.25f);
    public static readonly Color Point = new(0.88f, 0.25f, 0.88f);
    public static readonly Color WayPoint = new(0.4f, 0.8f, 1f);
    public static readonly Color SeeFlag = new(1f, 0.1f, 0.1f);
    public static readonly Color ChaseFlag = new(1f, 0.5f, 0.1f);
    public static readonly Color LostFlag = new(1f, 0.9f, 0.2f);
    public static readonly Color LookFlag = new(0.2f, 0.8f, 1f);
    public static readonly Color HidePlaceFlag = new(0.2f, 0.3f, 1f);
    public static readonly Color CatchFlag = new(0.9f, 0.2f, 0.9f);
    public static readonly Color StoppedFlag = new(0.6f, 0.6f, 0.6f);
    private const int ConeRays = 12;
    private const float FlagSize = 0.12f;

    public static void Draw(DebugDraw draw, in EnemyDebugState s, ReadOnlySpan<Vector3> path, Vector3? wayPoint)
    {
        // Fov angles are measured from the head's axis, as in PlayerFOV, so each serves as a half
        // angle, not the full opening.
        DrawCone(draw, s.HeadPosition, s.HeadForward, s.Fov.Y, s.SeeDistance, Cone);
        if (s.Fov.X > 0f) DrawCone(draw, s.HeadPosition, s.HeadForward, s.Fov.X, s.SeeDistance, Blind);
        draw.Line(s.Position, s.SightRayEnd, s.SightRayClear ? RayClear : RayBlocked);

        // Each corner starts the next segment, so the line runs on from the hunter; an empty path
        // draws nothing.
        var from = s.Position;
        foreach (var corner in path)
        {
            draw.Line(from, corner, PathColour);
            from = corner;
        }
        // Exactly zero counts as no point, the value Enemy.OnCreate gives lastSawPoint.
        if (s.LastSawPoint != Vector3.Zero) draw.Cross(s.LastSawPoint, 0.6f, Point);
        if (wayPoint is { } w)
        {
            draw.Line(s.HeadPosition, w, WayPoint);
            draw.WireBox(w, new Vector3(0.3f), Quaternion.Identity, WayPoint);
        }

        // Flag moves this position by ref, so only flags that hold take a slot; tell them apart by
        // colour, not height.
        var flag = s.HeadPosition + new Vector3(0f, 0.35f, 0f);
        if (s.SeePlayer) Flag(draw, ref flag, SeeFlag);
        if (s.ChasePlayer) Flag(draw, ref flag, ChaseFlag);
        if (s.SearchPlayer) Flag(draw, ref flag, LostFlag);
        if (s.SearchState == 1) Flag(draw, ref flag, LookFlag);
        if (s.SearchState == 2 || s.KnowsHidePlace) Flag(draw, ref flag, HidePlaceFlag);
        if (s.CatchPlayerState != 0) Flag(draw, ref flag, CatchFlag);
        if (!s.AgentEnabled) Flag(draw, ref flag, StoppedFlag);
    }

    private static void Flag(DebugDraw draw, ref Vector3 at, Color colour)
    {
        draw.WireBox(at, new Vector3(FlagSize), Quaternion.Identity, colour);
        // The step is 0.12 * 1.5 = 0.18, so a third box sits 0.35 + 0.36 = 0.71 above the head.
        at.Y += FlagSize * 1.5f;
    }

    private static void DrawCone(DebugDraw draw, Vector3 apex, Vector3 forward, float halfAngle, float length, Color colour)
    {
        if (forward.LengthSquared() == 0f || length <= 0f) return;
        forward = Vector3.Normalize(forward);
        var side = Vector3.Cross(Vector3.UnitY, forward);
        // Looking straight up or down makes the cross product vanish, and normalizing it would
        // give NaN; X is still perpendicular to forward there.
        if (side.LengthSquared() < 1e-6f) side = Vector3.UnitX;
        side = Vector3.Normalize(side);
        var tilt = Quaternion.CreateFromAxisAngle(side, Math.Clamp(halfAngle, 0f, 180f) * Rotations.Deg2Rad);
        var edge = Vector3.Transform(forward, tilt);
        Vector3 previous = default;
        // Thirteen passes close the ring: i = 12 returns to the angle of i = 0, and spokes fall on
        // 0, 3, 6 and 9 only.
        for (int i = 0; i <= ConeRays; i++)
        {
            var around = Quaternion.CreateFromAxisAngle(forward, i * MathF.Tau / ConeRays);
            var end = apex + Vector3.Transform(edge, around) * length;
            if (i < ConeRays && i % 3 == 0) draw.Line(apex, end, colour);
            if (i > 0) draw.Line(previous, end, colour);
            previous = end;
        }
    }
}
