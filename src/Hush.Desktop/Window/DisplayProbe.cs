using System.Net.Sockets;

namespace Hush.Desktop.Window;

/// <summary>
/// Finds out, before raylib opens its window, whether there is a display to open it on: without one raylib's
/// window set-up crashes the process with nothing said. The window (raylib's GLFW) speaks X11, so an X server must
/// answer at <c>DISPLAY</c> (XWayland does, in a Wayland session).
/// </summary>
internal static class DisplayProbe
{
    /// <summary>What to print when there is no display.</summary>
    public const string Advice = "run it in a desktop session, or under xvfb-run -a; --headless runs a scene without a window";

    /// <summary>Null when a window can be opened; otherwise one line saying what is missing and what to do.</summary>
    /// <param name="environment">Reads environment variables (the process's by default).</param>
    public static string? Problem(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        environment ??= Environment.GetEnvironmentVariable;
        var display = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return $"no display: DISPLAY is not set, so the game window has nowhere to open; {Advice}.";
        return CanReach(display) ? null : $"no display: the X display '{display}' does not answer; {Advice}.";
    }

    // DISPLAY is [host]:number[.screen]; an empty host (or "unix") means the local socket.
    private static bool CanReach(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.', StringComparison.Ordinal);
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], out int number) || number is < 0 or > 65535 - 6000) return false;
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                var path = $"/tmp/.X11-unix/X{number}";
                return Connects(new UnixDomainSocketEndPoint(path)) || Connects(new UnixDomainSocketEndPoint("\0" + path));
            }
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception ex) when (ex is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
