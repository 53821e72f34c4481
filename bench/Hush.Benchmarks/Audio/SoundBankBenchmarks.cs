using BenchmarkDotNet.Attributes;
using Hush.Engine.Audio;
using Hush.Game.Content.Sounds;

namespace Hush.Benchmarks.Audio;

/// <summary>Start-up cost of the synthesized sound bank: the whole bank in parallel, and each sound alone.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SoundBankBenchmarks
{
    public static IEnumerable<string> Names => SoundCatalog.AllNames;

    [ParamsSource(nameof(Names))]
    public string Sound { get; set; } = "";

    [Benchmark(Description = "one sound, one thread")]
    public SoundClip SynthesizeOne() => SoundCatalog.Synthesize(Sound, SoundCatalog.DefaultSeed);
}

/// <summary>The whole bank as the game makes it at start.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SoundBankTotalBenchmark
{
    [Benchmark(Description = "whole bank, parallel")]
    public SoundBank Generate() => SoundBank.Generate(SoundCatalog.Recipes, SoundCatalog.DefaultSeed);
}
