/*
 * Checks how a LayerMask field is read, by building a one-object scene around a piece of mask JSON
 * and looking at the resulting bits or the refusal.
 */
using Hush.Engine.Core;
using Hush.Engine.Physics;
using Hush.Engine.Scenes;

namespace Hush.Tests.Scenes;

public sealed class MaskProbe : Component
{
    public LayerMask mask;
}

public class LayerMaskLevelDataTests
{
    /// <summary>
    /// The mask is pasted in as raw JSON, so a layer name must bring its own quotes. Only layer 12
    /// is named here.
    /// </summary>
    private static Scene Load(string mask)
    {
        var app = new Application();
        app.Scenes.Types.AddAssembly(typeof(MaskProbe).Assembly);
        app.Scenes.Content = new MemoryContent()
            .Add("layers.json", """{ "layers": [ { "number": 12, "name": "Door" } ] }""");
        return app.Scenes.BuildSceneFromText("S",
            $$"""{ "objects": [ { "name": "Eye", "components": [ { "type": "MaskProbe", "fields": { "mask": {{mask}} } } ] } ] }""",
            "content/scenes/S.json");
    }

    /// <summary>
    /// Names and numbers in a list each set one bit, while a bare number is the bits themselves:
    /// 257 is layers 0 and 8.
    /// </summary>
    [Theory]
    [InlineData("\"Interact\"", 1u << 8)]
    [InlineData("[ \"Default\", \"Door\", 10 ]", 1u | 1u << 12 | 1u << 10)]
    [InlineData("257", 257u)]
    public void MasksAreWrittenAsLayerNamesNumbersOrBits(string mask, uint bits)
    {
        var probe = Load(mask).FindObjectOfType<MaskProbe>(includeInactive: true)!;
        Assert.Equal(bits, probe.mask.Bits);
    }

    [Fact]
    public void AnUnknownLayerNameIsRefusedWithTheKnownOnes()
    {
        var ex = Assert.Throws<LevelDataException>(() => Load("[ \"Doors\" ]"));
        Assert.Contains("field 'mask'", ex.Message);
        Assert.Contains("unknown layer 'Doors'", ex.Message);
        Assert.Contains("Door", ex.Message);
    }
}
