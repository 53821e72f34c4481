/*
 * Checks the layer table in three ways: the shipped layers.json still gives the fixed names their
 * numbers and collision rules, the ready-made masks hold the right bits, and Parse rejects bad
 * text with a message that helps to find the mistake. Load reads from a path, while Parse takes
 * the text and a file name that it puts in its errors.
 */
using Hush.Engine.Physics;

namespace Hush.Tests.Physics;

public class LayerTableTests
{
    [Fact]
    public void TheContentFileKeepsTheFixedLayers()
    {
        // The tests run from bin/configuration/framework inside the project folder, so five steps
        // up lead to the root that holds content. A different output layout would break this path.
        var path = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "layers.json");
        var table = LayerTable.Load(path);
        Assert.Equal(0, table.NameToLayer("Default"));
        Assert.Equal(2, table.NameToLayer("Ignore Raycast"));
        Assert.Equal(8, table.NameToLayer("Interact"));
        Assert.Equal(10, table.NameToLayer("Item"));
        Assert.False(table.Collide(table.NameToLayer("Item"), table.NameToLayer("Player")));
        Assert.True(table.Collide(Layers.Default, Layers.Item));
    }

    [Fact]
    public void DefaultQuerySetIsEveryLayerButIgnoreRaycast()
    {
        for (var layer = 0; layer < 32; layer++)
        {
            Assert.Equal(layer != Layers.IgnoreRaycast, LayerMask.DefaultQuery.Contains(layer));
        }
        // All 32 bits set read as -1 in a signed int.
        Assert.Equal(-1, LayerMask.Everything.Value);
        Assert.Equal(LayerMask.Of(8, 10), LayerMask.FromValue((1 << 8) | (1 << 10)));
    }

    [Theory]
    [InlineData("""{"layers":[{"number":8,"name":"Doors"}]}""", "layers[0]")]
    [InlineData("""{"layers":[{"number":40,"name":"Far"}]}""", "outside 0..31")]
    [InlineData("""{"layers":[{"number":9,"name":"Item"}]}""", "already layer 10")]
    [InlineData("""{"ignoreCollisions":[["Item","Nowhere"]]}""", "Nowhere")]
    [InlineData("""{"layers":[}""", "not valid JSON")]
    [InlineData("""{"layers":[{"number":3}]}""", "layers[0]: each layer is written")]
    [InlineData("""{"layers":[{"name":"Glass"}]}""", "layers[0]: each layer is written")]
    [InlineData("""{"layers":[{"number":"3","name":"Glass"}]}""", "layers[0]: each layer is written")]
    public void BadFilesSayWhatIsWrong(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => LayerTable.Parse(json, "test.json"));
        Assert.Contains("test.json", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
