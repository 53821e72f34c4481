using Hush.Desktop.Rendering;

namespace Hush.Tests.Desktop;

public class ShaderVariantTests
{
    // Everything compiled ahead of play walks the variants by index; a slot it skips is a compile at first sight.
    [Fact]
    public void WalkingTheIndicesReachesEveryLitVariantOnce()
    {
        var seen = new HashSet<(int, TorchReach, bool)>();
        for (int i = 0; i < ForwardRenderer.VariantCountAll; i++)
        {
            var (points, torch, window) = ForwardRenderer.VariantAt(i);
            Assert.Equal(i, ForwardRenderer.VariantIndex(points, torch, window));
            Assert.True(seen.Add((points, torch, window)), $"index {i} repeats a variant");
        }
        foreach (var torch in Enum.GetValues<TorchReach>())
        {
            foreach (bool window in new[] { false, true })
            {
                for (int points = 0; points <= ShaderSources.MaxPointLights; points++)
                    Assert.Contains((points, torch, window), seen);
            }
        }
    }
}
