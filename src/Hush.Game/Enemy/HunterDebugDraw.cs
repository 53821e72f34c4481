using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Game.Enemy;

/// <summary>A coloured line of the debug overlay, in world space; colour as 0xRRGGBBAA.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, uint Rgba);

/// <summary>A text label of the debug overlay, drawn at a world point.</summary>
public readonly record struct DebugLabel(Vector3 At, string Text, uint Rgba);

/// <summary>
/// Turns every hunter of a scene into lines and labels for the debug overlay (F1): the sight cone, the sight ray
/// (green when it reached the player, red when something was in the way), the path, the last seen point, the
/// waypoint and the flags. The front end only draws what it is given.
/// </summary>
public sealed class HunterDebugDraw
{
    public const uint ConeColour = 0xFFD24A80;
    public const uint BlindColour = 0x80808060;
    public const uint RayClearColour = 0x30E05AFF;
    public const uint RayBlockedColour = 0xE03030FF;
    public const uint PathColour = 0xF0E040FF;
    public const uint PointColour = 0xE040E0FF;
    public const uint LabelColour = 0xFFFFFFFF;
    private const int ConeRays = 12;

    private readonly List<Enemy> _enemies = [];
    private readonly Vector3[] _corners = new Vector3[64];
    private readonly Dictionary<Enemy, (EnemyDebugState State, string Text)> _labels = [];

    /// <summary>Lines of the overlay, refilled by <see cref="Collect"/>.</summary>
    public List<DebugLine> Lines { get; } = [];

    /// <summary>Labels of the overlay, refilled by <see cref="Collect"/>.</summary>
    public List<DebugLabel> Labels { get; } = [];

    /// <summary>Refills <see cref="Lines"/> and <see cref="Labels"/> from the hunters of <paramref name="scene"/>.</summary>
    public void Collect(Scene scene)
    {
        Lines.Clear();
        Labels.Clear();
        _enemies.Clear();
        scene.FindObjectsOfType(_enemies);
        foreach (var enemy in _enemies) Add(enemy);
    }

    private void Add(Enemy enemy)
    {
        var s = enemy.GetDebugState();
        AddCone(s.HeadPosition, s.HeadForward, s.Fov.Y, s.SeeDistance, ConeColour);
        if (s.Fov.X > 0f) AddCone(s.HeadPosition, s.HeadForward, s.Fov.X, s.SeeDistance, BlindColour);
        Lines.Add(new DebugLine(s.Position, s.SightRayEnd, s.SightRayClear ? RayClearColour : RayBlockedColour));

        int n = enemy.CopyPath(_corners);
        var from = s.Position;
        for (int i = 0; i < n; i++)
        {
            Lines.Add(new DebugLine(from, _corners[i], PathColour));
            from = _corners[i];
        }

        if (s.LastSawPoint != Vector3.Zero) AddCross(s.LastSawPoint, 0.4f, PointColour);
        Labels.Add(new DebugLabel(s.HeadPosition + new Vector3(0f, 0.5f, 0f), LabelFor(enemy, s), LabelColour));
    }

    // The text changes only when a flag does, so it is rebuilt only then.
    private string LabelFor(Enemy enemy, EnemyDebugState s)
    {
        if (_labels.TryGetValue(enemy, out var cached) && SameFlags(cached.State, s)) return cached.Text;
        string text = Describe(s);
        _labels[enemy] = (s, text);
        return text;
    }

    internal static string Describe(EnemyDebugState s) =>
        $"wp {s.WpID}  search {s.SearchState}  catch {s.CatchPlayerState}" +
        (s.SeePlayer ? "  SEE" : "") + (s.ChasePlayer ? "  CHASE" : "") + (s.SearchPlayer ? "  LOST" : "") +
        (s.KnowsHidePlace ? "  HIDEPLACE" : "") + (s.AgentEnabled ? "" : "  STOPPED");

    private static bool SameFlags(EnemyDebugState a, EnemyDebugState b) =>
        a.WpID == b.WpID && a.SearchState == b.SearchState && a.CatchPlayerState == b.CatchPlayerState &&
        a.SeePlayer == b.SeePlayer && a.ChasePlayer == b.ChasePlayer && a.SearchPlayer == b.SearchPlayer &&
        a.KnowsHidePlace == b.KnowsHidePlace && a.AgentEnabled == b.AgentEnabled;

    private void AddCone(Vector3 apex, Vector3 forward, float halfAngle, float length, uint colour)
    {
        if (forward.LengthSquared() == 0f || length <= 0f) return;
        forward = Vector3.Normalize(forward);
        var side = Vector3.Cross(Vector3.UnitY, forward);
        if (side.LengthSquared() < 1e-6f) side = Vector3.UnitX;
        side = Vector3.Normalize(side);
        float a = Math.Clamp(halfAngle, 0f, 180f) * Rotations.Deg2Rad;
        Vector3 previous = default;
        for (int i = 0; i <= ConeRays; i++)
        {
            var around = Quaternion.CreateFromAxisAngle(forward, i * MathF.Tau / ConeRays);
            var tilted = Vector3.Transform(Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(side, a)), around);
            var end = apex + tilted * length;
            if (i < ConeRays && i % 3 == 0) Lines.Add(new DebugLine(apex, end, colour));
            if (i > 0) Lines.Add(new DebugLine(previous, end, colour));
            previous = end;
        }
    }

    private void AddCross(Vector3 at, float size, uint colour)
    {
        Lines.Add(new DebugLine(at - new Vector3(size, 0f, 0f), at + new Vector3(size, 0f, 0f), colour));
        Lines.Add(new DebugLine(at - new Vector3(0f, 0f, size), at + new Vector3(0f, 0f, size), colour));
        Lines.Add(new DebugLine(at, at + new Vector3(0f, size * 2f, 0f), colour));
    }
}
