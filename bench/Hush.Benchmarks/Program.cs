using System.Globalization;
using BenchmarkDotNet.Running;
using Hush.Benchmarks.Scenes;

namespace Hush.Benchmarks;

internal static class Program
{
    private static void Main(string[] args)
    {
        // "house-rate [FRAMES]": a quick frames-per-second figure of the demo house without BenchmarkDotNet's rounds.
        if (args is ["house-rate", ..])
        {
            HouseRate.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
