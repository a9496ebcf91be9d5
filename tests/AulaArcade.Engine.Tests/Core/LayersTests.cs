/*
 * Checks that built-in layer names and indices map both ways, and that masks hold one bit per
 * known layer.
 */
namespace AulaArcade.Engine.Tests.Core;

public class LayersTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    public void TheBuiltInLayersHaveTheirNames(string name, int index)
    {
        Assert.Equal(index, Layers.NameToLayer(name));
        Assert.Equal(name, Layers.LayerToName(index));
    }

    [Fact]
    public void MasksHoldTheNamedLayersOnly()
    {
        // An unknown name adds no bit, although NameToLayer gives -1 for it; shifting by that -1
        // would set a wrong bit.
        var mask = Layers.GetMask("Water", "no such layer", "UI");
        Assert.Equal((1 << 4) | (1 << 5), mask);
        Assert.True(Layers.InMask(4, mask));
        Assert.False(Layers.InMask(2, mask));
        Assert.True(Layers.InMask(31, Layers.AllLayers));
        Assert.Equal(-1, Layers.NameToLayer("no such layer"));
        // Valid layers end at 31, so 32 gives an empty name.
        Assert.Equal("", Layers.LayerToName(32));
    }
}
