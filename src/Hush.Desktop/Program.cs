using System.CommandLine;
using Hush.Desktop.Window;

namespace Hush.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var root = new RootCommand("Hush: a first-person horror game of hide and seek.");
        var desktop = new DesktopCommandLine(root);
        root.SetAction(result => DesktopHost.Run(desktop.Read(result)));
        return root.Parse(args).Invoke();
    }
}
