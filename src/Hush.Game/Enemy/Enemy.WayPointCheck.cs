using System.Globalization;
using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Game.Enemy;

// Waypoints the hunter cannot walk to: warned about once when the level starts, and passed over on patrol.
public sealed partial class Enemy
{
    private const int CheckCorners = 64;

    // One flag per waypoint, so each unreachable one is reported once.
    private bool[]? _reportedUnreachable;

    protected override void OnStart() => CheckWayPoints();

    // Entry 0 is never chosen, so only the others are walked to and checked.
    private void CheckWayPoints()
    {
        var points = wayPoints;
        if (points is null || points.Length < 2 || agent is null) return;
        Span<Vector3> corners = stackalloc Vector3[CheckCorners];
        for (int k = 1; k < points.Length; k++)
        {
            if (points[k] is { } point && !PathReaches(Object.Position, point.Position, corners))
                ReportUnreachable(k, "cannot be reached from the hunter's start; it will be passed over");
        }
    }

    private void ReportUnreachable(int k, string what)
    {
        var points = wayPoints!;
        _reportedUnreachable ??= new bool[points.Length];
        if (k >= _reportedUnreachable.Length || _reportedUnreachable[k]) return;
        _reportedUnreachable[k] = true;
        // Written into a stack buffer: a waypoint found cut off on patrol is reported mid-play.
        Span<char> line = stackalloc char[512];
        int at = 0;
        if (Put(line, ref at, "Scene '") && Put(line, ref at, Scene.Name) && Put(line, ref at, "', object '")
            && Object.TryWritePath(line[at..], out int path) && Put(line, ref at, path, "', component Enemy, field wayPoints[")
            && k.TryFormat(line[at..], out int digits, default, CultureInfo.InvariantCulture) && Put(line, ref at, digits, "] ('")
            && points[k].TryWritePath(line[at..], out path) && Put(line, ref at, path, "'): ")
            && Put(line, ref at, what) && Put(line, ref at, "."))
            App.Log.Write(LogLevel.Warning, line[..at]);
        else
            App.Log.Warning($"Scene '{Scene.Name}', object '{Object.Path}', component Enemy, field wayPoints[{k}] ('{points[k].Path}'): {what}.");
    }

    // Appends text to the line, after the first `written` characters already put at `at`; false when it is full.
    private static bool Put(Span<char> line, ref int at, int written, ReadOnlySpan<char> text)
    {
        at += written;
        return Put(line, ref at, text);
    }

    private static bool Put(Span<char> line, ref int at, ReadOnlySpan<char> text)
    {
        if (!text.TryCopyTo(line[at..])) return false;
        at += text.Length;
        return true;
    }
}
