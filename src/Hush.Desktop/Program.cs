namespace Hush.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Hush: the window is not built yet.");
        return 0;
    }
}
