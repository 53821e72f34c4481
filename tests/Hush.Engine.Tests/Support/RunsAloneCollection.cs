namespace Hush.Tests.Support;

/// <summary>
/// Tests that time frames or start the game's own window run after the others, one at a time: tests running beside
/// them share the cores and the collector's pauses, and two Xvfb servers starting at once can take the same display.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAloneCollection
{
    public const string Name = "Runs alone";
}
