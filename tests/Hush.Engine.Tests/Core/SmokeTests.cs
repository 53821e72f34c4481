/*
 * Pins the engine's name to one exact string.
 */
namespace Hush.Tests.Core;

public class SmokeTests
{
    [Fact]
    public void EngineNameIsSet() => Assert.Equal("Hush engine", Hush.Engine.Core.EngineInfo.Name);
}
